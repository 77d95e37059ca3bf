namespace Jellmire.Engine.Core;

/// <summary>
/// A part of the engine that hooks into the frame (physics, UI events, rendering state).
/// Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of a frame, after main-thread callbacks: input edges, pointer events.</summary>
    void FrameBegin() { }

    /// <summary>One fixed step, after the components' physics steps: simulate and report contacts.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After routines, repeating calls and tweens: cross-fades and the like.</summary>
    void AfterRoutines() { }

    /// <summary>End of the frame's work, before destruction and scene loads.</summary>
    void FrameEnd() { }

    void ComponentAdded(Component component) { }
    void ComponentRemoved(Component component) { }

    /// <summary>Objects leaving the active hierarchy (deactivated or destroyed).</summary>
    void ObjectsDeactivated(IReadOnlySet<SceneObject> objects) { }

    /// <summary>A child came, went or moved among its siblings; <paramref name="added"/> is the one that came, if any.</summary>
    void ChildrenChanged(SceneObject parent, SceneObject? added) { }

    void SceneLoaded() { }
}
