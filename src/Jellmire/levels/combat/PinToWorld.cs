using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Keeps a UI element on a world point's place on screen (a point on the slime), so an aim display
/// sits where the shots leave. The element is a child of the canvas anchored at its bottom-left
/// corner; it is placed after the camera has moved (it is made after the level's camera).
/// </summary>
internal sealed class PinToWorld : Component
{
    public SceneObject target = null!;
    private UiElement? element;
    private WorldCamera? camera;

    protected override void OnStart()
    {
        element = Get<UiElement>();
        camera = Engine.FindComponent<WorldCamera>();
        Place();
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (element?.Canvas is not { } canvas || camera is null || target == null) return;
        var origin = canvas.Owner.Position; // the canvas's bottom-left corner on screen
        var at = (camera.WorldToScreen(target.Position) - new Vector2(origin.X, origin.Y)) / canvas.ScaleFactor;
        if (element.AnchoredPosition != at) element.AnchoredPosition = at;
    }
}
