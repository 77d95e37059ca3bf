using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

internal static partial class Level1Defence
{
    // Hold the arrow buttons to walk, tap jump on the ground, and drag the stick to aim a trail of
    // dots; letting go of the stick fires.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var player = frame.Player;
        var mover = player.Add<CharacterMovement>();
        mover.groundCheck = player.FindChild(LevelScene.GroundCheckName);
        mover.groundLayer = LayerMask.Of(GameLayers.Ground, GameLayers.Obstacle);
        mover.spriteRenderer = player.Get<SpriteView>();
        player.Add<PlayerLife>();

        // Down on the earth under the grass, right of the menu button, so they cover none of the
        // world the slime and the bugs walk in.
        var left = PlayerSideKit.ArrowButton(style, frame.Canvas, "LeftButton", 180, SceneStyle.Sky, new Vector2(530, 200), Vector2.Zero, 160);
        var right = PlayerSideKit.ArrowButton(style, frame.Canvas, "RightButton", 0, SceneStyle.Sky, new Vector2(710, 200), Vector2.Zero, 160);
        var jump = PlayerSideKit.ArrowButton(style, frame.Canvas, "JumpButton", 90, SceneStyle.Mint, new Vector2(-690, 200), new Vector2(1, 0), 160);
        left.Pressed.Bind(mover, nameof(CharacterMovement.OnMoveLeftPressed));
        left.Released.Bind(mover, nameof(CharacterMovement.OnMoveLeftReleased));
        right.Pressed.Bind(mover, nameof(CharacterMovement.OnMoveRightPressed));
        right.Released.Bind(mover, nameof(CharacterMovement.OnMoveRightReleased));
        jump.Pressed.Bind(mover, nameof(CharacterMovement.OnJumpPressed));

        var stickBase = PlayerSideKit.StickBase(style, frame.Canvas, "AimStick", 300, new Vector2(-440, 260), new Vector2(1, 0));
        var stick = stickBase.Owner.Add<NewJoystick>();

        var aim = PlayerSideKit.PointOnPlayer(b, frame, "AimPoint").Add<DotAiming>();
        aim.aimingCircleTemplate = PlayerSideKit.DotTemplate(b, style);
        aim.joystick = stick;
        aim.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShot", gravityScale: 0f, lifetime: null);
        b.Set(aim, "maxSpreadDistance", 3.5f); // world units: the trail reaches about a third of the view
    }
}
