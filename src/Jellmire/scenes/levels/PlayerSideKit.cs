using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

/// <summary>Pieces the levels' player sides share: shot and dot templates, on-screen buttons and sticks.</summary>
internal static class PlayerSideKit
{
    /// <summary>
    /// A goo shot: a sprite with a 2D body and a trigger circle, so shots fly through the slime that
    /// fires them instead of shoving it (a trigger needs no sweeping, however fast it flies). A
    /// lifetime adds <see cref="Projectile"/>.
    /// </summary>
    public static SceneObject ShotTemplate(SceneBuilder b, SceneStyle style, string name, float gravityScale, float? lifetime)
    {
        var t = b.Template(name);
        t.Layer = GameLayers.Projectile;
        t.LocalScale = new Vector3(1.6f, 1.6f, 1);
        t.Add<SpriteView>().Sprite = style.Art(ArtNames.GooShot);
        t.Get<SpriteView>()!.SortingOrder = 5;
        var body = t.Add<Body2D>();
        body.GravityScale = gravityScale;
        body.Mass = 0.1f;
        var shape = t.Add<CircleShape2D>();
        shape.Radius = 0.16f;
        shape.IsTrigger = true;
        if (lifetime is { } l) t.Add<Projectile>().lifetime = l;
        return t;
    }

    /// <summary>One dot of an aiming trail.</summary>
    public static SceneObject DotTemplate(SceneBuilder b, SceneStyle style)
    {
        var t = b.Template("AimDot");
        var v = t.Add<SpriteView>();
        v.Sprite = style.Art(ArtNames.AimDot);
        v.SortingOrder = 4;
        return t;
    }

    /// <summary>An empty point on the slime, about the middle of its body.</summary>
    public static SceneObject PointOnPlayer(SceneBuilder b, LevelScene.Frame frame, string name)
    {
        var p = b.Object(name, frame.Player);
        p.LocalPosition = new Vector3(0, 0.4f, 0);
        return p;
    }

    /// <summary>A round on-screen button with an arrow turned to the given angle (0 points right).</summary>
    public static UiButton ArrowButton(SceneStyle style, SceneObject canvas, string name, float turn, Color tint, Vector2 at, Vector2 anchor, float diameter = 170)
    {
        var button = style.RoundIcon(canvas, name, ArtNames.IconPlay, diameter, tint, at, anchor);
        button.Owner.FindChild("Icon")!.RotationZ = turn;
        return button;
    }

    /// <summary>
    /// A faint ring on the screen that stays on a point of the slime: the aim marker, out of which an
    /// aim bar (its child) grows the way the shots fly.
    /// </summary>
    public static UiImage AimMarker(SceneStyle style, SceneObject canvas, string name, SceneObject on)
    {
        var marker = canvas.AddImage(name, new Vector2(150, 150), SceneStyle.Cream.WithAlpha(0.3f), style.Art(ArtNames.UiRoundButton),
            anchor: Vector2.Zero);
        marker.RaycastTarget = false;
        marker.Owner.Add<PinToWorld>().target = on;
        return marker;
    }

    /// <summary>A round stick base with its knob as the first child, anchored at the base's centre.</summary>
    public static UiImage StickBase(SceneStyle style, SceneObject canvas, string name, float diameter, Vector2 at, Vector2 anchor)
    {
        var circle = style.Art(ArtNames.UiRoundButton);
        var bas = canvas.AddImage(name, new Vector2(diameter, diameter), SceneStyle.Cream.WithAlpha(0.55f), circle, at: at, anchor: anchor);
        var knob = bas.Owner.AddImage("Knob", new Vector2(diameter * 0.42f, diameter * 0.42f), SceneStyle.Sky, circle);
        knob.RaycastTarget = false;
        return bas;
    }
}
