/*
 * Builds a demo scene in code: slimes in a world, and a canvas with a top bar, a sign-in card, a
 * tabbed card and a joystick. Build makes the shared sprites and the world, then hands the canvas
 * and sprites to two helpers that fill the cards. Three components add behaviour: SignInForm
 * answers the form, TabSwitcher shows one tab at a time, and SlimeWalker moves the player. They
 * get their references through public fields set after Add, and TabSwitcher needs its lists filled
 * by the time OnStart runs.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Desktop.Fixture;

/// <summary>
/// A small scene with every element kind, for the window test and for looking at the toolkit:
/// a world with outlined slimes, a sign-in form, tabs with a shop grid, a friends list and a
/// slider, rich and plain text, and the joystick that walks the slime.
/// </summary>
internal static class FixtureScene
{
    public static readonly Color Ink = Color.FromHex("#263238");
    public static readonly Color Cream = Color.FromHex("#FBF6EC");
    public static readonly Color Mint = Color.FromHex("#3DBE7A");
    public static readonly Color Sky = Color.FromHex("#4A90E2");
    public static readonly Color Night = Color.FromHex("#1D2B44");
    public static readonly Color Sun = Color.FromHex("#FFC857");

    public static void Build(SceneBuilder b)
    {
        var e = b.Engine;
        var panel = FixtureArt.Rounded("panel", 24);
        var button = FixtureArt.ButtonShape("button", 18);
        var field = FixtureArt.Rounded("field", 12);
        var circle = FixtureArt.Circle("circle", 128);
        var ring = FixtureArt.Circle("ring", 256, ring: 10);
        var coin = FixtureArt.Coin("coin");
        var pibbo = FixtureArt.Slime("Pibbo", Color.FromHex("#5ED6A4"));
        var magma = FixtureArt.Slime("Magma", Color.FromHex("#FF7A45"));
        var bubble = FixtureArt.Slime("Bubble", Color.FromHex("#6FB7FF"));
        var quartzel = FixtureArt.Slime("Quartzel", Color.FromHex("#C792EA"));
        // The slimes and the coin are registered with the engine, while the panel, button, field
        // and circle shapes are only handed on as references.
        foreach (var s in new[] { pibbo, magma, bubble, quartzel, coin }) e.Sprites.Register(s);

        // ---- world ----
        var cam = b.Object("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        var camera = cam.Add<WorldCamera>();
        camera.HalfHeight = 5f;
        camera.Background = Color.FromHex("#2A3F5F");

        var ground = b.Object("Ground");
        ground.Position = new Vector3(0, -4.2f, 0);
        ground.LocalScale = new Vector3(3.2f, 1.6f, 1);
        ground.Add<SpriteView>().Sprite = FixtureArt.Ground("ground");

        // SignInForm.SignIn finds this object by the name "Pibbo". If the name changes, the lookup
        // gives null and the bounce silently stops.
        var player = b.Object("Pibbo");
        player.Position = new Vector3(1.5f, -3.1f, 0);
        player.LocalScale = new Vector3(1.3f, 1.3f, 1);
        var playerView = player.Add<SpriteView>();
        playerView.Sprite = pibbo;
        // Above the friend's 1, which puts the player in front when it walks across the other
        // slime.
        playerView.SortingOrder = 2;
        var outline = e.Shaders.Lookup("Custom/SpriteOutlineShader")!;
        playerView.Material = new RenderMaterial(outline);
        var block = new ShaderValues();
        // The view's current values are read into the block first, so writing it back carries them
        // along with the two outline values.
        playerView.ReadProperties(block);
        block.SetColor("_OutlineColor", Color.FromHex("#FFF3B0"));
        block.SetFloat("_OutlineThickness", 4f);
        playerView.WriteProperties(block);
        var bob = player.Add<TriggerAnimator>();
        // The trigger name must match the one SignInForm sets. The first and last keys both hold
        // 1, so the pose ends where it began after rising to 1.15 and dipping to 0.95.
        bob.Clips.Add(new TriggeredClip
        {
            Trigger = "Play",
            Keys = [PoseKey.At(0f, 1f), PoseKey.At(0.12f, 1.15f), PoseKey.At(0.3f, 0.95f), PoseKey.At(0.45f, 1f)],
        });

        var friend = b.Object("Magma");
        friend.Position = new Vector3(0.2f, -3.15f, 0);
        friend.LocalScale = new Vector3(1.0f, 1.0f, 1);
        var friendView = friend.Add<SpriteView>();
        friendView.Sprite = magma;
        friendView.FlipX = true;
        friendView.SortingOrder = 1;

        // ---- canvas ----
        var canvas = e.AddCanvas("Canvas");

        var top = canvas.AddImage("TopBar", new Vector2(0, 120), Night.WithAlpha(0.92f), panel, ImageMode.Sliced,
            anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        // Replaces the centred anchor given above with one that spans the canvas width.
        // SizeOffset.X is then relative to that width, so a canvas 1000 wide gives a bar of 960
        // with 20 free on either side. Y is not stretched, so 110 is the plain height.
        top.Element.AnchorMin = new Vector2(0, 1);
        top.Element.AnchorMax = new Vector2(1, 1);
        top.Element.SizeOffset = new Vector2(-40, 110);
        top.Element.AnchoredPosition = new Vector2(0, -20);
        // The position is that of the label's centre, so 40 + 450 adds half of the 900 width and
        // puts the left edge 40 into the bar. The other sums of this form work the same way.
        var title = top.Owner.AddRichLabel("Title", "<b>Jellmire</b>  <color=#7FE3C4>toolkit tour</color>", new Vector2(900, 80), 48,
            Color.White, TextAlign.Left, at: new Vector2(40 + 450, 0), anchor: new Vector2(0, 0.5f));
        title.Owner.Name = "Title";
        var coinIcon = top.Owner.AddImage("Coin", new Vector2(64, 64), Color.White, coin, at: new Vector2(-300, 0), anchor: new Vector2(1, 0.5f));
        coinIcon.PreserveAspect = true;
        top.Owner.AddLabel("Gelcoins", "GX 1,250", new Vector2(220, 64), 40, Sun, TextAlign.Left, at: new Vector2(-150, 0), anchor: new Vector2(1, 0.5f)).Bold = true;

        BuildLoginPanel(canvas, panel, button, field);
        BuildTabsPanel(canvas, panel, button, circle, [pibbo, magma, bubble, quartzel]);

        var stick = canvas.AddJoystick("Joystick", 180, Color.White.WithAlpha(0.35f), Color.White.WithAlpha(0.9f), ring,
            at: new Vector2(-202, 165), anchor: new Vector2(0.5f, 0f));
        stick.Owner.Require<UiImage>().Sprite = ring;
        stick.Knob!.Owner.Require<UiImage>().Sprite = circle;
        canvas.AddLabel("StickHint", "drag to walk", new Vector2(260, 40), 26, Color.White.WithAlpha(0.85f), at: new Vector2(-202, 45), anchor: new Vector2(0.5f, 0f));

        // The walker reads the stick each frame and falls back to the keyboard when it has none or
        // the stick is centred.
        var mover = player.Add<SlimeWalker>();
        mover.Stick = stick;
    }

    private static void BuildLoginPanel(SceneObject canvas, Sprite panel, Sprite button, Sprite field)
    {
        var card = canvas.AddImage("LoginPanel", new Vector2(600, 700), Cream, panel, ImageMode.Sliced,
            at: new Vector2(40 + 300, -40), anchor: new Vector2(0, 0.5f));
        // The rows are 520 wide, the card's 600 less 40 on both sides. Their heights add up to
        // 488, six gaps of 22 add 132 and the padding 70, which makes 690 of the card's 700, so
        // another row needs a taller card.
        var col = card.Owner.Add<ColumnLayout>();
        col.Padding = new Padding(40, 40, 40, 30);
        col.Spacing = 22;
        col.Alignment = BlockAlign.Top;

        var heading = card.Owner.AddLabel("Heading", "Sign in", new Vector2(520, 70), 52, Ink, TextAlign.Left);
        heading.Bold = true;
        card.Owner.AddRichLabel("Subtitle", "Your slimes are <b>waiting</b> for you.", new Vector2(520, 40), 28, Ink.WithAlpha(0.7f), TextAlign.Left);

        var email = card.Owner.AddTextInput("Email", "Email", new Vector2(520, 76), Color.FromHex("#EDE6D8"), field, 32);
        var password = card.Owner.AddTextInput("Password", "Password", new Vector2(520, 76), Color.FromHex("#EDE6D8"), field, 32);
        password.Masked = true;
        var code = card.Owner.AddRichTextInput("FriendCode", "Friend code (optional)", new Vector2(520, 76), Color.FromHex("#EDE6D8"), field, 32);
        code.CharacterLimit = 12;

        // The two buttons and the gap fill the row exactly: 300 + 20 + 200 = 520.
        var row = card.Owner.AddElement("Buttons", new Vector2(520, 90));
        var rowLayout = row.Owner.Add<RowLayout>();
        rowLayout.Spacing = 20;
        var signIn = row.Owner.AddButton("SignIn", "Sign in", new Vector2(300, 90), Mint, button, 38);
        signIn.Owner.Require<UiImage>().Mode = ImageMode.Sliced;
        // Relies on AddButton naming its text child "Label".
        signIn.Owner.FindChild("Label")!.Require<TextLabel>().Bold = true;
        var locked = row.Owner.AddButton("Locked", "Locked", new Vector2(200, 90), Sky, button, 32);
        locked.Interactable = false;

        var statusRow = card.Owner.AddElement("StatusRow", new Vector2(520, 60));
        var light = statusRow.Owner.AddImage("StatusLight", new Vector2(36, 36), Color.FromHex("#B0B7C3"), FixtureArt.Circle("dot", 64),
            at: new Vector2(18, 0), anchor: new Vector2(0, 0.5f));
        // The text starts 60 from the left, clear of the light, which covers 0 to 36, and ends at
        // the row's full 520.
        var status = statusRow.Owner.AddLabel("Status", "Not signed in", new Vector2(460, 56), 30, Ink, TextAlign.Left,
            at: new Vector2(60 + 230, 0), anchor: new Vector2(0, 0.5f));
        status.AutoSize = true;
        status.Wrap = false;

        // The form is given the email field only, so the password and friend code play no part in
        // what SignIn shows.
        var form = card.Owner.Add<SignInForm>();
        form.Email = email;
        form.Status = status;
        form.Light = light;
        // The button and submitting the email field both lead to the same method.
        signIn.Clicked.Bind(form, nameof(SignInForm.SignIn));
        email.Submitted.AddListener(_ => form.SignIn());
        // Window tests that type with the real keyboard read the field from the output.
        email.TextChanged.AddListener(t => email.Engine.Log.Info("Email field: " + t));
    }

    private static void BuildTabsPanel(SceneObject canvas, Sprite panel, Sprite button, Sprite circle, Sprite[] slimes)
    {
        var card = canvas.AddImage("ShopPanel", new Vector2(640, 700), Night.WithAlpha(0.9f), panel, ImageMode.Sliced,
            at: new Vector2(-40 - 320, -40), anchor: new Vector2(1, 0.5f));

        // Three tabs of 180 and two gaps of 12 take 564 of the 580 available.
        var tabs = card.Owner.AddElement("Tabs", new Vector2(580, 80), at: new Vector2(0, -30), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        var row = tabs.Owner.Add<RowLayout>();
        row.Spacing = 12;
        row.Alignment = BlockAlign.Center;
        var switcher = card.Owner.Add<TabSwitcher>();
        string[] names = ["Shop", "Friends", "Rewards"];
        foreach (var n in names)
        {
            var t = tabs.Owner.AddButton(n + "Tab", n, new Vector2(180, 76), Color.White, button, 32);
            // Show uses one index for both lists, so the buttons must be added in the same order
            // as the panels at the end of this method.
            switcher.Buttons.Add(t);
        }

        // Stretched over the card and then shrunk to 580 by 550. Moving it down by 55 leaves 20
        // free below and 130 above, which clears the tab row that ends 110 below the card's top.
        var body = card.Owner.AddElement("Body", Vector2.Zero);
        body.AnchorMin = new Vector2(0, 0);
        body.AnchorMax = new Vector2(1, 1);
        body.SizeOffset = new Vector2(-60, -150);
        body.AnchoredPosition = new Vector2(0, -55);

        // Shop: a grid of slime cards.
        var shop = body.Owner.AddFill("ShopTab");
        var grid = shop.Owner.Add<GridLayout>();
        // Three cells and two gaps need 560 of the body's 580, so the six cards fall into two
        // rows, 456 high with their gap.
        grid.CellSize = new Vector2(180, 220);
        grid.CellSpacing = new Vector2(10, 16);
        grid.Alignment = BlockAlign.Top;
        string[] prices = ["Owned", "GX 300", "GX 450", "FZ 20", "GX 900", "FZ 45"];
        for (var i = 0; i < 6; i++)
        {
            // The size is zero because the grid gives each card its cell size.
            var cardImg = shop.Owner.AddImage($"Slime{i}", Vector2.Zero, Color.White.WithAlpha(0.1f), panel, ImageMode.Sliced);
            cardImg.SliceScale = 2f;
            // The remainder wraps round the four slimes, so cards 4 and 5 show the first two
            // again.
            var pic = cardImg.Owner.AddImage("Picture", new Vector2(150, 120), Color.White, slimes[i % slimes.Length], at: new Vector2(0, 30));
            pic.PreserveAspect = true;
            cardImg.Owner.AddRichLabel("Price", i == 0 ? "<color=#7FE3C4>Owned</color>" : prices[i], new Vector2(170, 40), 28, Color.White, at: new Vector2(0, -75));
            if (i == 2)
            {
                var ribbon = cardImg.Owner.AddImage("New", new Vector2(90, 30), Color.FromHex("#FF5D73"), at: new Vector2(58, 88));
                ribbon.Owner.RotationZ = -20f;
                // Keeps the ribbon from taking pointer hits meant for the card beneath it.
                ribbon.RaycastTarget = false;
                ribbon.Owner.AddLabel("Label", "NEW", new Vector2(90, 30), 20, Color.White).Bold = true;
            }
        }

        // Friends: a scrolling list.
        var friends = body.Owner.AddImage("FriendsTab", Vector2.Zero, Color.White.WithAlpha(0.06f));
        friends.Element.Stretch();
        friends.Owner.Add<ScrollArea>();
        var content = friends.Owner.AddElement("Content", new Vector2(0, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
        // Pinned to the top edge and stretched across, with the height left to FitToContent.
        // Twelve rows of 70, eleven gaps of 8 and 20 of padding make 948, more than the 550 of the
        // body, so the list has something to scroll.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeOffset = Vector2.Zero;
        var list = content.Owner.Add<ColumnLayout>();
        list.FitToContent = true;
        list.FillCrossAxis = true;
        list.Spacing = 8;
        list.Padding = Padding.All(10);
        string[] people = ["Ada", "Bo", "Cyra", "Dax", "Elin", "Finn", "Gus", "Hana", "Ivo", "Juno", "Kai", "Lumi"];
        foreach (var p in people)
        {
            // The width of zero is filled in by the column's FillCrossAxis, while the height of 70
            // is kept.
            var r = content.Owner.AddImage("Friend_" + p, new Vector2(0, 70), Color.White.WithAlpha(0.12f), panel, ImageMode.Sliced);
            r.SliceScale = 2f;
            r.Owner.AddImage("Avatar", new Vector2(50, 50), Color.FromHex("#7FE3C4"), circle, at: new Vector2(40, 0), anchor: new Vector2(0, 0.5f));
            r.Owner.AddLabel("FriendNameText", p, new Vector2(300, 50), 30, Color.White, TextAlign.Left, at: new Vector2(80 + 150, 0), anchor: new Vector2(0, 0.5f));
        }

        // Rewards: a slider and rich text.
        var rewards = body.Owner.AddFill("RewardsTab");
        var col = rewards.Owner.Add<ColumnLayout>();
        col.Spacing = 30;
        col.Padding = new Padding(20, 20, 40, 20);
        col.Alignment = BlockAlign.Top;
        rewards.Owner.AddRichLabel("Day", "Daily reward: <b>day 4</b> of 7", new Vector2(540, 50), 34, Color.White, TextAlign.Left);
        var slider = rewards.Owner.AddSlider("Progress", new Vector2(540, 28), Color.White.WithAlpha(0.15f), Sun, Color.White, FixtureArt.Rounded("bar", 12), circle);
        // Matches "day 4 of 7" in the label above, about 0.57. The float operands matter, as whole
        // numbers would divide to 0.
        slider.Value = 4f / 7f;
        rewards.Owner.AddRichLabel("Next", "Next: <color=#FFC857>GX 150</color> in 03:12:45", new Vector2(540, 40), 28, Color.White.WithAlpha(0.8f), TextAlign.Left);

        // Same order as the names array, which fixes the button order.
        switcher.Panels.AddRange([shop.Owner, friends.Owner, rewards.Owner]);
    }
}

/// <summary>The form's sign-in button: shows who signed in and lights the status dot.</summary>
public sealed class SignInForm : Component
{
    public TextInput? Email;
    public TextLabel? Status;
    public UiImage? Light;

    /// <summary>
    /// Email may be missing and then counts as empty, as does text of spaces only, but Status and
    /// Light must be set. The result is shown locally, with no request sent, and the slime bounces
    /// in both cases.
    /// </summary>
    public void SignIn()
    {
        var who = Email?.Text.Trim() ?? "";
        Status!.Text = who.Length == 0 ? "Enter your email first" : $"Welcome back, {who}!";
        Light!.Color = who.Length == 0 ? Color.FromHex("#FF5D73") : Color.FromHex("#3DBE7A");
        Engine.FindObject("Pibbo")?.Get<TriggerAnimator>()?.SetTrigger("Play");
    }
}

/// <summary>Toggle-like tabs: one panel shown, its button highlighted.</summary>
public sealed class TabSwitcher : Component
{
    public List<UiButton> Buttons = [];
    public List<SceneObject> Panels = [];
    public Color Selected = Color.FromHex("#FFC857");
    public Color Unselected = Color.FromHex("#5B6B86");

    protected override void OnStart()
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            // A copy for each pass, because the lambdas would otherwise share i and, once the loop
            // has ended, all call Show with the button count.
            var index = i;
            Buttons[i].Clicked.AddListener(() => Show(index));
        }
        // Brings panels and button colours into step before the first click.
        Show(0);
    }

    /// <summary>
    /// Needs at least as many buttons as panels, since the loop counts panels and indexes both
    /// lists. An index outside the range hides all the panels.
    /// </summary>
    public void Show(int index)
    {
        for (var i = 0; i < Panels.Count; i++)
        {
            Panels[i].SetActive(i == index);
            Buttons[i].Owner.Require<UiImage>().Color = i == index ? Selected : Unselected;
        }
    }
}

/// <summary>Walks the slime with the joystick or the arrow keys, facing where it goes.</summary>
public sealed class SlimeWalker : Component
{
    public FixedJoystick? Stick;
    public float Speed = 3f;

    /// <summary>
    /// Right minus left, so holding both directions gives 0 and the slime stands still.
    /// </summary>
    private float Keyboard() =>
        (Engine.Input.KeyHeld(Key.Right) || Engine.Input.KeyHeld(Key.D) ? 1f : 0f) - (Engine.Input.KeyHeld(Key.Left) || Engine.Input.KeyHeld(Key.A) ? 1f : 0f);

    protected override void OnFrame()
    {
        // A deflected stick wins over the keys; the two are not added together.
        var h = Stick is { } s && s.Horizontal != 0 ? s.Horizontal : Keyboard();
        // Returning early leaves FlipX alone, so the slime keeps facing the way it last walked.
        if (h == 0) return;
        var p = Owner.Position;
        // Scaling by frame time makes the speed independent of the frame rate: at full tilt and 60
        // frames a second a step is 3 / 60 = 0.05. The clamp stops the slime at 6 on either side
        // of the centre.
        p.X = Math.Clamp(p.X + h * Speed * Time.FrameTime, -6f, 6f);
        // Vector3 is a value type, so p is a copy and the move takes effect only when it is
        // assigned back.
        Owner.Position = p;
        if (Owner.Get<SpriteView>() is { } v) v.FlipX = h < 0;
    }
}
