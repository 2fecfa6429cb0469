using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Engine;

/// <summary>
/// Everything one running game owns: its bus, tweens, routines, clock, main-thread queue, data
/// folder, generator, canvas, interface sound hook, contexts, window manager and localisation,
/// plus the game's own scene-wide parts (<see cref="Part{T}"/>). Two worlds never see each other,
/// so many games can run in one process, one per thread.
/// <para>
/// The static accessors (<c>Messenger.Default</c>, <c>Time</c>, <c>Context.GetApplicationContext()</c>…)
/// resolve through <see cref="Current"/>, the world of the executing code. It flows with async
/// continuations and into threads and tasks started from it. A scene makes its world current when
/// it is built and on every frame. Code handed its pieces by constructor should keep them in
/// fields rather than ask here again.
/// </para>
/// </summary>
public sealed class SceneWorld
{
    private static readonly AsyncLocal<SceneWorld?> s_current = new();

    // The world's own parts by type; reads take no lock.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> m_parts = new();
    private readonly Dictionary<string, Context> m_contexts = new();
    private Localization.Localization? m_localization;
    private string? m_dataFolder;

    public SceneWorld()
    {
        Routines = new RoutineScheduler(Clock);
    }

    /// <summary>
    /// The world of the executing code. Code that runs outside any scene (a unit test, a tool) gets
    /// a fresh world of its own on first use, kept for the rest of that flow.
    /// </summary>
    public static SceneWorld Current
    {
        get
        {
            var world = s_current.Value;
            if (world == null)
            {
                world = new SceneWorld();
                s_current.Value = world;
            }
            return world;
        }
    }

    /// <summary>The current world, or null when the executing code has none yet.</summary>
    public static SceneWorld? CurrentOrNull => s_current.Value;

    /// <summary>Makes this the world of the executing code (and of what it starts from here on).</summary>
    public SceneWorld MakeCurrent()
    {
        // Setting an equal value is free; a frame loop calls this every frame.
        if (!ReferenceEquals(s_current.Value, this))
            s_current.Value = this;
        return this;
    }

    /// <summary>Stops being the current world, when it is.</summary>
    public void Leave()
    {
        if (ReferenceEquals(s_current.Value, this))
            s_current.Value = null;
    }

    public Messenger Bus { get; internal set; } = new();

    public TweenManager Tweens { get; internal set; } = new();

    public RoutineScheduler Routines { get; internal set; }

    /// <summary>Frame timing: what <see cref="Time"/> reads.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>Work handed to this world's main loop from other threads.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The game's shared generator; boot seeds it.</summary>
    public Rng Random { get; set; } = new(1);

    /// <summary>The canvas the game's windows open on.</summary>
    public UiCanvas? Canvas { get; set; }

    /// <summary>Plays an interface clip by name; null (no audio device, tests) keeps the interface silent.</summary>
    public Action<string>? UiSound { get; set; }

    public ApplicationContext ApplicationContext { get; internal set; } = new();

    /// <summary>The one window manager of the interface, once made.</summary>
    public GlobalWindowManager? WindowManager { get; set; }

    /// <summary>The texts of the current culture, made with the device's culture on first use.</summary>
    public Localization.Localization Localization
    {
        get => m_localization ??= new Localization.Localization();
        set => m_localization = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The writable data folder: set by the scene, else the default one (created on asking).</summary>
    public string DataFolder
    {
        get
        {
            m_dataFolder ??= Engine.DataFolder.DefaultPath;
            Storage.PrivateFiles.CreateFolder(m_dataFolder);
            return m_dataFolder;
        }
        set => m_dataFolder = value;
    }

    /// <summary>The data folder when one was set, without falling back or creating anything.</summary>
    public string? DataFolderOrNull => m_dataFolder;

    public void AddContext(string name, Context context) => m_contexts[name] = context;

    public Context? GetContext(string name) => m_contexts.GetValueOrDefault(name);

    internal void ClearContexts()
    {
        ApplicationContext = new ApplicationContext();
        m_contexts.Clear();
    }

    /// <summary>The world's one <typeparamref name="T"/>, made on first use: the game keeps its scene-wide parts here.</summary>
    public T Part<T>() where T : class, new() => (T)m_parts.GetOrAdd(typeof(T), static _ => new T());
}
