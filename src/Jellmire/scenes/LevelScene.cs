using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>
/// A level's frame: the meadow, the player's slime, the pause menu (pause, resume, restart,
/// home) and the way back to the main menu. The levels' own play lives on top of this.
/// </summary>
internal static class LevelScene
{
    /// <param name="SeenFromAbove">A fenced lawn seen from above instead of the side-on meadow.</param>
    public sealed record Info(string Title, string Subtitle, bool NextButton, bool Notice = false, bool SeenFromAbove = false);

    /// <summary>What a level's own builder adds its play to.</summary>
    public sealed record Frame(SceneStyle Style, SceneObject Canvas, SceneObject Player, SceneObject Ground, SceneObject Navigation);

    /// <summary>Height of the ground's top: where feet stand.</summary>
    public const float GroundTop = -3.095f;

    /// <summary>The walls' distance from the middle.</summary>
    public const float WallX = 10f;

    /// <summary>The player's child at its feet that ground tests start from.</summary>
    public const string GroundCheckName = "GroundCheck";

    public const string PausePanelName = "PausePanel";

    public const string EndGamePanelName = "EndGamePanel";

    /// <summary>
    /// A level's build followed by the step every level ends with: the panels that cover the level
    /// (the end-game panel, then the pause panel over it) move to the canvas's end, over whatever
    /// either side of the level added, so they cover and block every control while shown.
    /// </summary>
    public static Action<SceneBuilder> Finished(Action<SceneBuilder> build) => b =>
    {
        build(b);
        foreach (var name in new[] { EndGamePanelName, PausePanelName }) b.Engine.FindObject(name)?.MoveToLast();
    };

    public static Frame Build(SceneBuilder b, Info info)
    {
        var e = b.Engine;
        var style = new SceneStyle(e);
        var (player, ground) = info.SeenFromAbove ? BuildField(b, style) : BuildWorld(b, style);

        var canvas = SceneStyle.Canvas(e);
        var nav = b.Object("Navigation");
        var reload = nav.Add<ReloadScene>();

        var titleCard = style.Card(canvas, "TitleCard", new Vector2(640, 150), new Vector2(360, -185), anchor: new Vector2(0, 1));
        style.Title(titleCard.Owner, "LevelTitle", info.Title, new Vector2(580, 70), 52, SceneStyle.Ink, new Vector2(0, 22));
        style.Text(titleCard.Owner, "LevelSubtitle", info.Subtitle, new Vector2(580, 44), 30, SceneStyle.InkSoft, new Vector2(0, -35));

        BuildPickupCounter(b, style, canvas, player);
        BuildEquippedLook(b, style, canvas);

        if (info.Notice)
        {
            var note = style.Card(canvas, "Notice", new Vector2(820, 150), new Vector2(0, 120), SceneStyle.Cream.WithAlpha(0.92f));
            style.Text(note.Owner, "NoticeText", "The path ahead is still growing.\nPause any time, or head back to the menu.",
                new Vector2(760, 120), 32, SceneStyle.InkSoft).Wrap = true;
        }

        var pauseButton = style.RoundIcon(canvas, "PauseButton", ArtNames.IconPause, 120, SceneStyle.Sun, new Vector2(-130, -170), new Vector2(1, 1));
        var home = style.IconButton(canvas, "MainMenuButton", "Main Menu", ArtNames.IconHome, new Vector2(360, 100), SceneStyle.Grape,
            new Vector2(230, 160), anchor: new Vector2(0, 0));
        home.Clicked.Bind(reload, nameof(ReloadScene.reloadScene));

        if (info.NextButton)
        {
            var startMenu = nav.Add<StartMenu>();
            var next = style.IconButton(canvas, "NextButton", "Next", ArtNames.IconPlay, new Vector2(300, 100), SceneStyle.Mint,
                new Vector2(-200, 160), anchor: new Vector2(1, 0));
            next.Clicked.Bind(startMenu, nameof(StartMenu.StartGame));
        }

        // The pause panel covers the level's own controls while shown (see Finished).
        var pausePanel = SceneStyle.Group(canvas, PausePanelName);
        SceneStyle.Dimmer(pausePanel, "Dim");
        var card = style.Card(pausePanel, "Card", new Vector2(640, 640));
        style.Title(card.Owner, "Heading", "Paused", new Vector2(560, 90), 68, SceneStyle.Ink, new Vector2(0, 220));
        var resume = style.IconButton(card.Owner, "ResumeButton", "Resume", ArtNames.IconPlay, new Vector2(460, 110), SceneStyle.Mint, new Vector2(0, 80));
        var restart = style.IconButton(card.Owner, "RestartButton", "Restart", ArtNames.IconRestart, new Vector2(460, 110), SceneStyle.Sky, new Vector2(0, -50));
        var homeButton = style.IconButton(card.Owner, "HomeButton", "Home", ArtNames.IconHome, new Vector2(460, 110), SceneStyle.Grape, new Vector2(0, -180));
        pausePanel.SetActive(false);

        var pause = b.Object("PauseMenu").Add<PauseMenu>();
        b.Set(pause, "pauseMenu", pausePanel);
        pauseButton.Clicked.Bind(pause, nameof(PauseMenu.Pause));
        resume.Clicked.Bind(pause, nameof(PauseMenu.Resume));
        restart.Clicked.Bind(pause, nameof(PauseMenu.Restart));
        homeButton.Clicked.Bind(pause, nameof(PauseMenu.Home));

        var screen = b.Object("Screen");
        screen.Add<LetterboxEffect>();
        screen.Add<AutoRotate>();
        return new Frame(style, canvas, player, ground, nav);
    }

