using System.Numerics;

namespace Jellmire.Engine;

/// <summary>
/// The game runtime: scene objects and their components, the frame loop and its steps, routines,
/// time, scenes, destruction and template copies. It has no window; hosts drive it frame by frame.
/// </summary>
public sealed partial class Engine : IFrameLoop
{
    [ThreadStatic] private static Engine? current;

    /// <summary>The engine running on this thread (the last one created or stepped).</summary>
    public static Engine? Current => current;

    private readonly List<SceneObject> roots = [];
    private readonly List<Component> liveComponents = [];
    private readonly List<Component> startQueue = [];
    private readonly List<LiveRef> destroyQueue = [];
    private readonly List<(double Due, LiveRef Target)> delayedDestroys = [];
    private readonly List<IEngineSystem> systems = [];
    private List<Component> batch = [];
    private List<Component>? spareBatch;
    // Each step's components in creation order: a pass visits only the components that have that step.
    private readonly List<Component> physicsSteppers = [];
    private readonly List<Component> frameSteppers = [];
    private readonly List<Component> lateSteppers = [];
    private readonly List<Component> guiSteppers = [];
    private int passDepth;
    private int batchDepth;
    private long creationCounter;
    private double physicsAccumulator;
    private bool inFrame;
    // Components destroyed since the step lists were last swept (see LateSweep).
    private int removedSinceSweep;
    // While the frame's destruction runs: parents whose destroyed children are taken out of their lists afterwards.
    private bool detaching;
    private readonly List<SceneObject> leftParents = [];

    /// <summary>Changes whenever an object is shown, hidden, moved in the hierarchy, or a sprite comes or goes.</summary>
    internal int hierarchyVersion;

