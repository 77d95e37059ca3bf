/*
 * Lists the game's sprites with their size, scale, pivot, slice border and painter, and offers
 * them to a SpriteLibrary. Register walks Catalog, whose first use runs BuildCatalog; that step
 * stores delegates and paints nothing. When a sprite is needed, Make runs its painter, checks the
 * canvas against the declared size and turns it into a Sprite. A new sprite therefore needs a name
 * in ArtNames, a painter and a World or Ui line whose size matches the painter. Painters must give
 * the same pixels on each run, because Make can be called again to restore them.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>The game's whole art set, made by code and registered by resource name.</summary>
public static class GameArt
{
    /// <summary>World sprites: 128 pixels make one world unit.</summary>
    public const float WorldPixelsPerUnit = 128f;

    /// <summary>UI images are laid out in pixels; this only matters if one is put in the world.</summary>
    public const float UiPixelsPerUnit = 100f;

    /// <summary>
    /// Pivots are fractions of the sprite's width and height, not pixels, so they hold for sprites
    /// of different sizes.
    /// </summary>
    public static readonly Vector2 Feet = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// Lazy runs BuildCatalog on first use, lets one thread do it and keeps the list. If the build
    /// throws, the exception is kept as well and thrown again on later uses.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ArtEntry>> catalog = new(BuildCatalog);

    /// <summary>Every sprite, in the order of <see cref="ArtNames"/>.</summary>
    public static IReadOnlyList<ArtEntry> Catalog => catalog.Value;

    /// <summary>
    /// Registers every sprite; each is painted the first time it is loaded, or read back from
    /// <paramref name="cache"/> when this build painted it before.
    /// </summary>
    public static void Register(SpriteLibrary library, ArtCache? cache = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var entry in Catalog)
        {
            var e = entry;
            // Nothing is painted here; the library receives a delegate. Without a cache each call
            // of it goes straight to Make.
            library.Register(e.Name, cache is null ? () => Make(e) : () => cache.Make(e));
        }
    }

    /// <summary>
    /// Each call paints afresh and returns a new sprite; results are not remembered here.
    /// </summary>
    public static Sprite Make(ArtEntry e)
    {
        var canvas = e.Paint();
        // The catalogue states sizes without painting, so this is where a painter that disagrees
        // with its entry is caught. It happens when the sprite is made, not when it is registered:
        // a 128x128 painter listed as 128x160 throws here.
        if (canvas.Width != e.Width || canvas.Height != e.Height)
            throw new InvalidOperationException($"Sprite '{e.Name}' was painted {canvas.Width}x{canvas.Height}, not {e.Width}x{e.Height}.");
        // Painting again gives the same bytes, so a host may drop them after uploading.
        return canvas.ToSprite(e.Name, e.PixelsPerUnit, e.Pivot, e.Border).CanRemakePixels(() => Make(e).Pixels);
    }

    private static IReadOnlyList<ArtEntry> BuildCatalog()
    {
        var list = new List<ArtEntry>();

        // World and Ui take their optional arguments in opposite orders: fills then border here,
        // border then fills in Ui. Name the argument when you skip one.
        void World(string name, int w, int h, Vector2 pivot, Func<ArtCanvas> paint, bool fills = false, SliceBorder border = default) =>
            list.Add(new(name, w, h, WorldPixelsPerUnit, pivot, border, fills, paint));
        // Ui has no pivot parameter: its sprites get Middle and the UI scale.
        void Ui(string name, int w, int h, Func<ArtCanvas> paint, SliceBorder border = default, bool fills = false) =>
            list.Add(new(name, w, h, UiPixelsPerUnit, Middle, border, fills, paint));

        // Slimes
        foreach (var (kind, names) in new[] { SlimeKind.Pibbo, SlimeKind.Magma, SlimeKind.Bubble, SlimeKind.Quartzel }.Zip(ArtNames.Slimes))
        {
            // Zip pairs by position, so the kinds above must stand in the order of
            // ArtNames.Slimes. It stops at the shorter list, so a fifth set of names is left out
            // until a fifth kind is added. Four pairs give 36 entries, nine per slime.
            var k = kind;
            World(names.Idle, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Idle));
            // Idle frames are matched by index: 0 squash, 1 rise, 2 stretch. A set with fewer than
            // three frame names would throw while the catalogue is being built.
            World(names.IdleFrames[0], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Squash));
            World(names.IdleFrames[1], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Rise));
            World(names.IdleFrames[2], 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Stretch));
            World(names.Jump, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Jump));
            World(names.Wink, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Wink));
            World(names.Death, 128, 128, Feet, () => SlimeArt.World(k, SlimePose.Death));
            Ui(names.Portrait, 256, 256, () => SlimeArt.Portrait(k));
            Ui(names.OverHead, 256, 256, () => SlimeArt.OverHead(k));
        }

        // Enemies
        World(ArtNames.ThornbugWalk1, 128, 128, Feet, () => EnemyArt.Thornbug(0));
        World(ArtNames.ThornbugWalk2, 128, 128, Feet, () => EnemyArt.Thornbug(1));
        // At 128 px per unit, 160 px makes the chaser's picture 1.25 world units on each side.
        World(ArtNames.ChaserRun1, 160, 160, Feet, () => EnemyArt.Chaser(0));
        World(ArtNames.ChaserRun2, 160, 160, Feet, () => EnemyArt.Chaser(1));
        World(ArtNames.ChaserJump, 160, 160, Feet, () => EnemyArt.Chaser(2));
        World(ArtNames.BuzzerFly1, 128, 128, Middle, () => EnemyArt.Buzzer(0));
        World(ArtNames.BuzzerFly2, 128, 128, Middle, () => EnemyArt.Buzzer(1));
        World(ArtNames.DeathPuff1, 128, 128, Middle, () => EnemyArt.Puff(0));
        World(ArtNames.DeathPuff2, 128, 128, Middle, () => EnemyArt.Puff(1));
        World(ArtNames.DeathPuff3, 128, 128, Middle, () => EnemyArt.Puff(2));

        // Level pieces
        World(ArtNames.GroundTile, 128, 128, Middle, LevelArt.GroundTile);
        World(ArtNames.DirtTile, 128, 128, Middle, LevelArt.DirtTile, fills: true);
        // Borders of 64 at both ends leave 128 of the 256 px width as the middle; the zeros leave
        // the height unsliced.
        World(ArtNames.FloatingPlatform, 256, 96, Middle, LevelArt.FloatingPlatform, border: new SliceBorder(64, 0, 64, 0));
        World(ArtNames.Crate, 128, 128, Feet, LevelArt.Crate);
        World(ArtNames.Rock, 128, 128, Feet, LevelArt.Rock);
        World(ArtNames.Spikes, 128, 64, Feet, LevelArt.Spikes);
        World(ArtNames.Cherry, 96, 96, Middle, LevelArt.Cherry);
        World(ArtNames.GooShot, 48, 48, Middle, LevelArt.GooShot);
        World(ArtNames.AimDot, 24, 24, Middle, LevelArt.AimDot);
        World(ArtNames.PathMarker, 48, 48, Middle, LevelArt.PathMarker);
        // One world unit wide and two high.
        World(ArtNames.GoalFlag, 128, 256, Feet, LevelArt.GoalFlag);
        World(ArtNames.GroundShadow, 128, 32, Middle, LevelArt.GroundShadow);
        // 512 by 288 px covers 4 by 2.25 world units.
        World(ArtNames.SkyBackground, 512, 288, Middle, LevelArt.SkyBackground, fills: true);
        World(ArtNames.HillsLayer, 512, 192, Feet, LevelArt.HillsLayer);

        // UI kit
        Ui(ArtNames.UiPanel, 96, 96, UiArt.Panel, new SliceBorder(32, 32, 32, 32));
        // 44 + 44 leaves 40 of the 128 px width, and 50 + 40 leaves 38 of the height. Each pair
        // has to stay below the picture's size, so check the borders whenever a size changes.
        Ui(ArtNames.UiPanelShadow, 128, 128, UiArt.PanelWithShadow, new SliceBorder(44, 50, 44, 40));
        // The first number given to Button repeats the declared width, 96 here and 160 for the
        // pill. Change both together, or the size check in Make throws.
        Ui(ArtNames.UiButton, 96, 72, () => UiArt.Button(96, 22, false), new SliceBorder(26, 30, 26, 24));
        Ui(ArtNames.UiButtonPressed, 96, 72, () => UiArt.Button(96, 22, true), new SliceBorder(26, 30, 26, 24));
        Ui(ArtNames.UiPill, 160, 72, () => UiArt.Button(160, 31, false), new SliceBorder(36, 30, 36, 24));
        Ui(ArtNames.UiTab, 128, 64, UiArt.Tab, new SliceBorder(24, 8, 24, 24));
        Ui(ArtNames.UiInput, 128, 64, UiArt.Input, new SliceBorder(24, 24, 24, 24));
        // The tightest case in height: 12 + 12 leaves 8 of the 32 px.
        Ui(ArtNames.UiSliderTrack, 128, 32, UiArt.SliderTrack, new SliceBorder(16, 12, 16, 12));
        Ui(ArtNames.UiSliderFill, 128, 32, UiArt.SliderFill, new SliceBorder(16, 12, 16, 12));
        Ui(ArtNames.UiSliderHandle, 64, 64, UiArt.SliderHandle);
        Ui(ArtNames.UiRoundButton, 128, 128, UiArt.RoundButton);
        Ui(ArtNames.UiCheckBox, 64, 64, () => UiArt.CheckBox(false), new SliceBorder(20, 20, 20, 20));
        Ui(ArtNames.UiCheckBoxChecked, 64, 64, () => UiArt.CheckBox(true));
        Ui(ArtNames.UiProgressFrame, 128, 40, UiArt.ProgressFrame, new SliceBorder(20, 16, 20, 16));
        Ui(ArtNames.UiProgressFill, 128, 28, UiArt.ProgressFill, new SliceBorder(14, 10, 14, 10));
        Ui(ArtNames.Curtain, 640, 300, UiArt.Curtain);
        Ui(ArtNames.White, 4, 4, UiArt.White, fills: true);

        // Icons
        (string, Func<ArtCanvas>)[] icons =
        [
            (ArtNames.IconGelcoin, IconArt.Gelcoin), (ArtNames.IconFizzlet, IconArt.Fizzlet), (ArtNames.IconHome, IconArt.Home),
            (ArtNames.IconPause, IconArt.Pause), (ArtNames.IconPlay, IconArt.Play), (ArtNames.IconRestart, IconArt.Restart),
            (ArtNames.IconGear, IconArt.Gear), (ArtNames.IconClose, IconArt.Close), (ArtNames.IconBack, IconArt.Back),
            (ArtNames.IconLock, IconArt.Lock), (ArtNames.IconCheck, IconArt.Check), (ArtNames.IconStar, IconArt.Star),
            (ArtNames.IconFriend, IconArt.Friend), (ArtNames.IconAddFriend, IconArt.AddFriend), (ArtNames.IconGift, IconArt.Gift),
            (ArtNames.IconCalendar, IconArt.Calendar), (ArtNames.IconShopBag, IconArt.ShopBag), (ArtNames.IconSearch, IconArt.Search),
            (ArtNames.IconTrophy, IconArt.Trophy), (ArtNames.IconHeart, IconArt.Heart), (ArtNames.IconMusic, IconArt.Music),
            (ArtNames.IconLink, IconArt.Link), (ArtNames.IconWifi, IconArt.Wifi), (ArtNames.IconLogout, IconArt.Logout),
            (ArtNames.IconTrash, IconArt.Trash), (ArtNames.EmoteHeartEyes, IconArt.EmoteHeartEyes), (ArtNames.EmoteLaugh, IconArt.EmoteLaugh),
            (ArtNames.EmoteAngry, IconArt.EmoteAngry), (ArtNames.EmoteWink, IconArt.EmoteWink),
        ];
        // These painters share the canvas size set by IconArt.New. One that paints another size
        // needs its own Ui line, as the digits below have.
        foreach (var (name, paint) in icons) Ui(name, 128, 128, paint);

        // Count-down
        Ui(ArtNames.Count3, 128, 160, () => IconArt.Digit(3));
        Ui(ArtNames.Count2, 128, 160, () => IconArt.Digit(2));
        Ui(ArtNames.Count1, 128, 160, () => IconArt.Digit(1));

        // Splash and menu
        Ui(ArtNames.SplashLogo, 512, 512, MenuArt.SplashLogo);
        Ui(ArtNames.TitleBackdrop, 512, 288, MenuArt.TitleBackdrop, fills: true);
        Ui(ArtNames.ScrollDrop, 64, 64, MenuArt.ScrollDrop);
        Ui(ArtNames.ScrollSparkle, 64, 64, MenuArt.ScrollSparkle);

        // Put the list in the order the names are declared, so dumps and sheets read in a stable order.
        var order = ArtNames.All.Select((n, i) => (n, i)).ToDictionary(t => t.n, t => t.i);
        // Names absent from ArtNames.All go last; OrderBy is stable, so they keep the order in
        // which they were added. A name that appears twice in ArtNames.All makes ToDictionary
        // throw before this line is reached.
        return list.OrderBy(e => order.TryGetValue(e.Name, out var i) ? i : int.MaxValue).ToArray();
    }
}
