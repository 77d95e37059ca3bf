using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

internal static partial class Level2Defence
{
    // Seen from above: the left stick moves the slime over the fenced lawn (no gravity, turned
    // along the stick), the right stick aims and fires once a second while it is off centre, and
    // the aim bar shows at the slime. Both sticks sit clear of the menu button.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var player = frame.Player;
        player.Get<Body2D>()!.GravityScale = 0f;

        var moveStick = frame.Canvas.AddJoystick("MoveStick", 300, SceneStyle.Cream.WithAlpha(0.55f), SceneStyle.Mint,
            style.Art(ArtNames.UiRoundButton), new Vector2(260, 370), Vector2.Zero);
        var mover = player.Add<PlayerController>();
        mover.joystick = moveStick;
        mover.moveSpeed = 4f;
        player.Add<PlayerLife>();

        var aimBase = PlayerSideKit.StickBase(style, frame.Canvas, "AimStick", 300, new Vector2(-300, 370), new Vector2(1, 0));
        // The bar shows the aim at the slime, where the shots leave, not on the stick.
        var firePoint = PlayerSideKit.PointOnPlayer(b, frame, "FirePoint");
        var marker = PlayerSideKit.AimMarker(style, frame.Canvas, "AimMarker", firePoint);
        var bar = marker.Owner.AddImage("AimBar", new Vector2(0, 18), SceneStyle.Coral.WithAlpha(0.85f), style.Art(ArtNames.UiPill),
            ImageMode.Sliced, pivot: new Vector2(0, 0.5f));
        bar.RaycastTarget = false;
        var stick = aimBase.Owner.Add<AimingJoystick>();
        stick.aimingPanel = bar.Element;

        var shooting = player.Add<PlayerShooting>();
        shooting.aimingJoystick = stick;
        shooting.firePoint = firePoint;
        shooting.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShot", gravityScale: 0f, lifetime: 2f);
    }
}
