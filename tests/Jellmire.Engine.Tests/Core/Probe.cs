/*
 * Records the steps a component goes through, so that a test can compare their order. Each
 * override adds "label.step" to the journal; a label set after the component is added is missing
 * from earlier entries.
 */
using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared journal, tagged with its name.</summary>
public sealed class Probe : Component
{
    public string label = "";
    public List<string> journal = [];
    public bool throwInFrame;

    private void Note(string step) => journal.Add($"{label}.{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnFrame()
    {
        // Written before the possible throw, with "frame-end" after it, so a "frame" without its
        // "frame-end" marks a step that was cut short.
        Note("frame");
        if (throwInFrame) throw new InvalidOperationException("boom");
        Note("frame-end");
    }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnGui() => Note("gui");
    protected internal override void OnDisabled() => Note("disable");
    protected internal override void OnDestroyed() => Note("destroy");

    public Routine Run(IEnumerator steps) => StartRoutine(steps);
}
