using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.Levels;

/// <summary>What the enemy side of the levels is built from: drawn paths, enemy templates, intro pictures and panels.</summary>
internal static class WaveScenery
{
    /// <summary>Thornbugs' feet sit on the grass at this height.</summary>
    public const float GroundY = -3.12f;

    // Drawing order in the world: path under the enemies, enemies over the props and the slime (0).
    private const int PathOrder = -6;
    private const int EnemyOrder = 1;

    /// <summary>The scene's world camera object (the level frame makes it).</summary>
    public static SceneObject MainCamera(SceneBuilder b) =>
        b.Engine.FindObject("Main Camera") ?? throw new InvalidOperationException("The level frame has no 'Main Camera'.");

    /// <summary>
    /// A waypoint path: one object per point under a parent, with markers laid along every leg
    /// so the player sees where enemies will walk.
    /// </summary>
    public static List<SceneObject> Path(SceneBuilder b, SceneStyle style, string name, params Vector2[] points)
    {
        var root = b.Object(name);
        var marker = style.Art(ArtNames.PathMarker);
        var list = new List<SceneObject>();
        for (var i = 0; i < points.Length; i++)
        {
            var p = b.Object($"Point{i}", root);
            p.Position = new Vector3(points[i], 0);
            list.Add(p);
        }
        var n = 0;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var from = points[i];
            var leg = points[i + 1] - from;
            var steps = Math.Max(1, (int)MathF.Round(leg.Length() / 0.5f));
            for (var k = i == 0 ? 0 : 1; k <= steps; k++)
            {
                var dot = b.Object($"Marker{n++}", root);
                dot.Position = new Vector3(from + leg * (k / (float)steps), 0) + new Vector3(0, 0.1f, 0);
                dot.LocalScale = new Vector3(0.75f, 0.75f, 1);
                var v = dot.Add<SpriteView>();
                v.Sprite = marker;
                v.SortingOrder = PathOrder;
            }
        }
        return list;
    }

    /// <summary>
    /// The walking thornbug. Its art sits on a child so the template's own turn can differ from
    /// how it looks: counterTurn undoes a turn the wave gives every enemy, faceLeft flips it.
    /// </summary>
    public static SceneObject Thornbug(SceneBuilder b, SceneStyle style, string name, bool faceLeft, float counterTurn = 0f)
    {
        var t = b.Template(name);
        Art(b, style, t, ArtNames.ThornbugWalk1, ArtNames.ThornbugWalk2, 0.95f, faceLeft, counterTurn, 0.18f);
        return t;
    }

    /// <summary>The buzzing bee, which flies its path (art faces right).</summary>
    public static SceneObject Buzzer(SceneBuilder b, SceneStyle style, string name)
    {
        var t = b.Template(name);
        BuzzerArt(b, style, t, 0.9f);
        return t;
    }

    /// <summary>A bee's beating wings on a child "Art" of an object or template.</summary>
    public static SceneObject BuzzerArt(SceneBuilder b, SceneStyle style, SceneObject owner, float scale) =>
        Art(b, style, owner, ArtNames.BuzzerFly1, ArtNames.BuzzerFly2, scale, false, 0f, 0.08f);

    private static SceneObject Art(SceneBuilder b, SceneStyle style, SceneObject owner, string frame1, string frame2, float scale,
                                   bool faceLeft, float counterTurn, float frameTime)
    {
        var art = b.Object("Art", owner); // a template's child is a template too
        art.LocalScale = new Vector3(scale, scale, 1);
        art.LocalRotation = VectorMath.RotationZ(counterTurn);
        var v = art.Add<SpriteView>();
        v.Sprite = style.Art(frame1);
        v.FlipX = faceLeft;
        v.SortingOrder = EnemyOrder;
        var cycle = art.Add<SpriteCycle>();
        cycle.frames = [.. new[] { frame1, frame2 }.Select(style.Art).OfType<Sprite>()];
        cycle.frameTime = frameTime;
        return art;
    }

    /// <summary>A <see cref="PlayerCamera"/> on the level's camera after the slime, keeping the view the level opens with.</summary>
    public static void PlayerCameraOnSlime(SceneBuilder b, LevelScene.Frame frame)
    {
        WidenMeadow(b, frame.Style);
        var camera = MainCamera(b).Add<PlayerCamera>();
        camera.target = frame.Player;
        camera.offset = camera.Owner.Position - frame.Player.Position;
    }

    /// <summary>A <see cref="CameraFollow"/> on the level's camera after the slime.</summary>
    public static void FollowCameraOnSlime(SceneBuilder b, LevelScene.Frame frame)
    {
        WidenMeadow(b, frame.Style);
        MainCamera(b).Add<CameraFollow>().player = frame.Player;
    }

    /// <summary>A picture with a caption on a ribbon; the caption shows and hides with the picture.</summary>
    public static UiImage Ribbon(SceneStyle style, SceneObject parent, string name, string text, Color tint, Vector2 size, Vector2 at, float fontSize)
    {
        var img = parent.AddImage(name, size, tint, style.Art(ArtNames.UiPill), ImageMode.Sliced, at);
        img.RaycastTarget = false;
        var label = style.Title(img.Owner, "Caption", text, size - new Vector2(60, 20), fontSize, Color.White, new Vector2(0, 4));
        label.Owner.Add<ShowWith>().source = img;
        return img;
    }

    /// <summary>A translucent band across the middle of the screen behind the intro pictures; it takes no clicks.</summary>
    public static void Band(SceneObject parent, string name, float height)
    {
        var band = parent.AddImage(name, new Vector2(0, height), SceneStyle.Dim.WithAlpha(0.35f));
        band.Element.AnchorMin = new Vector2(0, 0.5f);
        band.Element.AnchorMax = new Vector2(1, 0.5f);
        band.Element.SizeOffset = new Vector2(0, height);
        band.RaycastTarget = false;
    }

    /// <summary>
    /// The end-game panel: a card with a heading, a line and the ways on (play again, main menu).
    /// Made inactive; the wave controller shows it after the last wave.
    /// </summary>
    public static SceneObject EndGamePanel(SceneBuilder b, LevelScene.Frame frame, string heading, string line)
    {
        var style = frame.Style;
        var panel = SceneStyle.Group(frame.Canvas, LevelScene.EndGamePanelName);
        SceneStyle.Dimmer(panel, "Dim");
        var card = style.Card(panel, "Card", new Vector2(760, 520));
        style.Icon(card.Owner, "Trophy", ArtNames.IconTrophy, 150, new Vector2(0, 160));
        style.Title(card.Owner, "Heading", heading, new Vector2(680, 80), 60, SceneStyle.Ink, new Vector2(0, 40));
        style.Text(card.Owner, "Line", line, new Vector2(680, 50), 32, SceneStyle.InkSoft, new Vector2(0, -30));
        var again = style.IconButton(card.Owner, "PlayAgainButton", "Play again", ArtNames.IconRestart, new Vector2(320, 100), SceneStyle.Mint,
            new Vector2(-170, -160));
        var home = style.IconButton(card.Owner, "EndHomeButton", "Main Menu", ArtNames.IconHome, new Vector2(320, 100), SceneStyle.Grape,
            new Vector2(170, -160));
        var pause = b.Engine.FindObject("PauseMenu")?.Get<PauseMenu>()
                    ?? throw new InvalidOperationException("The level frame has no pause menu.");
        again.Clicked.Bind(pause, nameof(PauseMenu.Restart));
        home.Clicked.Bind(frame.Navigation.Require<ReloadScene>(), nameof(ReloadScene.reloadScene));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A small chip for a label in the top bar.</summary>
    public static RichTextLabel Chip(SceneStyle style, SceneObject parent, string name, string caption, string text, Vector2 at, Vector2 anchor,
                                     float width = 300)
    {
        var chip = style.Block(parent, name, new Vector2(width, 86), SceneStyle.Cream.WithAlpha(0.92f), at, anchor);
        chip.RaycastTarget = false;
        style.Text(chip.Owner, "Caption", caption, new Vector2(width * 0.5f, 60), 28, SceneStyle.InkSoft, new Vector2(-width * 0.2f, 2));
        return style.RichText(chip.Owner, "Value", text, new Vector2(width * 0.45f, 60), 40, SceneStyle.Ink, new Vector2(width * 0.24f, 2));
    }

    /// <summary>
    /// Lets the meadow reach well past the opening view, so a camera following the slime to a wall
    /// never shows its end: the sky stays with the view, the hills repeat (mirrored, so they join)
    /// and grass runs on beyond the level's own ground. Nothing here collides.
    /// </summary>
    public static void WidenMeadow(SceneBuilder b, SceneStyle style)
    {
        var camera = MainCamera(b);
        if (b.Engine.FindObject("Sky") is { } sky) sky.Add<StayInView>().view = camera;
        if (b.Engine.FindObject("Hills") is { } hills && hills.Get<SpriteView>() is { } look)
            foreach (var k in new[] { -2, -1, 1, 2 })
            {
                var copy = b.Object($"Hills{k}");
                copy.Position = hills.Position + new Vector3(k * 23f, 0, 0);
                copy.LocalScale = hills.LocalScale;
                var v = copy.Add<SpriteView>();
                (v.Sprite, v.SortingOrder, v.FlipX) = (look.Sprite, look.SortingOrder, k % 2 != 0);
            }
        var beyond = b.Object("MeadowBeyond");
        var grass = style.Art(ArtNames.GroundTile);
        var dirt = style.Art(ArtNames.DirtTile);
        for (var i = 13; i <= 24; i++)
            foreach (var x in new[] { -i, i })
            {
                Tile(b, beyond, $"Grass{x}", grass, new Vector3(x, -3.6f, 0), -10);
                Tile(b, beyond, $"Dirt{x}", dirt, new Vector3(x, -4.6f, 0), -11);
            }
    }

    /// <summary>
    /// Lowers the level's opening view by <paramref name="drop"/> units and lays earth under the
    /// meadow to fill it: the strip of earth under the grass holds the on-screen controls, clear
    /// of the world the slime and the enemies walk in. Call before the camera takes its offset.
    /// </summary>
    public static void LowerViewOverEarth(SceneBuilder b, SceneStyle style, float drop)
    {
        MainCamera(b).Position -= new Vector3(0, drop, 0);
        var earth = b.Object("DeepEarth");
        var dirt = style.Art(ArtNames.DirtTile);
        for (var row = 1; row <= (int)MathF.Ceiling(drop); row++)
            for (var x = -24; x <= 24; x++)
                Tile(b, earth, $"Dirt{x}_{row}", dirt, new Vector3(x, -4.6f - row, 0), -11);
    }

    private static void Tile(SceneBuilder b, SceneObject parent, string name, Sprite? sprite, Vector3 at, int order)
    {
        var o = b.Object(name, parent);
        o.Position = at;
        var v = o.Add<SpriteView>();
        (v.Sprite, v.SortingOrder) = (sprite, order);
        if (sprite is not null) o.LocalScale = new Vector3(1.01f / sprite.WorldSize.X, 1.01f / sprite.WorldSize.Y, 1);
    }
}
