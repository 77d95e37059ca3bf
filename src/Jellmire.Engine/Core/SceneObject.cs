using System.Numerics;

namespace Jellmire.Engine.Core;

/// <summary>
/// An object in a scene: a name, tag, layer, an own active flag, a place in the hierarchy,
/// a transform and the components attached to it.
/// </summary>
public sealed class SceneObject : LiveRef
{
    // Leaves (most objects of a list entry) share one empty list and get their own at their first child.
    private static readonly List<SceneObject> NoChildren = [];
    private List<SceneObject> children;
    private readonly List<Component> components;
    private SceneObject? parent;
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal bool isTemplate;
    internal bool survivesLoads;
    internal bool destroyRequested;

    // ActiveInHierarchy is remembered until the engine's hierarchy changes (steps read it for every component).
    private int activeStamp = -1;
    private bool activeCached;

    // 2D bodies and shapes on this object and under it: the physics hears of moves only where they matter.
    internal int physicsBelow;
    internal bool moveQueued;
    // The first 2D body on this object, so a moved body is found without walking the components.
    internal Body2D? body2D;
    internal bool scaleMoved;

    /// <summary>A copy gives the counts of its template's components and children, so its lists are made at their size.</summary>
    internal SceneObject(Engine engine, string name, bool template, int componentCount = 0, int childCount = 0)
    {
        Engine = engine;
        Name = name;
        isTemplate = template;
        children = childCount > 0 ? new List<SceneObject>(childCount) : NoChildren;
        components = new List<Component>(componentCount);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Which layers its shapes meet goes with the layer.
            if (physicsBelow > 0 && !isTemplate) Engine.World2D.MarkChanged();
        }
    }

    private int layer = Layers.Default;

    /// <summary>True for templates (and their children): copied, never stepped or drawn.</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>The object's own flag, regardless of its parents.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents all the way up.</summary>
    public bool ActiveInHierarchy => !destroyed && (activeStamp == Engine.hierarchyVersion ? activeCached : ActiveUp());

    // Outside the property, which every step reads for every component: the remembered answer needs no call.
    private bool ActiveUp()
    {
        var version = Engine.hierarchyVersion;
        if (activeStamp == version) return activeCached;
        activeCached = activeSelf && (parent is null || parent.ActiveUp());
        activeStamp = version;
        return activeCached;
    }

    /// <summary>Shows or hides the object with everything under it.</summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        Engine.HierarchyChanged();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.OnHierarchyActiveChanged(this, nowActive);
    }

    internal void SetActiveRaw(bool value)
    {
        activeSelf = value;
        Engine.HierarchyChanged();
    }

    public bool SurvivesSceneLoads => Root.survivesLoads;

    // ---- hierarchy ----

    public SceneObject? Parent => parent;
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent is not null) o = o.parent;
            return o;
        }
    }

    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Engine.RootIndexOf(this);

    /// <summary>Moves this object to the first place among its siblings.</summary>
    public void MoveToFirst() => SetSiblingIndex(0);

    public void MoveToLast() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        if (parent is null) { Engine.SetRootIndex(this, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        Engine.HierarchyChanged();
        Engine.NotifyChildrenChanged(parent);
    }

    /// <summary>Puts this object under a new parent (null for top level), keeping its world placement by default.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        ThrowIfDestroyed();
        if (newParent == parent && newParent is not null) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot put '{Name}' under its own child.");
        if (newParent is not null && newParent.isTemplate != isTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be mixed in one hierarchy.");

        var wasActive = ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldParent = parent;
        oldParent?.ForgetReach(); // what leaves cannot widen its reach, but it is worked out again with the rest
        ForgetReach();
        if (oldParent is not null) oldParent.children.Remove(this);
        else Engine.RemoveRoot(this);
        oldParent?.AddPhysicsCount(-physicsBelow);
        parent = newParent;
        if (newParent is not null) newParent.AddChild(this);
        else Engine.AddRoot(this);
        newParent?.AddPhysicsCount(physicsBelow);
        Engine.HierarchyChanged();
        if (physicsBelow > 0) Engine.World2D.MarkChanged();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        if (oldParent is not null) Engine.NotifyChildrenChanged(oldParent);
        if (newParent is not null) Engine.NotifyChildrenChanged(newParent, this);
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.OnHierarchyActiveChanged(this, nowActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachChildDuringCopy(SceneObject child)
    {
        child.parent = this;
        AddChild(child);
        AddPhysicsCount(child.physicsBelow);
        Engine.HierarchyChanged();
        if (child.physicsBelow > 0 && !isTemplate) Engine.World2D.MarkChanged();
    }

    private void AddChild(SceneObject child)
    {
        ForgetReach();
        if (ReferenceEquals(children, NoChildren)) children = [];
        children.Add(child);
    }

    /// <summary>
    /// Leaves the parent. With <paramref name="later"/> the parent's list keeps this (destroyed)
    /// child until <see cref="DropDetachedChildren"/>, and the method returns true the first time
    /// a parent is left that way, so the caller lists it once.
    /// </summary>
    internal bool DetachForDestroy(bool later)
    {
        if (parent is null)
        {
            Engine.RemoveRoot(this);
            return false;
        }
        var from = parent;
        from.ForgetReach();
        from.AddPhysicsCount(-physicsBelow);
        parent = null;
        Engine.HierarchyChanged();
        if (later)
        {
            var first = !from.dropPending;
            from.dropPending = true;
            return first;
        }
        from.children.Remove(this);
        Engine.NotifyChildrenChanged(from);
        return false;
    }

    private bool dropPending;

    /// <summary>Takes the children that left for destruction out of the list, in one pass.</summary>
    internal void DropDetachedChildren()
    {
        dropPending = false;
        if (children.RemoveAll(c => !ReferenceEquals(c.parent, this)) == 0) return;
        Engine.HierarchyChanged();
        if (!destroyed) Engine.NotifyChildrenChanged(this);
    }

    private void AddPhysicsCount(int delta)
    {
        if (delta == 0) return;
        for (var o = this; o is not null; o = o.parent) o.physicsBelow += delta;
    }

    /// <summary>Tells the physics that code moved this object, when a body or shape is on it or under it.</summary>
    private void Moved()
    {
        if (physicsBelow == 0 || moveQueued || isTemplate) return;
        moveQueued = true;
        Engine.World2D.QueueMoved(this);
    }

    internal void QueueMovedByPhysics() => Moved();

    /// <summary>This object and everything under it, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- transform ----

    // Set on objects whose transform the UI's layout writes: their reads let it catch up first
    // (a flag, not a reference, so objects are no bigger for it).
    internal bool placedByLayout;

    // Whether everything under this object keeps inside its rect, as the UI last worked it out
    // (0: not known). Walks may then pass over the whole part when its rect is out of reach.
    internal byte reach;

    /// <summary>Forgets what was known of this object's reach, and of every object above it that knew.</summary>
    internal void ForgetReach()
    {
        for (var o = this; o is not null && o.reach != 0; o = o.parent) o.reach = 0;
    }

    public Vector3 LocalPosition
    {
        get { if (placedByLayout) Engine.DeferredPlacement!.CatchUp(this); return localPosition; }
        set
        {
            ThrowIfDestroyed();
            if (reach != 0 && localPosition != value) ForgetReach();
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get { if (placedByLayout) Engine.DeferredPlacement!.CatchUp(this); return localRotation; }
        set
        {
            ThrowIfDestroyed();
            localRotation = Quaternion.Normalize(value);
            ForgetReach();
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get { if (placedByLayout) Engine.DeferredPlacement!.CatchUp(this); return localScale; }
        set
        {
            ThrowIfDestroyed();
            if (reach != 0 && localScale != value) ForgetReach();
            localScale = value;
            scaleMoved = true;
            Moved();
        }
    }

    // A world read depends on every placement above: the nearest object the layout places catches
    // its whole chain up, once per read rather than once per parent.
    private void CatchUpAbove()
    {
        for (var o = this; o is not null; o = o.parent)
            if (o.placedByLayout) { Engine.DeferredPlacement!.CatchUp(o); return; }
    }

    /// <summary>Matrix from this object's local space to world space (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            CatchUpAbove();
            return PlacedLocalToWorld;
        }
    }

    /// <summary>The local transform as last written, for walks that brought the layout up to date first.</summary>
    internal Matrix4x4 PlacedLocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    internal Matrix4x4 PlacedLocalToWorld => parent is null ? PlacedLocalMatrix : PlacedLocalMatrix * parent.PlacedLocalToWorld;

    internal Vector3 PlacedLocalPosition => localPosition;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            CatchUpAbove();
            return parent is null ? localPosition : Vector3.Transform(localPosition, parent.PlacedLocalToWorld);
        }
        set
        {
            ThrowIfDestroyed();
            SetPositionQuietly(value);
            Moved();
        }
    }

    /// <summary>Sets the world position without telling the physics (it is the one moving the object).</summary>
    internal void SetPositionQuietly(Vector3 value)
    {
        ForgetReach();
        if (parent is null) { localPosition = value; return; }
        localPosition = Matrix4x4.Invert(parent.LocalToWorld, out var inv)
            ? Vector3.Transform(value, inv)
            : value - parent.Position;
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            CatchUpAbove();
            return PlacedRotation;
        }
        set
        {
            ThrowIfDestroyed();
            SetRotationQuietly(value);
            Moved();
        }
    }

    internal void SetRotationQuietly(Quaternion value)
    {
        ForgetReach();
        localRotation = parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    private Quaternion PlacedRotation => parent is null ? localRotation : Quaternion.Normalize(parent.PlacedRotation * localRotation);

    /// <summary>World scale as the product of local scales (exact while nothing is skewed).</summary>
    public Vector3 LossyScale
    {
        get
        {
            CatchUpAbove();
            return PlacedScale;
        }
    }

    private Vector3 PlacedScale => parent is null ? localScale : localScale * parent.PlacedScale;

    /// <summary>World turn about z in degrees.</summary>
    public float RotationZ
    {
        get => VectorMath.ZDegrees(Rotation);
        set => Rotation = VectorMath.RotationZ(value);
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    /// <summary>Moves by an offset given in this object's own rotated axes.</summary>
    public void TranslateLocal(Vector3 offset) => Position += Vector3.Transform(offset, Rotation);

    /// <summary>Moves by an offset given in world axes.</summary>
    public void TranslateWorld(Vector3 offset) => Position += offset;

    /// <summary>
    /// Turns the object so its forward (+z) axis points at a world point, with world up as up.
    /// Straight above or below, the object's own up stands in for world up; a point on the object
    /// itself keeps the current rotation.
    /// </summary>
    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var q = VectorMath.LookRotation(point - Position, worldUp, Up);
        if (q is { } rot) Rotation = rot;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world - Position;

    // ---- components ----

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component. On a live object outside scene building its creation step runs at once.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    public Component Add(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        return Add((Component)Activator.CreateInstance(type)!);
    }

    private Component Add(Component c)
    {
        ThrowIfDestroyed();
        c.Owner = this;
        components.Add(c);
        ForgetReach();
        if (c is Body2D or Shape2D) AddPhysicsCount(1);
        if (c is Body2D b) body2D ??= b;
        c.OnAttachedInternal();
        Engine.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c)
    {
        ForgetReach();
        if (components.Remove(c) && c is Body2D or Shape2D) AddPhysicsCount(-1);
        if (ReferenceEquals(body2D, c))
        {
            body2D = null;
            foreach (var other in components)
                if (other is Body2D b) { body2D = b; break; }
        }
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGet<T>(out T component) where T : class
    {
        component = Get<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetAll<T>() where T : class
    {
        foreach (var c in components.ToArray())
            if (c is T t && !c.destroyed) yield return t;
    }

    /// <summary>The first component of type T on this object or below it (active or not), or null.</summary>
    public T? GetInDescendants<T>() where T : class
    {
        if (Get<T>() is { } t) return t;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetInDescendants<T>() is { } found) return found;
        return null;
    }

    /// <summary>A component that scene data says must be there; a missing one is a scene mistake.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new MissingComponentException(typeof(T).Name, Name);

    internal override string DescribeForErrors() => $"object '{Name}'";

    public override string ToString() => $"SceneObject '{Name}'";
}
