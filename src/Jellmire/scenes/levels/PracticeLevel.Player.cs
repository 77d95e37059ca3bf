using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

internal static partial class PracticeLevel
{
    // Tap an arrow to set off that way (tapping the other arrow, or stop, ends it), tap jump for a
    // hop (taps in the air add up). Drag the right stick and let go to fire; every release of the
    // left mouse button or left Ctrl also fires from the bar that trails the slime's aim mark.
    static partial void BuildPlayerSide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var player = frame.Player;
        // This mover drives the transform and a 3D body; the 2D body only floats along (no gravity of
        // its own), so pickups still see the slime and the walls still push it back into view.
        player.Get<Body2D>()!.GravityScale = 0f;
        var body3 = player.Add<Body3D>();
        body3.HasFloor = true;
        body3.FloorHeight = LevelScene.GroundTop;

        var mover = player.Add<MobileButtonController>();
        mover.jumpForce = 6f;
        mover.leftButton = PlayerSideKit.ArrowButton(style, frame.Canvas, "LeftButton", 180, SceneStyle.Sky, new Vector2(140, 300), Vector2.Zero);
        mover.rightButton = PlayerSideKit.ArrowButton(style, frame.Canvas, "RightButton", 0, SceneStyle.Sky, new Vector2(340, 300), Vector2.Zero);
        mover.jumpButton = PlayerSideKit.ArrowButton(style, frame.Canvas, "JumpButton", 90, SceneStyle.Mint, new Vector2(240, 480), Vector2.Zero, 150);
        mover.leftButton.Released.Bind(mover, nameof(MobileButtonController.StopMoveRight));
        mover.rightButton.Released.Bind(mover, nameof(MobileButtonController.StopMoveLeft));
        var stop = style.RoundIcon(frame.Canvas, "StopButton", ArtNames.IconClose, 110, SceneStyle.Coral, new Vector2(430, 470), Vector2.Zero);
        stop.Clicked.Bind(mover, nameof(MobileButtonController.StopMoveLeft));
        stop.Clicked.Bind(mover, nameof(MobileButtonController.StopMoveRight));

        // Drag-to-shoot stick: the knob and a line from the centre.
        var stickBase = PlayerSideKit.StickBase(style, frame.Canvas, "ShootStick", 260, new Vector2(-300, 400), new Vector2(1, 0));
        // The line's rect grows upward from the centre while it is turned to the drag's angle; its
        // picture is turned a quarter back inside it, so what shows runs from the centre toward the knob.
        var line = stickBase.Owner.AddElement("WhiteDot", new Vector2(10, 10), pivot: new Vector2(0.5f, 0f));
        var linePicture = line.Owner.AddImage("Line", Vector2.Zero, Color.White, style.Art(ArtNames.White), pivot: new Vector2(0.5f, 0f));
        linePicture.Element.Stretch();
        linePicture.Owner.LocalRotation = VectorMath.RotationZ(-90f);
        linePicture.RaycastTarget = false;
        var drag = stickBase.Owner.Add<JoystickAimShoot>();
        drag.background = stickBase;
        drag.handle = stickBase.Owner.FindChild("Knob")!.Get<UiImage>();
        drag.whiteDot = line;
        drag.shootPoint = PlayerSideKit.PointOnPlayer(b, frame, "ShootPoint");
        drag.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShot", gravityScale: 0f, lifetime: null);

        // The bar trails a mark that rides ahead of the slime.
        var mark = b.Object("AimMark", player);
        mark.LocalPosition = new Vector3(1.4f, 0.9f, 0);
        var markView = mark.Add<SpriteView>();
        markView.Sprite = style.Art(ArtNames.PathMarker);
        markView.SortingOrder = 4;
        var aimBar = b.Object("AimBar");
        aimBar.Position = player.Position;
        // The bar's own scale falls to nothing once it has caught its mark, so what shows is drawn
        // apart from it: a red bar where the shots leave, never shorter than a stub.
        var barLook = b.Object("AimBarLook");
        var barView = barLook.Add<SpriteView>();
        barView.Sprite = style.Art(ArtNames.White);
        barView.Color = SceneStyle.Coral.WithAlpha(0.85f);
        barView.SortingOrder = 3;
        barLook.Add<ShowBar>().bar = aimBar;
        var aimed = b.Object("AimedShooting").Add<AimedShooting>();
        aimed.joystick = mark;
        aimed.aimPanel = aimBar;
        aimed.projectileParent = b.Object("Shots");
        aimed.projectileTemplate = PlayerSideKit.ShotTemplate(b, style, "GooShotArc", gravityScale: 0.3f, lifetime: null);
    }
}
