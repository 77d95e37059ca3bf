using System.Collections;
using System.Numerics;

namespace Jellmire.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls its steps: creation, start,
/// physics, per-frame, late, GUI, enable/disable and destroy.
/// </summary>
/// <remarks>
/// <para>In one frame (<c>Engine.Step</c>) the steps run in this order, each pass over the
/// components in creation order: start steps still due; as many physics steps as the frame's
/// scaled time holds (each component's <see cref="OnPhysicsStep"/>, then the world's step and
/// contacts), possibly none; <see cref="OnFrame"/>; routines, repeating calls and tweens;
/// <see cref="OnLateFrame"/>; the GUI pass (<see cref="OnGui"/>); then destruction
/// (<see cref="OnDisabled"/> and <see cref="OnDestroyed"/> of everything destroyed this frame).</para>
/// <para>A component added to an active object gets <see cref="OnCreate"/> and <see cref="OnEnabled"/>
/// at once (at the end of the scene build or template copy that adds it, so every object of it exists),
/// and <see cref="OnStart"/> before the next frame's physics steps, or at the end of the scene load.
/// Its other steps begin after its start: a component added during a pass waits for the next one.
/// On an inactive object or while off, all of this waits until it is first shown and enabled.</para>
/// </remarks>
public abstract class Component : LiveRef
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledNotified;
    internal bool destroyRequested;
    internal long creationOrder;
    internal int listedRoutines; // routines of this component the runner still holds

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>An off component gets no steps; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!destroyed && Owner is not null) Owner.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabled && Owner.ActiveInHierarchy;

    // ---- steps (override what the component needs) ----

    /// <summary>When the object is created: at scene load, after every object of the scene exists.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Once, before the component's first per-frame step.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>At the fixed physics rate, in scaled time.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Once per frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Once per frame, after every per-frame step.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>In every immediate-mode GUI pass (there may be several per frame).</summary>
    protected internal virtual void OnGui() { }

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>A body's or shape's setting changed: the physics looks again at its next sync.</summary>
    internal void SettingChanged()
    {
        if (Owner is { } o) o.Engine.World2D.MarkChanged();
    }

    /// <summary>Engine-side hook for built-in components, right after attaching.</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Engine-side hook after a template copy has received its field values.</summary>
    protected internal virtual void OnCopiedFrom(Component template) { }

    // ---- services ----

    public Engine Engine => Owner.Engine;
    protected GameClock Time => Owner.Engine.Time;
    protected DebugLog Log => Owner.Engine.Log;
    protected SceneDirectory Scenes => Owner.Engine.Scenes;
    protected StoredSettings Settings => Owner.Engine.Settings;
    protected Tweener Tweens => Owner.Engine.Tweens;
    protected ImmediateGui Gui => Owner.Engine.Gui;
    protected ScreenInfo Screen => Owner.Engine.Screen;

    public T? Get<T>() where T : class => Owner.Get<T>();
    public T Require<T>() where T : class => Owner.Require<T>();

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator steps) => Owner.Engine.Routines.Start(this, steps);

    /// <summary>
    /// Calls this component's method of that name (public or private, no arguments) first after
    /// delay seconds, then every period seconds of scaled time, for as long as the component lives.
    /// </summary>
    public void RepeatCall(string methodName, float delay, float period) =>
        Owner.Engine.Timers.Start(this, methodName, delay, period);

    // ---- object helpers ----

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(LiveRef target, float delay = 0f) => Owner.Engine.Destroy(target, delay);

    public void SurviveSceneLoads(SceneObject obj) => Owner.Engine.SurviveSceneLoads(obj);

    public IReadOnlyList<SceneObject> FindActiveWithTag(string tag) => Owner.Engine.FindActiveWithTag(tag);

    public SceneObject Copy(SceneObject template) => Owner.Engine.Copy(template);
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation) =>
        Owner.Engine.Copy(template, position, rotation);
    public SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        Owner.Engine.Copy(template, position, rotation, parent);
    public SceneObject CopyUnder(SceneObject template, SceneObject parent) => Owner.Engine.CopyUnder(template, parent);

    internal override string DescribeForErrors() =>
        Owner is null ? GetType().Name : $"{GetType().Name} on object '{Owner.Name}'";

    public override string ToString() => DescribeForErrors();
}
