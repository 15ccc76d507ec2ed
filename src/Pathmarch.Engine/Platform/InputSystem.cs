using System.Numerics;

namespace Pathmarch.Engine;

/// <summary>The world's input: this frame's and last frame's snapshots, taken from the driver in step 2.</summary>
public sealed class InputSystem
{
    private readonly InputSnapshot _current = new();
    private readonly InputSnapshot _previous = new();

    internal InputSystem(IInputDriver driver) => Driver = driver;

    public IInputDriver Driver { get; }

    /// <summary>The driver as a script, when the world was made with one (tests, the autoplayer), wrapped or not.</summary>
    public ScriptedInputDriver? Script
    {
        get
        {
            var driver = Driver;
            while (driver is IInputDriverWrapper wrapper)
            {
                driver = wrapper.Inner;
            }

            return driver as ScriptedInputDriver;
        }
    }

    public Vector2 MousePosition => _current.PointerPosition;

    public float Scroll => _current.Scroll;

    public bool GetMouseButton(int button) => State(_current, button);

    public bool GetMouseButtonDown(int button) => State(_current, button) && !State(_previous, button);

    public bool GetMouseButtonUp(int button) => !State(_current, button) && State(_previous, button);

    public bool GetKey(Key key) => _current.IsKeyDown(key);

    public bool GetKeyDown(Key key) => _current.IsKeyDown(key) && !_previous.IsKeyDown(key);

    public bool GetKeyUp(Key key) => !_current.IsKeyDown(key) && _previous.IsKeyDown(key);

    internal void BeginFrame()
    {
        _current.CopyTo(_previous);
        Driver.Poll(_current);
    }

    private static bool State(InputSnapshot snapshot, int button) => button switch
    {
        0 => snapshot.PointerDown,
        1 => snapshot.SecondaryDown,
        _ => false,
    };
}
