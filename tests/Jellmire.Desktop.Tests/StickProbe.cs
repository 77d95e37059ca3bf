/*
 * Records a joystick's horizontal value at every frame step; Stick must be set before the first
 * one.
 */
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Tests;

public sealed class StickProbe : Component
{
    public FixedJoystick? Stick;
    public List<float> Seen = [];
    protected override void OnFrame() => Seen.Add(Stick!.Horizontal);
}