    /// <summary>What writes the transforms of objects marked <c>placedByLayout</c> (the UI), asked before their reads.</summary>
    internal IDeferredPlacement? DeferredPlacement;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Time = new GameClock(options.FixedStep);
        Log = new DebugLog(() => Time.FrameCount, options.EchoLogToConsole);
        Scenes = new SceneDirectory(Log);
        Settings = options.Settings ?? (options.SettingsPath is null ? new StoredSettings() : new StoredSettings(options.SettingsPath, Log));
        Tweens = new Tweener(Time);
        Gui = new ImmediateGui();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        MainThread = new MainThreadQueue();
        Routines = new RoutineRunner(Time, Log);
        Timers = new RepeatingCalls(Time, Log);
        Sprites = new SpriteLibrary(Log);
        SpriteOrder = new SpriteDrawOrder(this);
        World2D = new PhysicsWorld2D(this);
        AddSystem(World2D);
        Bodies3D = new Bodies3D(Log);
        AddSystem(Bodies3D);
        current = this;
    }

    public EngineOptions Options { get; }
    public GameClock Time { get; }
    public DebugLog Log { get; }
    public SceneDirectory Scenes { get; }
    public StoredSettings Settings { get; }
    public Tweener Tweens { get; }
    public ImmediateGui Gui { get; }
    public ScreenInfo Screen { get; }
    public MainThreadQueue MainThread { get; }
    long IFrameLoop.FrameNumber => Time.FrameCount;
    public RoutineRunner Routines { get; }
    public RepeatingCalls Timers { get; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>Sprites by resource name.</summary>
    public SpriteLibrary Sprites { get; }

    internal SpriteDrawOrder SpriteOrder { get; }

    /// <summary>2D bodies, shapes, contacts and queries.</summary>
    public PhysicsWorld2D World2D { get; }

    /// <summary>The simple 3D bodies.</summary>
    public Bodies3D Bodies3D { get; }

    /// <summary>True while a frame's work runs (loads asked for now wait for its end).</summary>
    public bool InFrame => inFrame;

    // ---- systems ----

    public void AddSystem(IEngineSystem system)
    {
        systems.Add(system);
        var n = liveComponents.Count;
        for (var i = 0; i < n; i++)
            if (liveComponents[i] is { destroyed: false } c) system.ComponentAdded(c);
    }

    public T? GetSystem<T>() where T : class => systems.OfType<T>().FirstOrDefault();

    public T RequireSystem<T>() where T : class =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    // ---- objects ----

    /// <summary>Live top-level objects in order (scene and survivors).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, parents before children, in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first live object with this name (for tools and tests), or null.</summary>
    public SceneObject? FindObject(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>The first live component of a type (for tools and tests), or null.</summary>
    public T? FindComponent<T>() where T : Component =>
        liveComponents.OfType<T>().FirstOrDefault(c => !c.destroyed);

    public IEnumerable<T> FindComponents<T>() where T : Component =>
        liveComponents.OfType<T>().Where(c => !c.destroyed).ToArray();

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is not null && parent.isTemplate) return CreateTemplate(name, parent);
        parent?.ThrowIfDestroyed();
        var o = new SceneObject(this, name, template: false);
        if (parent is null) AddNewRoot(o);
        else
        {
            parent.AttachChildDuringCopy(o);
            NotifyChildrenChanged(parent, o);
        }
        return o;
    }

    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, template: true);
        if (parent is not null)
        {
            if (!parent.isTemplate) throw new InvalidOperationException("A template's children must be templates too.");
            parent.AttachChildDuringCopy(o);
        }
        return o;
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!roots.Remove(o)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        HierarchyChanged();
    }

    internal void AddRoot(SceneObject o)
    {
        if (!o.isTemplate && !roots.Contains(o)) roots.Add(o);
        HierarchyChanged();
    }

    private void AddNewRoot(SceneObject o)
    {
        roots.Add(o);
        HierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (roots.Remove(o)) HierarchyChanged();
    }

    internal void HierarchyChanged() => hierarchyVersion++;

    internal void NotifyChildrenChanged(SceneObject parent, SceneObject? added = null)
    {
        if (parent.isTemplate) return;
        foreach (var s in systems) s.ChildrenChanged(parent, added);
    }

    /// <summary>Active objects that carry the tag at this moment (exact, case-sensitive).</summary>
    public IReadOnlyList<SceneObject> FindActiveWithTag(string tag)
    {
        // Runs no game code, so the hierarchy cannot change under the walk and nothing is copied.
        var found = new List<SceneObject>();
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], tag, found);
        return found;

        static void Collect(SceneObject o, string tag, List<SceneObject> into)
        {
            if (!o.ActiveSelf || o.destroyed) return;
            if (o.Tag == tag) into.Add(o);
            var children = o.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i], tag, into);
        }
    }

    /// <summary>Keeps a top-level object (with everything under it) alive across scene loads.</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        obj.ThrowIfDestroyed();
        if (obj.Parent is not null)
        {
            Log.Error($"Only top-level objects can survive scene loads; '{obj.Name}' has a parent.");
            return;
        }
        obj.survivesLoads = true;
    }

    // ---- component lifecycle ----
    // ---- scenes ----

    /// <summary>Loads a scene at once (app start, tests); during a frame use Scenes.Load.</summary>
    public void LoadSceneNow(string name)
    {
        var i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build.", nameof(name));
        LoadSceneNow(i);
    }

    public void LoadSceneNow(int buildIndex)
    {
        if (inFrame) throw new InvalidOperationException("Scenes cannot be loaded in the middle of a frame; use Scenes.Load.");
        if (buildIndex < 0 || buildIndex >= Scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        var prev = current;
        current = this;
        try
        {
            ProcessDestruction();
            DoLoad(buildIndex);
        }
        finally { current = prev ?? this; }
    }

    private void DoLoad(int index)
    {
        foreach (var r in roots.ToArray())
            if (!r.survivesLoads && !r.destroyed) DestroyNow(r);
        DropRemoved(all: true);

        Scenes.Activate(index);
        BeginBatch();
        try { Scenes.Build(index, new SceneBuilder(this, Scenes.ActiveName)); }
        catch (Exception ex) { Log.Exception(ex, $"building scene '{Scenes.ActiveName}'"); }
        finally { EndBatch(); }
        FlushStarts();
        foreach (var s in systems) s.SceneLoaded();
    }
}
