using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Levels.Combat;
using Jellmire.Levels.Flow;
using Jellmire.Levels.Player;

namespace Jellmire.Scenes;

internal static partial class Level2Defence
{
    // Top-down: the left stick moves the slime (it floats, turned along the stick), the right
    // stick aims and fires once a second while it is off centre. Both sit clear of the menu button.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var player = frame.Player;
        player.Get<Body2D>()!.GravityScale = 0f;
        player.Position = new Vector3(-4f, -1f, 0); // afloat, clear of the ground it would scrape when it turns
        var ceiling = b.Object("Ceiling");
        ceiling.Position = new Vector3(0, 5.5f, 0);
        ceiling.Add<BoxShape2D>().Size = new Vector2(2 * LevelScene.WallX, 1f);

        var moveStick = frame.Canvas.AddJoystick("MoveStick", 300, Style.Cream.WithAlpha(0.55f), Style.Mint,
            style.Art(Art.ArtNames.UiRoundButton), new Vector2(260, 370), Vector2.Zero);
        var mover = player.Add<PlayerController>();
        mover.joystick = moveStick;
        mover.moveSpeed = 4f;
        player.Add<PlayerLife>();

        var aimBase = PlayerSideKit.StickBase(style, frame.Canvas, "AimStick", 300, new Vector2(-300, 370), new Vector2(1, 0));
        var bar = aimBase.Owner.AddImage("AimBar", new Vector2(0, 18), Style.Coral.WithAlpha(0.85f), style.Art(Art.ArtNames.UiPill),
            ImageMode.Sliced, pivot: new Vector2(0, 0.5f));
        bar.RaycastTarget = false;
        var stick = aimBase.Owner.Add<AimingJoystick>();
        stick.aimingPanel = bar.Element;

        var shooting = player.Add<PlayerShooting>();
        shooting.aimingJoystick = stick;
        shooting.firePoint = PlayerSideKit.PointOnPlayer(b, frame, "FirePoint");
        shooting.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShot", gravityScale: 0f, lifetime: 2f);
    }
}
