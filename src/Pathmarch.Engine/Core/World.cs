namespace Pathmarch.Engine;

/// <summary>
/// Owns everything that lives: the scenes and their objects, templates, the clock, input, sound output,
/// preferences, log and random numbers. Exactly one world is current; the static facades read it.
/// </summary>
/// <remarks>
/// <see cref="Step"/> runs one frame, always in this order:
/// 1. time advances; 2. the input snapshot is taken; 3. trigger pairs are found and enter/exit sent;
/// 4. UI pointer routing; 5. <c>OnStart</c> of behaviours that became active since the last frame;
/// 6. <c>OnUpdate</c>; 7. timed sequences resume, in the order they were started; 8. tweens advance;
/// 9. movers (navigation agents, rigid bodies, particles); 10. <c>OnLateUpdate</c>;
/// 11. end of frame: marked objects are destroyed, a requested scene load happens, dirty preferences
/// are written. A behaviour created during a frame gets its <c>OnStart</c> in step 5 of the next
/// frame; a sequence resumes at the earliest in step 7 of the frame after it was started.
/// </remarks>
public sealed class World : IDisposable
{
    private static World? s_current;

    private readonly List<IFrameSystem> _systems = new();
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Directory.CreateDirectory(Options.DataFolder);
        Log = new LogBook(Options.DataFolder, Options.EchoLogToStandardError, Clock);
        App = new AppInfo(Options, Log);
        Prefs = new PrefsStore(Path.Combine(Options.DataFolder, PrefsStore.FileName), Log);
        Input = new InputSystem(Options.InputDriver ?? new ScriptedInputDriver());
        Audio = new AudioOutput(Options.AudioDriver ?? new SilentAudioDriver(), Log);
        Rand = new RandomSource(Options.Seed);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Copier = new TemplateCopier(this);
        s_current = this;
    }

    /// <summary>The world that the static facades read.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is current: create a World first.");

    public static bool HasCurrent => s_current is not null;

    public WorldOptions Options { get; }

    public TimeState Clock { get; } = new();

    public LogBook Log { get; }

    public PrefsStore Prefs { get; }

    public InputSystem Input { get; }

    public AudioOutput Audio { get; }

    public AppInfo App { get; }

    public RandomSource Rand { get; }

    public ScreenInfo Screen { get; }

    public ResourceRegistry Resources { get; } = new();

    internal Lifecycle Lifecycle { get; }

    internal SceneDirector Scenes { get; }

    internal RoutineScheduler Routines { get; }

    internal TweenRunner Tweens { get; }

    internal TemplateCopier Copier { get; }

    internal TransformClock TransformClock { get; } = new();

    internal bool IsDisposed => _disposed;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds in the order given on this class.</summary>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        s_current = this;
        Clock.Advance(dt);
        Input.BeginFrame();
        RunSystems(FrameStage.Triggers);
        RunSystems(FrameStage.PointerRouting);
        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.ResumeAll();
        Tweens.Advance();
        RunSystems(FrameStage.Navigation);
        RunSystems(FrameStage.Bodies);
        RunSystems(FrameStage.Particles);
        Lifecycle.RunLateUpdates();
        Lifecycle.DestroyMarked();
        Scenes.EndOfFrame();
        Prefs.EndOfFrame();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in scene order.</summary>
    public T? FindFirst<T>() where T : class => Scenes.FindFirst<T>();

    /// <summary>Every component of type <typeparamref name="T"/> on active objects, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        Scenes.FindAll(results);
        return results;
    }

    /// <summary>Adds to <paramref name="results"/> every component of type <typeparamref name="T"/> on active objects.</summary>
    public void FindAll<T>(List<T> results) where T : class => Scenes.FindAll(results);

    /// <summary>The world's engine system of a type, created and registered on first use.</summary>
    internal TSystem GetSystem<TSystem>(Func<World, TSystem> create) where TSystem : class, IFrameSystem
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is TSystem found)
            {
                return found;
            }
        }

        var system = create(this);
        _systems.Add(system);
        return system;
    }

    /// <summary>Destroys every object and template, writes the preferences and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Scenes.DestroyEverything();
        Prefs.FlushIfDirty();
        _disposed = true;
        Log.Dispose();
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    private void RunSystems(FrameStage stage)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Stage == stage)
            {
                _systems[i].Run();
            }
        }
    }
}
