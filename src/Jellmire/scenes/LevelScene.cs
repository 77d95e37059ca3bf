using System.Numerics;
using Jellmire.Art;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Jellmire.Shell;

namespace Jellmire.Scenes;

/// <summary>
/// A level's frame: the meadow, the player's slime, the pause menu (pause, resume, restart,
/// home) and the way back to the main menu. The levels' own play lives on top of this.
/// </summary>
internal static class LevelScene
{
    public sealed record Info(string Title, string Subtitle, bool NextButton, bool Notice = false);

    /// <summary>What a level's own builder adds its play to.</summary>
    public sealed record Frame(Style Style, SceneObject Canvas, SceneObject Player, SceneObject Ground, SceneObject Navigation);

    public static Frame Build(SceneBuilder b, Info info)
    {
        var e = b.Engine;
        var style = new Style(e);
        var (player, ground) = BuildWorld(b, style);

        var canvas = e.AddCanvas("Canvas", matchHeight: 1f);
        var nav = b.Object("Navigation");
        var reload = nav.Add<ReloadScene>();

        var titleCard = style.Card(canvas, "TitleCard", new Vector2(640, 150), new Vector2(360, -185), anchor: new Vector2(0, 1));
        style.Title(titleCard.Owner, "LevelTitle", info.Title, new Vector2(580, 70), 52, Style.Ink, new Vector2(0, 22));
        style.Text(titleCard.Owner, "LevelSubtitle", info.Subtitle, new Vector2(580, 44), 30, Style.InkSoft, new Vector2(0, -35));

        if (info.Notice)
        {
            var note = style.Card(canvas, "Notice", new Vector2(820, 150), new Vector2(0, 120), Style.Cream.WithAlpha(0.92f));
            style.Text(note.Owner, "NoticeText", "The path ahead is still growing.\nPause any time, or head back to the menu.",
                new Vector2(760, 120), 32, Style.InkSoft).Wrap = true;
        }

        var pauseButton = style.RoundIcon(canvas, "PauseButton", ArtNames.IconPause, 120, Style.Sun, new Vector2(-130, -170), new Vector2(1, 1));
        var home = style.IconButton(canvas, "MainMenuButton", "Main Menu", ArtNames.IconHome, new Vector2(360, 100), Style.Grape,
            new Vector2(230, 160), anchor: new Vector2(0, 0));
        home.Clicked.Bind(reload, nameof(ReloadScene.reloadScene));

        if (info.NextButton)
        {
            var startMenu = nav.Add<StartMenu>();
            var next = style.IconButton(canvas, "NextButton", "Next", ArtNames.IconPlay, new Vector2(300, 100), Style.Mint,
                new Vector2(-200, 160), anchor: new Vector2(1, 0));
            next.Clicked.Bind(startMenu, nameof(StartMenu.StartGame));
        }

        // The pause panel comes last so it covers the level's own controls while shown.
        var pausePanel = Style.Group(canvas, "PausePanel");
        Style.Dimmer(pausePanel, "Dim");
        var card = style.Card(pausePanel, "Card", new Vector2(640, 640));
        style.Title(card.Owner, "Heading", "Paused", new Vector2(560, 90), 68, Style.Ink, new Vector2(0, 220));
        var resume = style.IconButton(card.Owner, "ResumeButton", "Resume", ArtNames.IconPlay, new Vector2(460, 110), Style.Mint, new Vector2(0, 80));
        var restart = style.IconButton(card.Owner, "RestartButton", "Restart", ArtNames.IconRestart, new Vector2(460, 110), Style.Sky, new Vector2(0, -50));
        var homeButton = style.IconButton(card.Owner, "HomeButton", "Home", ArtNames.IconHome, new Vector2(460, 110), Style.Grape, new Vector2(0, -180));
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

    private static (SceneObject Player, SceneObject Ground) BuildWorld(SceneBuilder b, Style style)
    {
        Style.Camera(b, Color.FromHex("#A9E0FF"));

        Backdrop(b, style, "Sky", ArtNames.SkyBackground, new Vector3(0, 0, 0), 23f, 13f, -100);
        Backdrop(b, style, "Hills", ArtNames.HillsLayer, new Vector3(0, -2.2f, 0), 23f, 4.2f, -90);

        var ground = b.Object("Ground");
        var tile = style.Art(ArtNames.GroundTile);
        var dirt = style.Art(ArtNames.DirtTile);
        for (var i = -12; i <= 12; i++)
        {
            Piece(b, ground, $"Grass{i}", tile, new Vector3(i, -3.6f, 0), -10);
            Piece(b, ground, $"Dirt{i}", dirt, new Vector3(i, -4.6f, 0), -11);
        }

        var player = b.Object("Player");
        player.Position = new Vector3(-4f, -3.12f, 0);
        player.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var view = player.Add<SpriteView>();
        view.Sprite = style.Art(ArtNames.PibboIdle);
        var bob = player.Add<TriggerAnimator>();
        bob.Clips.Add(new TriggeredClip
        {
            Trigger = "Play",
            Frames = [.. new[] { ArtNames.PibboIdle1, ArtNames.PibboIdle2, ArtNames.PibboIdle3, ArtNames.PibboIdle }
                .Select(style.Art).OfType<Sprite>()],
            FrameTime = 0.15f,
        });

        Prop(b, style, "GoalFlag", ArtNames.GoalFlag, new Vector3(6.5f, -3.12f, 0), 1.4f);
        Prop(b, style, "Cherry", ArtNames.Cherry, new Vector3(1.5f, -1.8f, 0), 0.8f);
        Prop(b, style, "Crate", ArtNames.Crate, new Vector3(3.5f, -2.67f, 0), 0.9f);
        return (player, ground);
    }

    private static void Backdrop(SceneBuilder b, Style style, string name, string sprite, Vector3 at, float width, float height, int order)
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

    private static void Prop(SceneBuilder b, Style style, string name, string sprite, Vector3 at, float scale)
    {
        var o = b.Object(name);
        o.Position = at;
        o.LocalScale = new Vector3(scale, scale, 1);
        o.Add<SpriteView>().Sprite = style.Art(sprite);
    }
}
