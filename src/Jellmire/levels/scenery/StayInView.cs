using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Scenery;

/// <summary>Keeps a backdrop centred on a camera's view (x and y) wherever the camera goes.</summary>
internal sealed class StayInView : Component
{
    public SceneObject view = null!;

    protected override void OnLateFrame()
    {
        if (view == null) return;
        var c = view.Position;
        Owner.Position = new Vector3(c.X, c.Y, Owner.Position.Z);
    }
}
