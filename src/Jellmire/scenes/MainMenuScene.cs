/*
 * Assembles the menu scene once, in code: Build creates the objects and hands them to the
 * components that run them afterwards. Panels come before the flow components, which take
 * references to them, and the out values of BuildPreparing and BuildMainMenu carry the bar, its
 * text and the profile parts to the wiring near the end. The order of the canvas's children is
 * also their draw order, so calls that add to the canvas can't be swapped freely. One curtain is
 * shared by both transitions, the account setup and the loading bar.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>
/// The main menu: the preparing-game panel with the start-up bar, the login panel with its forms,
/// the main-menu panel with the account bar, start button, level select and scene buttons, the
/// slime shop, the connection chip, and the curtain over them all; behind them a drifting backdrop with outlined slimes.
/// </summary>
internal static class MainMenuScene
{
    public const string NewsUrl = "https://jellmire.example/news";
    public const string HelpUrl = "https://jellmire.example/help";

    public static void Build(SceneBuilder b)
    {
        var e = b.Engine;
        var style = new SceneStyle(e);

        BuildWorld(b, style);

        var canvas = SceneStyle.Canvas(e);
        var preparing = BuildPreparing(canvas, style, out var slider, out var stage);
        var login = LoginForms.Build(b, canvas, style);
        var menu = BuildMainMenu(b, canvas, style, out var profile);
        var internet = BuildConnectionChip(b, canvas, style, menu);
        var shop = ShopPanel.Build(b, canvas, style);
        // Needs the shop first: the equip button comes from the Pibbo entry of shop.Slimes, so a
        // shop without that entry would stop the build here.
        EquipPanel.Build(b, menu, style, shop.Slimes[SlimeNames.Pibbo].Equip);

        // The curtain comes last among the canvas's children, so it draws over every panel and takes their clicks.
        var curtain = canvas.AddImage("Curtain", Vector2.Zero, Color.White, style.Art(ArtNames.Curtain));
        // Stretching has to come before the shift below, because the image is made with zero size
        // and only gets the canvas's width here.
        curtain.Element.Stretch();
        // Parks the curtain one full width to the left, out of view: on a canvas 1920 wide it
        // rests at -1920. Left at 0 it would cover the menu from the start.
        curtain.Element.AnchoredX = -curtain.Element.Width;

        var flow = b.Object("MenuFlow");
        var start = flow.Add<SceneTransition>();
        start.panel = curtain.Element;
        start.PreparingGamePanel = preparing;
        start.LoginPanel = login.Panel;
        start.MainMenuPanel = menu;

        // Uses the same curtain, login panel and menu panel as the transition above, so a change
        // to how either one leaves them affects the other.
        var toMenu = flow.Add<TransitionToMainMenu>();
        toMenu.panel = curtain.Element;
        toMenu.LoginPanel = login.Panel;
        toMenu.MainMenuPanel = menu;

        var rewards = RewardsPanel.Build(b, menu, style);
        AccountSetup.Build(b, canvas, style, login, menu, profile, shop, rewards, toMenu, curtain.Element);
        // AccountSetup.Build is given the canvas after the curtain was added, so whatever it adds
        // there would lie above the curtain. Moving the curtain to the end again restores the
        // cover.
        curtain.Owner.MoveToLast();

        // Wired late because it joins pieces from several builders: the start transition, the
        // connection chip's holder, and the slider and text of the preparing panel.
        var bar = flow.Add<LoadingBarController>();
        bar.sceneTransition = start;
        bar.panelRect = curtain.Element;
        bar.TransitionInternetPanel = internet;
        bar.loadingBar = slider;
        bar.loadingText = stage;

        var screen = b.Object("Screen");
        screen.Add<LetterboxEffect>();
        screen.Add<AutoRotate>();

        var music = b.Object("GameMusic");
        music.Tag = Tags.GameMusic;
        music.Add<DoNotDestroy>();
        var source = music.Add<MusicSource>();
        source.Clip = MusicLoop.Menu;
        source.Volume = 0.45f;
    }

    /// <summary>
    /// Depth comes from SortingOrder, not from the order of the calls: the backdrop is at -100, the
    /// drifting pattern at -50, and the mascots keep the default order.
    /// </summary>
    private static void BuildWorld(SceneBuilder b, SceneStyle style)
    {
        Backdrop(b, style);

        var pattern = b.Template("ScrollObject");
        var patternView = pattern.Add<SpriteView>();
        patternView.SortingOrder = -50;
        // The pattern needs both pictures. If either fails to load, the template's view simply has
        // no sprite, and the scroller below is still built with it.
        if (style.Art(ArtNames.ScrollDrop) is { } drop && style.Art(ArtNames.ScrollSparkle) is { } sparkle)
            patternView.Sprite = ScrollPattern.Menu(drop, sparkle);

        var scroller = b.Object("ScrollingBackground").Add<InfiniteDiagonalScrollingBackground>();
        scroller.scrollObjectTemplate = pattern;
        scroller.scrollSpeed = 0.35f;
        // One pattern already fills the view; the clock only tops it up now and then.
        scroller.numObjects = 1;
        scroller.spawnDelay = 30f;

        // The two mascots mirror each other: the same height, x at -6.9 and 6.9, and the right one
        // flipped. Move them as a pair.
        Mascot(b, style, "PibboMascot", ArtNames.PibboIdle, new Vector3(-6.9f, -4.0f, 0), flip: false, Color.FromHex("#FFF6E5"));
        Mascot(b, style, "MagmaMascot", ArtNames.MagmaIdle, new Vector3(6.9f, -4.0f, 0), flip: true, Color.FromHex("#FFF6E5"));
    }

    /// <summary>The camera and the title backdrop behind the menu's panels.</summary>
    public static void Backdrop(SceneBuilder b, SceneStyle style)
    {
        SceneStyle.Camera(b, Color.FromHex("#3A8FB7"));
        var backdrop = b.Object("Backdrop");
        var view = backdrop.Add<SpriteView>();
        view.Sprite = style.Art(ArtNames.TitleBackdrop);
        view.SortingOrder = -100;
        // Scales each axis by wanted size over sprite size, so a picture 11.5 units wide gets 2
        // and ends up 23 wide. The 23 x 13 result overfills the camera's view, which is 10 high
        // and about 17.8 wide at 16:9. The axes are scaled apart, so a picture of another shape is
        // distorted. Without a sprite there is no size to divide by, and the scale is left alone.
        if (view.Sprite is { } s) backdrop.LocalScale = new Vector3(23f / s.WorldSize.X, 13f / s.WorldSize.Y, 1);
    }

    private static void Mascot(SceneBuilder b, SceneStyle style, string name, string sprite, Vector3 at, bool flip, Color outline)
    {
        var o = b.Object(name);
        o.Position = at;
        o.LocalScale = new Vector3(1.35f, 1.35f, 1); // small enough to stand under the button columns
        var view = o.Add<SpriteView>();
        view.Sprite = style.Art(sprite);
        view.FlipX = flip;
        var so = o.Add<SpriteOutline>();
        // Set takes the field's name as text, so renaming outlineColor or outlineThickness in
        // SpriteOutline won't be caught by the compiler here.
        b.Set(so, "outlineColor", outline);
        b.Set(so, "outlineThickness", 5f);
    }

    /// <summary>
    /// The panel is left active, unlike the main menu's, so it is there as soon as the scene
    /// starts. The slider and the stage text go back to Build, which passes them to the loading
    /// bar.
    /// </summary>
    private static SceneObject BuildPreparing(SceneObject canvas, SceneStyle style, out UiSlider slider, out RichTextLabel stage)
    {
        var panel = SceneStyle.Group(canvas, "PreparingGamePanel");
        var card = style.Card(panel, "Card", new Vector2(1060, 780), new Vector2(0, 0), SceneStyle.Cream.WithAlpha(0.94f));
        // The title below is a child of this logo, so its offset counts from the logo's centre:
        // -0.36 * 460 + 4 is about -162, or about -37 on the card. Resizing the logo means
        // changing the 460 in both places.
        var logo = style.Icon(card.Owner, "Logo", ArtNames.SplashLogo, 460, new Vector2(0, 125));
        // The logo's ribbon sits 0.36 of its height below its centre; the name is written on it.
        style.Title(logo.Owner, "Title", "Jellmire", new Vector2(330, 70), 56, SceneStyle.Ink, new Vector2(0, -0.36f * 460 + 4));
        slider = card.Owner.AddSlider("LoadingBar", new Vector2(760, 46), SceneStyle.CreamShade, SceneStyle.Mint, Color.White,
            style.Art(ArtNames.UiProgressFrame), at: new Vector2(0, -200));
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // The bar only shows progress on a 0 to 1 scale; the player must not be able to drag it,
        // which is also why its handle is hidden below.
        slider.Interactable = false;
        slider.Value = 0f;
        if (slider.Owner.FindChild("Handle") is { } handle) handle.SetActive(false);
        stage = style.RichText(card.Owner, "LoadingText", "", new Vector2(900, 60), 38, SceneStyle.InkSoft, new Vector2(0, -280));
        return panel;
    }

    private static SceneObject BuildMainMenu(SceneBuilder b, SceneObject canvas, SceneStyle style, out ProfilePanel.Parts profile)
    {
        var panel = SceneStyle.Group(canvas, "MainMenuPanel");
        // Hidden until a transition shows it. Everything under it is still built and bound now,
        // while it is inactive.
        panel.SetActive(false);
        // The navigation components sit on an object outside the panel, so hiding the panel
        // doesn't deactivate them.
        var nav = b.Object("Navigation");
        var startMenu = nav.Add<StartMenu>();
        var adventure = nav.Add<loadLevel1>();
        var practice = nav.Add<SceneLoader>();
        var links = nav.Add<URLManager>();

        profile = ProfilePanel.Build(panel, style);

        // Centre: the way into the game.
        var hub = style.Card(panel, "PlayCard", new Vector2(760, 660), new Vector2(0, -50));
        style.Title(hub.Owner, "Heading", "Ready to bounce?", new Vector2(680, 80), 56, SceneStyle.Ink, new Vector2(0, 235));
        var play = style.IconButton(hub.Owner, "StartButton", "Play", ArtNames.IconPlay, new Vector2(560, 140), SceneStyle.Mint, new Vector2(0, 95), fontSize: 60);
        play.Clicked.Bind(startMenu, nameof(StartMenu.StartGame));

        var levelsButton = style.IconButton(hub.Owner, "LevelsButton", "Levels", ArtNames.IconStar, new Vector2(560, 100), SceneStyle.Grape, new Vector2(0, -40));
        // The paired buttons line up with the wide ones above: 272 wide at -144 and 144, they
        // reach from -280 to 280, the 560 of the Play button, with a gap of 16 between them. A new
        // width needs new offsets.
        var adventureButton = style.IconButton(hub.Owner, "AdventureButton", "Adventure", ArtNames.IconTrophy, new Vector2(272, 96), SceneStyle.Sky, new Vector2(-144, -160), fontSize: 32);
        adventureButton.Clicked.Bind(adventure, nameof(loadLevel1.loadScene));
        var practiceButton = style.IconButton(hub.Owner, "PracticeButton", "Practice", ArtNames.IconRestart, new Vector2(272, 96), SceneStyle.Sky, new Vector2(144, -160), fontSize: 32);
        practiceButton.Clicked.Bind(practice, nameof(SceneLoader.LoadLevel1Adventure));

        var news = style.IconButton(hub.Owner, "NewsButton", "News", ArtNames.IconLink, new Vector2(272, 80), SceneStyle.InkSoft, new Vector2(-144, -262), fontSize: 30);
        news.Clicked.Bind(links, nameof(URLManager.OpenURL), NewsUrl);
        var help = style.IconButton(hub.Owner, "HelpButton", "Help", ArtNames.IconLink, new Vector2(272, 80), SceneStyle.InkSoft, new Vector2(144, -262), fontSize: 30);
        help.Clicked.Bind(links, nameof(URLManager.OpenURL), HelpUrl);

        // Added after the play card and centred on the same spot, so the level select draws over
        // it.
        BuildLevelSelect(b, panel, style, levelsButton);
        FriendsPanel.Build(b, panel, style);
        EarlierLoginScene.BuildMenuLink(b, panel, style);
        return panel;
    }

    private static void BuildLevelSelect(SceneBuilder b, SceneObject menu, SceneStyle style, UiButton opener)
    {
        var pop = style.Card(menu, "LevelSelect", new Vector2(900, 640), new Vector2(0, -50));
        // The component that opens and closes the card sits on the card itself; the Levels button,
        // which lies outside it, and the close button inside both call it.
        var popper = pop.Owner.Add<playPanelTransition>();
        opener.Clicked.Bind(popper, nameof(playPanelTransition.Open));
        style.Title(pop.Owner, "Heading", "Choose a level", new Vector2(700, 80), 56, SceneStyle.Ink, new Vector2(0, 225));
        var close = style.RoundIcon(pop.Owner, "CloseButton", ArtNames.IconClose, 96, SceneStyle.Coral, new Vector2(-70, -70), new Vector2(1, 1));
        close.Clicked.Bind(popper, nameof(playPanelTransition.Close));

        // The size fits three columns and two rows exactly: 3 * 230 + 2 * 45 = 780 and 2 * 170 +
        // 40 = 380. More than six levels would need a third row and a taller grid.
        var grid = pop.Owner.AddElement("Grid", new Vector2(780, 380), new Vector2(0, -40));
        var layout = grid.Owner.Add<GridLayout>();
        layout.CellSize = new Vector2(230, 170);
        layout.CellSpacing = new Vector2(45, 40);
        layout.Columns = 3;
        layout.Alignment = BlockAlign.Center;

        var select = b.Object("LevelSelectMenu").Add<levelmenu1>();
        var buttons = new UiButton[GameScenes.LevelCount];
        for (var i = 0; i < buttons.Length; i++)
        {
            // Levels count from 1 and the array from 0: index 0 makes Level1Button, shows "1" and
            // opens level 1.
            var n = i + 1;
            var btn = style.Button(grid.Owner, $"Level{n}Button", n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(230, 170), i % 2 == 0 ? SceneStyle.Mint : SceneStyle.Sky, fontSize: 72);
            // The number is bound as a value for each button, so a click opens that button's own
            // level and not the loop's last one.
            btn.Clicked.Bind(select, nameof(levelmenu1.OpenLevel), n);
            buttons[i] = btn;
        }
        select.buttons = buttons;
    }

    /// <summary>
    /// Returns the holder, not the chip inside it: the loading bar gets the holder, while the
    /// manager gets both, the chip as panelRect and the holder as TransitionInternetPanel.
    /// </summary>
    private static SceneObject BuildConnectionChip(SceneBuilder b, SceneObject canvas, SceneStyle style, SceneObject menu)
    {
        // Shown at start by the loading bar; once told the server is up, it slides away to the right.
        var holder = canvas.AddElement("TransitionInternetPanel", new Vector2(450, 100), new Vector2(-265, -180), new Vector2(1, 1));
        var chip = style.Card(holder.Owner, "StatusChip", new Vector2(450, 100), tint: SceneStyle.Night.WithAlpha(0.9f));
        // Turns the whole chip into a button, with the card as its image. Clicking it asks for a
        // status update, while the Connect button on top of it calls SetConnected with true.
        var check = chip.Owner.Add<UiButton>();
        check.TargetImage = chip;
        style.Icon(chip.Owner, "Wifi", ArtNames.IconWifi, 56, new Vector2(-180, 2));
        var status = style.RichText(chip.Owner, "StatusText", "Server status", new Vector2(230, 56), 26, SceneStyle.Cream,
            new Vector2(-25, 2), TextAlign.Left);
        // Status messages vary in length, so the text may shrink from 26 down to 16 to stay on its
        // single line.
        status.AutoSize = true;
        status.MinFontSize = 16;
        status.Wrap = false;
        var connect = style.Button(chip.Owner, "ConnectButton", "Connect", new Vector2(150, 70), SceneStyle.Mint, new Vector2(140, 2), fontSize: 26);

        var manager = b.Object("Connection").Add<ConnectionManager>();
        manager.statusText = status;
        manager.panelRect = chip.Element;
        manager.MainMenuPanel = menu;
        manager.TransitionInternetPanel = holder.Owner;
        check.Clicked.Bind(manager, nameof(ConnectionManager.TransitionUpdateStatus));
        connect.Clicked.Bind(manager, nameof(ConnectionManager.SetConnected), true);
        return holder.Owner;
    }
}