    /// <summary>The lawn's inner edges, seen from above: hedges stand just outside them.</summary>
    public static readonly (float Left, float Right, float Bottom, float Top) Field = (-9.5f, 9.5f, -4.4f, 2.9f);

    /// <summary>Where the lawn's cherries lie, away from the slime's start and the bugs' path.</summary>
    public static readonly Vector3[] FieldCherrySpots = [new(-6.5f, 1.6f, 0), new(0f, -0.5f, 0), new(6.5f, -3.2f, 0)];

    private static (SceneObject Player, SceneObject Ground) BuildWorld(SceneBuilder b, SceneStyle style)
    {
        SceneStyle.Camera(b, Color.FromHex("#A9E0FF"));

        Backdrop(b, style, "Sky", ArtNames.SkyBackground, new Vector3(0, 0, 0), 23f, 13f, -100);
        Backdrop(b, style, "Hills", ArtNames.HillsLayer, new Vector3(0, -2.2f, 0), 23f, 4.2f, -90);

        // The ground is one solid strip: on the layer "Ground" for the chaser and the ground circle,
        // and tagged "ground" for the keyboard mover. Side walls keep everyone in view.
        var ground = b.Object("Ground");
        ground.Tag = Tags.Ground;
        ground.Layer = GameLayers.Ground;
        ground.Add<BoxShape2D>().Size = new Vector2(25.25f, 2.02f);
        ground.Get<BoxShape2D>()!.Offset = new Vector2(0, GroundTop - 1.01f);
        foreach (var (name, x) in new[] { ("LeftWall", -WallX), ("RightWall", WallX) })
        {
            var wall = b.Object(name);
            wall.Position = new Vector3(x, 0, 0);
            wall.Add<BoxShape2D>().Size = new Vector2(1f, 30f);
        }
        var tile = style.Art(ArtNames.GroundTile);
        var dirt = style.Art(ArtNames.DirtTile);
        for (var i = -12; i <= 12; i++)
        {
            Piece(b, ground, $"Grass{i}", tile, new Vector3(i, -3.6f, 0), -10);
            Piece(b, ground, $"Dirt{i}", dirt, new Vector3(i, -4.6f, 0), -11);
        }

        var player = Slime(b, style, new Vector3(-4f, GroundTop, 0));

        Prop(b, style, "GoalFlag", ArtNames.GoalFlag, new Vector3(6.5f, -3.12f, 0), 1.4f);
        for (var i = 0; i < CherrySpots.Length; i++) Cherry(b, style, CherrySpots[i].Name, CherrySpots[i].At);
        Crate(b, style, new Vector3(3.5f, GroundTop, 0));
        return (player, ground);
    }

