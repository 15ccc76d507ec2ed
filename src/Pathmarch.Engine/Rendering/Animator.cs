using System.Runtime.InteropServices;

namespace Pathmarch.Engine;

/// <summary>
/// Named animation parameters (bool, float, int, trigger) that game code sets and procedural animation
/// components read. Parameters are declared up front; setting or reading an undeclared one, or one of
/// another kind, logs a warning (once per name) and does nothing. Declared parameters and their current
/// values are authored data, so a copy keeps them.
/// </summary>
public sealed class Animator : Component
{
    [Authored]
    private List<AnimatorParameter> _parameters = new();

    private Dictionary<string, int>? _lookup;
    private HashSet<string>? _warned;
    private List<Behaviour>? _watchers;

    /// <summary>The declared parameters in declaration order, with their current values.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Declares a bool parameter; declaring an existing bool again keeps its current value.</summary>
    public void DeclareBool(string name, bool defaultValue = false)
        => Declare(new AnimatorParameter(name, AnimatorParameterKind.Bool) { BoolValue = defaultValue });

    /// <summary>Declares a float parameter; declaring an existing float again keeps its current value.</summary>
    public void DeclareFloat(string name, float defaultValue = 0f)
        => Declare(new AnimatorParameter(name, AnimatorParameterKind.Float) { FloatValue = defaultValue });

    /// <summary>Declares an int parameter; declaring an existing int again keeps its current value.</summary>
    public void DeclareInt(string name, int defaultValue = 0)
        => Declare(new AnimatorParameter(name, AnimatorParameterKind.Int) { IntValue = defaultValue });

    /// <summary>Declares a trigger, initially not set; declaring an existing trigger again keeps its state.</summary>
    public void DeclareTrigger(string name) => Declare(new AnimatorParameter(name, AnimatorParameterKind.Trigger));

    /// <summary>
    /// Wakes <paramref name="watcher"/> (see <see cref="Behaviour.Wake"/>) whenever a parameter of this animator takes
    /// a new value, so that a part that only reacts to its parameters can sleep while they hold.
    /// </summary>
    public void WakeOnChange(Behaviour watcher)
    {
        ArgumentNullException.ThrowIfNull(watcher);
        _watchers ??= new List<Behaviour>(4);
        _watchers.Add(watcher);
    }

    public bool HasParameter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IndexOf(name) >= 0;
    }

    public void SetBool(string name, bool value)
    {
        var index = Find(name, AnimatorParameterKind.Bool);
        if (index >= 0 && Slot(index).BoolValue != value)
        {
            Slot(index).BoolValue = value;
            WakeWatchers();
        }
    }

    /// <summary>The bool's value, or false (with a warning) when there is no such bool.</summary>
    public bool GetBool(string name)
    {
        var index = Find(name, AnimatorParameterKind.Bool);
        return index >= 0 && _parameters[index].BoolValue;
    }

    public void SetFloat(string name, float value)
    {
        var index = Find(name, AnimatorParameterKind.Float);
        if (index >= 0 && !Slot(index).FloatValue.Equals(value))
        {
            Slot(index).FloatValue = value;
            WakeWatchers();
        }
    }

    /// <summary>The float's value, or 0 (with a warning) when there is no such float.</summary>
    public float GetFloat(string name)
    {
        var index = Find(name, AnimatorParameterKind.Float);
        return index >= 0 ? _parameters[index].FloatValue : 0f;
    }

    public void SetInt(string name, int value)
    {
        var index = Find(name, AnimatorParameterKind.Int);
        if (index >= 0 && Slot(index).IntValue != value)
        {
            Slot(index).IntValue = value;
            WakeWatchers();
        }
    }

    /// <summary>The int's value, or 0 (with a warning) when there is no such int.</summary>
    public int GetInt(string name)
    {
        var index = Find(name, AnimatorParameterKind.Int);
        return index >= 0 ? _parameters[index].IntValue : 0;
    }

    /// <summary>Sets the trigger; it stays set until consumed or reset.</summary>
    public void SetTrigger(string name) => SetTriggerState(name, true);

    public void ResetTrigger(string name) => SetTriggerState(name, false);

    /// <summary>True once for each time the trigger was set (repeated sets before a consume count once); clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        var index = Find(name, AnimatorParameterKind.Trigger);
        if (index < 0)
        {
            return false;
        }

        ref var parameter = ref Slot(index);
        var wasSet = parameter.BoolValue;
        parameter.BoolValue = false;
        return wasSet;
    }

    private void SetTriggerState(string name, bool value)
    {
        var index = Find(name, AnimatorParameterKind.Trigger);
        if (index >= 0 && Slot(index).BoolValue != value)
        {
            Slot(index).BoolValue = value;
            WakeWatchers();
        }
    }

    private void WakeWatchers()
    {
        if (_watchers is null)
        {
            return;
        }

        for (var i = 0; i < _watchers.Count; i++)
        {
            if (!_watchers[i].IsDestroyed)
            {
                _watchers[i].Wake();
            }
        }
    }

    private void Declare(AnimatorParameter parameter)
    {
        if (string.IsNullOrWhiteSpace(parameter.Name))
        {
            throw new ArgumentException($"An animator parameter on '{Name}' needs a name.", "name");
        }

        var index = IndexOf(parameter.Name);
        if (index >= 0)
        {
            var existing = _parameters[index].Kind;
            if (existing != parameter.Kind)
            {
                throw new InvalidOperationException($"Animator parameter '{parameter.Name}' on '{Name}' is already declared as {existing}; it cannot be declared again as {parameter.Kind}.");
            }

            return;
        }

        _parameters.Add(parameter);
        Lookup()[parameter.Name] = _parameters.Count - 1;
    }

    /// <summary>The index of the parameter of that name and kind, or −1 after a warning.</summary>
    private int Find(string name, AnimatorParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        var index = IndexOf(name);
        if (index < 0)
        {
            WarnOnce(name, $"Animator on '{Name}' has no parameter '{name}'; declare it before use.");
            return -1;
        }

        var actual = _parameters[index].Kind;
        if (actual != kind)
        {
            WarnOnce(name, $"Animator parameter '{name}' on '{Name}' is {actual}, not {kind}; the call was ignored.");
            return -1;
        }

        return index;
    }

    private int IndexOf(string name) => Lookup().TryGetValue(name, out var index) ? index : -1;

    private Dictionary<string, int> Lookup()
    {
        if (_lookup is null)
        {
            _lookup = new Dictionary<string, int>(_parameters.Count, StringComparer.Ordinal);
            for (var i = 0; i < _parameters.Count; i++)
            {
                _lookup[_parameters[i].Name] = i;
            }
        }

        return _lookup;
    }

    private ref AnimatorParameter Slot(int index) => ref CollectionsMarshal.AsSpan(_parameters)[index];

    private void WarnOnce(string name, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(name))
        {
            SceneObject.World.Log.Warning(message);
        }
    }
}
