using System.Numerics;

namespace Jellmire.Engine;

/// <summary>
/// The game runtime: scene objects and their components, the frame loop and its steps, routines,
/// time, scenes, destruction and template copies. It has no window; hosts drive it frame by frame.
/// </summary>
public sealed class Engine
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
    private readonly List<Component> batch = [];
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

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.isTemplate) return;
        c.creationOrder = ++creationCounter;
        liveComponents.Add(c);
        var steps = StepOverrides.Of(c.GetType());
        if ((steps & StepKinds.Physics) != 0) physicsSteppers.Add(c);
        if ((steps & StepKinds.Frame) != 0) frameSteppers.Add(c);
        if ((steps & StepKinds.Late) != 0) lateSteppers.Add(c);
        if ((steps & StepKinds.Gui) != 0) guiSteppers.Add(c);
        if (c is SpriteView) HierarchyChanged();
        foreach (var s in systems) s.ComponentAdded(c);
        if (batchDepth > 0) batch.Add(c);
        else Activate(c);
    }

    /// <summary>
    /// Creation, enable and start queueing for a component whose object is active. Objects that are
    /// inactive when their scene loads get theirs when they are first shown.
    /// </summary>
    private void Activate(Component c)
    {
        if (c.destroyed || c.Owner.isTemplate || !c.Owner.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Invoke(c, static x => x.OnCreate(), "creation step");
            if (c.destroyed || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.enabledNotified)
        {
            c.enabledNotified = true;
            Invoke(c, static x => x.OnEnabled(), "enable step");
        }
        if (c.Enabled && !c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        Invoke(c, static x => x.OnDisabled(), "disable step");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c is Body2D or Shape2D) World2D.MarkChanged();
        if (c.Owner.isTemplate || batch.Contains(c)) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (obj.isTemplate) return;
        if (obj.physicsBelow > 0) World2D.MarkChanged();
        var affected = new List<SceneObject>();
        CollectReachable(obj, affected);
        if (nowActive)
        {
            foreach (var o in affected)
                foreach (var c in o.Components.ToArray())
                    if (batchDepth == 0 || !batch.Contains(c)) Activate(c);
        }
        else
        {
            var set = new HashSet<SceneObject>(affected);
            foreach (var o in affected)
                foreach (var c in o.Components.ToArray())
                    Deactivate(c);
            Routines.StopFor(set);
            foreach (var s in systems) s.ObjectsDeactivated(set);
        }

        // The subtree whose hierarchy state follows obj: stop at children that are off themselves.
        static void CollectReachable(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var ch in o.Children)
                if (ch.ActiveSelf) CollectReachable(ch, into);
        }
    }

    private void BeginBatch() => batchDepth++;

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        var items = batch.ToArray();
        batch.Clear();
        foreach (var c in items) Activate(c);
    }

    /// <summary>Runs a step of one component; an exception is logged and the other components go on.</summary>
    internal void Invoke(Component c, Action<Component> step, string stepName)
    {
        try { step(c); }
        catch (Exception ex) { StepFailed(c, ex, stepName); }
    }

    internal void StepFailed(Component c, Exception ex, string stepName) =>
        Log.Exception(ex, $"{stepName} of {c.DescribeForErrors()}");

    // ---- destruction ----

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay.</summary>
    public void Destroy(LiveRef? target, float delay = 0f)
    {
        if (target is null || target.destroyed) return;
        if (target is SceneObject { isTemplate: true } t)
        {
            // Templates never ran steps; drop them at once.
            foreach (var o in t.SelfAndDescendants()) o.destroyed = true;
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((Time.GameTimeExact + delay, target));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.destroyRequested: o.destroyRequested = true; destroyQueue.Add(o); break;
            case Component c when !c.destroyRequested: c.destroyRequested = true; destroyQueue.Add(c); break;
        }
    }

    /// <summary>Destroys at once, with destroy steps. For hosts and scene loads; game code uses Destroy.</summary>
    internal void DestroyNow(LiveRef target)
    {
        if (target.destroyed) return;
        if (target is Component comp)
        {
            Deactivate(comp);
            Routines.StopFor(comp);
            if (comp.created) Invoke(comp, static x => x.OnDestroyed(), "destroy step");
            comp.destroyed = true;
            comp.Owner.RemoveComponentInternal(comp);
            if (comp is SpriteView) HierarchyChanged();
            removedSinceSweep++;
            foreach (var s in systems) s.ComponentRemoved(comp);
            return;
        }

        var obj = (SceneObject)target;
        var all = obj.SelfAndDescendants().Where(o => !o.destroyed).ToList();
        var set = new HashSet<SceneObject>(all);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                Deactivate(c);
        Routines.StopFor(set);
        foreach (var s in systems) s.ObjectsDeactivated(set);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.destroyed) continue;
                if (c.created) Invoke(c, static x => x.OnDestroyed(), "destroy step");
                c.destroyed = true;
                removedSinceSweep++;
                foreach (var s in systems) s.ComponentRemoved(c);
            }
        }
        var from = obj.Parent;
        if (obj.DetachForDestroy(later: detaching)) leftParents.Add(from!);
        foreach (var o in all) o.destroyed = true;
    }

    private void ProcessDestruction()
    {
        var now = Time.GameTimeExact;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (due, t) = delayedDestroys[i];
            if (t.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (now + GameClock.Epsilon < due) continue;
            delayedDestroys.RemoveAt(i);
            switch (t)
            {
                case SceneObject o when !o.destroyRequested: o.destroyRequested = true; destroyQueue.Add(o); break;
                case Component c when !c.destroyRequested: c.destroyRequested = true; destroyQueue.Add(c); break;
            }
        }
        // Destroy steps may ask for more destruction; those go in this same pass. Children leave
        // their parents' lists together at the end, so emptying a long list costs its length once.
        detaching = true;
        try
        {
            for (var i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        }
        finally
        {
            detaching = false;
            destroyQueue.Clear();
            for (var i = 0; i < leftParents.Count; i++) leftParents[i].DropDetachedChildren();
            leftParents.Clear();
        }
        DropRemoved();
    }

    /// <summary>
    /// Takes destroyed components out of the step lists (never while a pass walks them): once they
    /// are an eighth of all, or every one when a scene goes.
    /// </summary>
    private void DropRemoved(bool all = false)
    {
        if (removedSinceSweep == 0 || passDepth > 0) return;
        if (!all && !LateSweep.Due(removedSinceSweep, liveComponents.Count)) return;
        LateSweep.Drop(liveComponents);
        LateSweep.Drop(physicsSteppers);
        LateSweep.Drop(frameSteppers);
        LateSweep.Drop(lateSteppers);
        LateSweep.Drop(guiSteppers);
        removedSinceSweep = 0;
    }

    // ---- template copies ----

    /// <summary>Copies an object with its children, components and field values, at the template's own placement.</summary>
    public SceneObject Copy(SceneObject template) => CopyCore(template, null, null, null, keepLocal: true);

    /// <summary>Copies a template to a world position and rotation, at the top level.</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        CopyCore(template, position, rotation, null, keepLocal: false);

    /// <summary>Copies a template to a world position and rotation, as the last child of a parent (or top level for null).</summary>
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        CopyCore(template, position, rotation, parent, keepLocal: false);

    /// <summary>Copies a template as the last child of a parent, keeping the template's local position, rotation and scale.</summary>
    public SceneObject CopyUnder(SceneObject template, SceneObject parent) =>
        CopyCore(template, null, null, parent ?? throw new ArgumentNullException(nameof(parent)), keepLocal: true);

    private SceneObject CopyCore(SceneObject template, Vector3? position, Quaternion? rotation, SceneObject? parent, bool keepLocal)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        var map = new Dictionary<LiveRef, LiveRef>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var prev = current;
        current = this;
        BeginBatch();
        try
        {
            var root = CloneTree(template, map, pairs);
            object? Remap(object? v) => v is LiveRef r && map.TryGetValue(r, out var m) ? m : v;
            foreach (var (from, to) in pairs) SceneFields.CopyAll(from, to, Remap);

            if (parent is null) AddNewRoot(root);
            else parent.AttachChildDuringCopy(root);

            if (!keepLocal)
            {
                root.Position = position!.Value;
                root.Rotation = rotation!.Value;
            }
            foreach (var (from, to) in pairs) to.OnCopiedFrom(from);
            if (parent is not null) NotifyChildrenChanged(parent, root);
            return root;
        }
        finally
        {
            EndBatch();
            current = prev ?? this;
        }
    }

    private SceneObject CloneTree(SceneObject src, Dictionary<LiveRef, LiveRef> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, src.Name, template: false)
        {
            Tag = src.Tag, Layer = src.Layer,
        };
        if (!src.ActiveSelf) o.SetActiveRaw(false);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = o.Add(c.GetType());
            copy.Enabled = c.Enabled;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var ch in src.Children)
        {
            if (ch.destroyed) continue;
            var cc = CloneTree(ch, map, pairs);
            o.AttachChildDuringCopy(cc);
        }
        return o;
    }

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

    // ---- the frame ----

    /// <summary>
    /// Runs one frame with the given real frame time in seconds (at most MaxFrameTime, and at most
    /// MaxPhysicsSteps physics steps), in this order: main-thread
    /// callbacks; input and pointer events (systems' FrameBegin); start steps still due; the fixed
    /// physics steps (each component's, then the world's with its contacts); per-frame steps;
    /// routines, repeating calls, tweens, then cross-fades; late steps; the GUI pass; destruction;
    /// and last a scene load asked for during the frame (the last request wins).
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        if (inFrame) throw new InvalidOperationException("A frame is already running.");
        var prev = current;
        current = this;
        inFrame = true;
        try
        {
            Time.BeginFrame(MathF.Min(unscaledDeltaTime, Options.MaxFrameTime));
            MainThread.Drain(Log);
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].FrameBegin();
            FlushStarts();

            physicsAccumulator += Time.FrameTime;
            var fixedStep = Time.FixedStep;
            for (var steps = 0; physicsAccumulator + GameClock.Epsilon >= fixedStep; steps++)
            {
                if (steps == Options.MaxPhysicsSteps) { physicsAccumulator %= fixedStep; break; }
                physicsAccumulator -= fixedStep;
                RunPass(physicsSteppers, StepKinds.Physics);
                for (int i = 0, n = systems.Count; i < n; i++) systems[i].PhysicsStep(fixedStep);
            }

            RunPass(frameSteppers, StepKinds.Frame);
            Routines.Update();
            Timers.Update();
            Tweens.Update();
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].AfterRoutines();
            RunPass(lateSteppers, StepKinds.Late);
            if (Options.AutoGuiPass) RunGuiPassCore();
            for (int i = 0, n = systems.Count; i < n; i++) systems[i].FrameEnd();

            ProcessDestruction();
            if (Scenes.Pending is not null) DoLoad(Scenes.TakePending());
        }
        finally
        {
            inFrame = false;
            current = prev ?? this;
        }
    }

    /// <summary>Runs one immediate-mode GUI pass; the host draws Gui.Commands afterwards.</summary>
    public void RunGuiPass()
    {
        var prev = current;
        current = this;
        try { RunGuiPassCore(); }
        finally { current = prev ?? this; }
    }

    private void RunGuiPassCore()
    {
        Gui.BeginPass();
        RunPass(guiSteppers, StepKinds.Gui);
    }

    /// <summary>
    /// One step of every started, enabled component on an active object, in creation order.
    /// Components added during the pass wait for the next one; the list is only shortened between passes.
    /// </summary>
    private void RunPass(List<Component> steppers, StepKinds kind)
    {
        passDepth++;
        try
        {
            var n = steppers.Count;
            for (var i = 0; i < n; i++)
            {
                var c = steppers[i];
                if (!c.started || c.destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
                try
                {
                    switch (kind)
                    {
                        case StepKinds.Physics: c.OnPhysicsStep(); break;
                        case StepKinds.Frame: c.OnFrame(); break;
                        case StepKinds.Late: c.OnLateFrame(); break;
                        default: c.OnGui(); break;
                    }
                }
                catch (Exception ex) { StepFailed(c, ex, StepName(kind)); }
            }
        }
        finally { passDepth--; }
    }

    private static string StepName(StepKinds kind) => kind switch
    {
        StepKinds.Physics => "physics step",
        StepKinds.Frame => "per-frame step",
        StepKinds.Late => "late step",
        _ => "GUI step",
    };

    private void FlushStarts()
    {
        while (startQueue.Count > 0)
        {
            var items = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in items)
            {
                c.startQueued = false;
                if (c.started || c.destroyed || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
                c.started = true;
                Invoke(c, static x => x.OnStart(), "start step");
            }
        }
    }
}