    /// <summary>
    /// A mown lawn seen from above, fenced on all four sides by hedges that stop the slime; the
    /// ground beyond the hedges is all hedge, so a camera that follows the slime shows no gap.
    /// </summary>
    private static (SceneObject Player, SceneObject Ground) BuildField(SceneBuilder b, SceneStyle style)
    {
        SceneStyle.Camera(b, Palette.GrassDeep);
        var (left, right, bottom, top) = Field;
        var white = style.Art(ArtNames.White);
        var lawn = b.Object("Lawn");
        const int stripes = 10;
        var stripe = (right - left) / stripes;
        for (var i = 0; i < stripes; i++)
            Patch(b, lawn, $"Stripe{i}", white, new Vector2(left + stripe * (i + 0.5f), (bottom + top) / 2), new Vector2(stripe, top - bottom),
                i % 2 == 0 ? Palette.Grass : Palette.GrassShade.Lighter(0.12f), -100);

        foreach (var (name, at, size) in new[]
        {
            ("LeftHedge", new Vector2(left - 0.5f, (bottom + top) / 2), new Vector2(1f, top - bottom + 2f)),
            ("RightHedge", new Vector2(right + 0.5f, (bottom + top) / 2), new Vector2(1f, top - bottom + 2f)),
            ("BottomHedge", new Vector2(0, bottom - 0.5f), new Vector2(right - left + 2f, 1f)),
            ("TopHedge", new Vector2(0, top + 0.5f), new Vector2(right - left + 2f, 1f)),
        })
        {
            // The collider lives on the object, unscaled: the drawing is its child.
            Patch(b, null, name, white, at, size, Palette.LeafDeep, -90).Add<BoxShape2D>().Size = size;
        }
        foreach (var (name, at) in new[] { ("RockA", new Vector3(-8.6f, -3.6f, 0)), ("RockB", new Vector3(8.5f, 2.1f, 0)), ("RockC", new Vector3(-0.8f, 2.2f, 0)) })
            Prop(b, style, name, ArtNames.Rock, at, 0.8f);

        var player = Slime(b, style, new Vector3(-4f, -1f, 0));
        for (var i = 0; i < CherrySpots.Length; i++) Cherry(b, style, CherrySpots[i].Name, FieldCherrySpots[i]);
        Crate(b, style, new Vector3(3.5f, 0.6f, 0));
        return (player, lawn);
    }

    private static SceneObject Slime(SceneBuilder b, SceneStyle style, Vector3 at)
    {
        var player = b.Object("Player");
        player.Layer = GameLayers.Player;
        player.Position = at;
        player.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var view = player.Add<SpriteView>();
        view.Sprite = style.Art(ArtNames.PibboIdle);
        // The slime's body: its feet are the object's place (the sprite's pivot).
        var body = player.Add<Body2D>();
        body.FixedRotation = true;
        var shape = player.Add<BoxShape2D>();
        shape.Size = new Vector2(0.7f, 0.6f);
        shape.Offset = new Vector2(0, 0.3f);
        shape.Friction = 0f; // no sticking to walls in a jump
        b.Object(GroundCheckName, player).LocalPosition = new Vector3(0, -0.02f, 0);
        var bob = player.Add<TriggerAnimator>();
        bob.Clips.Add(new TriggeredClip
        {
            Trigger = "Play",
            Frames = [.. new[] { ArtNames.PibboIdle1, ArtNames.PibboIdle2, ArtNames.PibboIdle3, ArtNames.PibboIdle }
                .Select(style.Art).OfType<Sprite>()],
            FrameTime = 0.15f,
        });
        bob.Clips.Add(new TriggeredClip
        {
            Trigger = "death",
            Frames = [.. new[] { ArtNames.PibboDeath }.Select(style.Art).OfType<Sprite>()],
            FrameTime = 0.6f,
            HoldAtEnd = true,
        });

        // The slime's pickup reach: a trigger, so it senses cherries without pushing on anything
        // the slime's own collider meets.
        var reach = player.Add<CircleShape2D>();
        reach.Radius = 0.4f;
        reach.Offset = new Vector2(0, 0.4f);
        reach.IsTrigger = true;
        return player;
    }

    private static void Crate(SceneBuilder b, SceneStyle style, Vector3 at)
    {
        var crate = Prop(b, style, "Crate", ArtNames.Crate, at, 0.9f);
        crate.Layer = GameLayers.Obstacle; // what the chaser jumps and the slime can stand on
        var box = crate.Add<BoxShape2D>();
        box.Size = new Vector2(0.84f, 0.86f);
        box.Offset = new Vector2(0, 0.48f);
    }

    /// <summary>A plain-coloured rectangle of the world (its drawing on a scaled child named "Look").</summary>
    private static SceneObject Patch(SceneBuilder b, SceneObject? parent, string name, Sprite? white, Vector2 at, Vector2 size, Color color, int order)
    {
        var o = b.Object(name, parent);
        o.Position = new Vector3(at, 0);
        var look = b.Object("Look", o);
        var v = look.Add<SpriteView>();
        (v.Sprite, v.Color, v.SortingOrder) = (white, color, order);
        if (white is not null) look.LocalScale = new Vector3(size.X / white.WorldSize.X, size.Y / white.WorldSize.Y, 1);
        return o;
    }

    /// <summary>Where a level's cherries hang: two at the slime's height along the path, one up for a jump.</summary>
    public static readonly (string Name, Vector3 At)[] CherrySpots =
    [
        ("Cherry1", new Vector3(-2f, -2.75f, 0)),
        ("Cherry2", new Vector3(0f, -2.75f, 0)),
        ("Cherry3", new Vector3(1.5f, -1.8f, 0)),
    ];

