using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Levels.Enemies;
using Jellmire.Levels.Flow;

namespace Jellmire.Scenes;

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

/// <summary>
/// Holds a chaser at its start until the level clock runs: the opening (title, match-up, "Defend!")
/// is no time to be chased, so the chaser gets its target when play begins.
/// </summary>
internal sealed class ChaseWithClock : Component
{
    public TimerScript clock = null!;
    private EnemyMoving? chaser;
    private SceneObject? held;

    protected override void OnStart()
    {
        chaser = Get<EnemyMoving>();
        if (chaser is null || clock == null) return;
        held = chaser.target;
        chaser.target = null;
    }

    protected override void OnFrame()
    {
        if (held is null || chaser is null || !clock.isRunning) return;
        chaser.target ??= held; // a target set meanwhile stays
        held = null;
    }
}

/// <summary>
/// Draws a world bar that a fire scheme places and scales (length along x, thickness along y) at
/// a size that can always be seen: at least <see cref="minLength"/> long and <see cref="thickness"/> thick.
/// The drawing is a plain square sprite on this object.
/// </summary>
internal sealed class ShowBar : Component
{
    public SceneObject bar = null!;
    public float minLength = 0.9f;
    public float thickness = 0.14f;
    private Vector2 unit = Vector2.One;

    protected override void OnStart()
    {
        if (Get<SpriteView>()?.Sprite is { } s) unit = s.WorldSize;
        Place();
    }

    protected override void OnLateFrame() => Place();

    private void Place()
    {
        if (bar == null) return;
        Owner.Position = bar.Position;
        var length = MathF.Max(minLength, bar.LocalScale.X);
        Owner.LocalScale = new Vector3(length / unit.X, MathF.Max(thickness, bar.LocalScale.Y) / unit.Y, 1f);
    }
}