    private static void Cherry(SceneBuilder b, SceneStyle style, string name, Vector3 at)
    {
        var o = b.Object(name);
        o.Position = at;
        o.LocalScale = new Vector3(0.8f, 0.8f, 1);
        o.Tag = Tags.Cherry;
        o.Layer = GameLayers.Pickup;
        o.Add<SpriteView>().Sprite = style.Art(ArtNames.Cherry);
        // A floating body: it hangs where it is put, and lets the player's shape report the touch
        // whether or not the player has a body of its own.
        var body = o.Add<Body2D>();
        body.GravityScale = 0f;
        var shape = o.Add<CircleShape2D>();
        shape.Radius = 0.35f;
        shape.Offset = new Vector2(0, 0.35f);
        shape.IsTrigger = true;
    }

    private static void BuildPickupCounter(SceneBuilder b, SceneStyle style, SceneObject canvas, SceneObject player)
    {
        var card = style.Card(canvas, "GelcoinCounter", new Vector2(320, 100), new Vector2(0, -170), anchor: new Vector2(0.5f, 1));
        style.Icon(card.Owner, "Icon", ArtNames.IconGelcoin, 64, new Vector2(-110, 3));
        var label = style.Title(card.Owner, "CherriesText", "Gelcoin: 0", new Vector2(210, 60), 36, SceneStyle.Ink, new Vector2(35, 3), TextAlign.Left);
        var collector = player.Add<ItemCollector>();
        b.Set(collector, "cherriesText", label);
    }

    private static void BuildEquippedLook(SceneBuilder b, SceneStyle style, SceneObject canvas)
    {
        var card = style.Card(canvas, "EquippedLook", new Vector2(460, 150), new Vector2(-430, -185), anchor: new Vector2(1, 1));
        var portrait = style.Icon(card.Owner, "PlayerImage", ArtNames.PibboOverHead, 110, new Vector2(-155, 4));
        var pibbo = card.Owner.AddElement("PibboMoveset", new Vector2(250, 110), new Vector2(20, 0)).Owner;
        style.Title(pibbo, "Name", "Pibbo", new Vector2(250, 50), 36, SceneStyle.MintDeep, new Vector2(0, 24), TextAlign.Left);
        style.Text(pibbo, "Moves", "Hop and splat", new Vector2(250, 40), 26, SceneStyle.InkSoft, new Vector2(0, -22), TextAlign.Left);
        var magma = card.Owner.AddElement("MagmaMoveset", new Vector2(250, 110), new Vector2(20, 0)).Owner;
        style.Title(magma, "Name", "Magma", new Vector2(250, 50), 36, SceneStyle.Coral, new Vector2(0, 24), TextAlign.Left);
        style.Text(magma, "Moves", "Lava lob", new Vector2(250, 40), 26, SceneStyle.InkSoft, new Vector2(0, -22), TextAlign.Left);
        magma.SetActive(false);
        var refresh = style.RoundIcon(card.Owner, "RefreshLookButton", ArtNames.IconRestart, 70, SceneStyle.Sky, new Vector2(185, 0));

        var look = b.Object("EquippedSlime").Add<SlimeController>();
        look.playerImage = portrait;
        look.movesetPibbo = pibbo;
        look.movesetMagma = magma;
        refresh.Clicked.Bind(look, nameof(SlimeController.UpdatePlayerWithEquippedSlime));
    }

    private static void Backdrop(SceneBuilder b, SceneStyle style, string name, string sprite, Vector3 at, float width, float height, int order)
    {
        var o = b.Object(name);
        o.Position = at;
        var v = o.Add<SpriteView>();
        v.Sprite = style.Art(sprite);
        v.SortingOrder = order;
        if (v.Sprite is { } s) o.LocalScale = new Vector3(width / s.WorldSize.X, height / s.WorldSize.Y, 1);
    }

    private static void Piece(SceneBuilder b, SceneObject parent, string name, Sprite? sprite, Vector3 at, int order)
    {
        var o = b.Object(name, parent);
        o.Position = at;
        var v = o.Add<SpriteView>();
        v.Sprite = sprite;
        v.SortingOrder = order;
        if (sprite is not null) o.LocalScale = new Vector3(1.01f / sprite.WorldSize.X, 1.01f / sprite.WorldSize.Y, 1);
    }

    private static SceneObject Prop(SceneBuilder b, SceneStyle style, string name, string sprite, Vector3 at, float scale)
    {
        var o = b.Object(name);
        o.Position = at;
        o.LocalScale = new Vector3(scale, scale, 1);
        o.Add<SpriteView>().Sprite = style.Art(sprite);
        return o;
    }
}
