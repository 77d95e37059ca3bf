/*
 * Keeps the sprite names as constants, then offers them in two other forms. All gathers the public
 * string constants by reflection, so a new one joins it with no second list to edit, and a public
 * string constant that is not a sprite name does not belong in this class. GameArt turns All into
 * a dictionary to sort its catalog, which throws if two constants hold the same text. Slimes
 * groups the names by character, and FindSlime searches those groups. GameArt also pairs Slimes by
 * position with Pibbo, Magma, Bubble, Quartzel, so reordering it would paint one slime under
 * another's names.
 */
using System.Reflection;

namespace Jellmire.Common.ProceduralArt;

/// <summary>Every sprite's resource name. Scenes refer to sprites through these constants.</summary>
public static class ArtNames
{
    // ---- slimes (world sprites, 128 px per unit, pivot at the feet)
    public const string PibboIdle = "PibboIdle";
    /// <summary>
    /// The three numbered frames follow the order of IdleFrames: GameArt paints 1 as Squash, 2 as
    /// Rise and 3 as Stretch, while the unnumbered name is the Idle pose. Swapping two of them in
    /// Slimes would swap their pictures.
    /// </summary>
    public const string PibboIdle1 = "PibboIdle1";
    public const string PibboIdle2 = "PibboIdle2";
    public const string PibboIdle3 = "PibboIdle3";
    public const string PibboJump = "PibboJump";
    public const string PibboWink = "PibboWink";
    public const string PibboDeath = "PibboDeath";
    /// <summary>
    /// The portrait and the over-head picture differ from the rest of the block: GameArt lists them
    /// as 256 by 256 UI images at 100 pixels per unit with the pivot in the middle, not at the
    /// feet.
    /// </summary>
    public const string PibboPortrait = "PibboPortrait";
    public const string PibboOverHead = "pibboOverHead"; // lower-case p: the name the equipped look loads

    /// <summary>
    /// The same nine roles as for Pibbo. A further slime needs such a block, an entry in Slimes and
    /// a matching kind in GameArt's pairing, because Zip silently drops whatever has no partner.
    /// </summary>
    public const string MagmaIdle = "MagmaIdle";
    public const string MagmaIdle1 = "MagmaIdle1";
    public const string MagmaIdle2 = "MagmaIdle2";
    public const string MagmaIdle3 = "MagmaIdle3";
    public const string MagmaJump = "MagmaJump";
    public const string MagmaWink = "MagmaWink";
    public const string MagmaDeath = "MagmaDeath";
    public const string MagmaPortrait = "MagmaPortrait";
    public const string MagmaOverHead = "MagmaOverHead";

    public const string BubbleIdle = "BubbleIdle";
    public const string BubbleIdle1 = "BubbleIdle1";
    public const string BubbleIdle2 = "BubbleIdle2";
    public const string BubbleIdle3 = "BubbleIdle3";
    public const string BubbleJump = "BubbleJump";
    public const string BubbleWink = "BubbleWink";
    public const string BubbleDeath = "BubbleDeath";
    public const string BubblePortrait = "BubblePortrait";
    public const string BubbleOverHead = "BubbleOverHead";

    /// <summary>
    /// Spelled with a "t" here and in the sprite names; FindSlime is where the spelling without it
    /// is accepted.
    /// </summary>
    public const string QuartzelIdle = "QuartzelIdle";
    public const string QuartzelIdle1 = "QuartzelIdle1";
    public const string QuartzelIdle2 = "QuartzelIdle2";
    public const string QuartzelIdle3 = "QuartzelIdle3";
    public const string QuartzelJump = "QuartzelJump";
    public const string QuartzelWink = "QuartzelWink";
    public const string QuartzelDeath = "QuartzelDeath";
    public const string QuartzelPortrait = "QuartzelPortrait";
    public const string QuartzelOverHead = "QuartzelOverHead";

    // ---- enemies
    public const string ThornbugWalk1 = "ThornbugWalk1";
    /// <summary>
    /// Names count frames from 1, while the painters in EnemyArt count from 0.
    /// </summary>
    public const string ThornbugWalk2 = "ThornbugWalk2";
    public const string ChaserRun1 = "ChaserRun1";
    public const string ChaserRun2 = "ChaserRun2";
    /// <summary>
    /// The jump pose is frame 2 of EnemyArt.Chaser, the same painter that draws the two running
    /// frames.
    /// </summary>
    public const string ChaserJump = "ChaserJump";
    public const string BuzzerFly1 = "BuzzerFly1";
    public const string BuzzerFly2 = "BuzzerFly2";
    public const string DeathPuff1 = "DeathPuff1";
    public const string DeathPuff2 = "DeathPuff2";
    public const string DeathPuff3 = "DeathPuff3";

    // ---- level pieces
    public const string GroundTile = "GroundTile";
    public const string DirtTile = "DirtTile";
    public const string FloatingPlatform = "FloatingPlatform";
    public const string Crate = "Crate";
    public const string Rock = "Rock";
    public const string Spikes = "Spikes";
    public const string Cherry = "Cherry";
    public const string GooShot = "GooShot";
    public const string AimDot = "AimDot";
    public const string PathMarker = "PathMarker";
    public const string GoalFlag = "GoalFlag";
    public const string GroundShadow = "GroundShadow";
    public const string SkyBackground = "SkyBackground";
    public const string HillsLayer = "HillsLayer";

    // ---- UI kit (white or light grey: tint them in code)
    public const string UiPanel = "UiPanel";
    public const string UiPanelShadow = "UiPanelShadow";
    public const string UiButton = "UiButton";
    public const string UiButtonPressed = "UiButtonPressed";
    public const string UiPill = "UiPill";
    public const string UiTab = "UiTab";
    public const string UiInput = "UiInput";
    public const string UiSliderTrack = "UiSliderTrack";
    public const string UiSliderFill = "UiSliderFill";
    public const string UiSliderHandle = "UiSliderHandle";
    public const string UiRoundButton = "UiRoundButton";
    public const string UiCheckBox = "UiCheckBox";
    public const string UiCheckBoxChecked = "UiCheckBoxChecked";
    public const string UiProgressFrame = "UiProgressFrame";
    public const string UiProgressFill = "UiProgressFill";
    public const string Curtain = "Curtain";
    public const string White = "White";

    // ---- icons (coloured)
    public const string IconGelcoin = "IconGelcoin";
    public const string IconFizzlet = "IconFizzlet";
    public const string IconHome = "IconHome";
    public const string IconPause = "IconPause";
    public const string IconPlay = "IconPlay";
    public const string IconRestart = "IconRestart";
    public const string IconGear = "IconGear";
    public const string IconClose = "IconClose";
    public const string IconBack = "IconBack";
    public const string IconLock = "IconLock";
    public const string IconCheck = "IconCheck";
    public const string IconStar = "IconStar";
    public const string IconFriend = "IconFriend";
    public const string IconAddFriend = "IconAddFriend";
    public const string IconGift = "IconGift";
    public const string IconCalendar = "IconCalendar";
    public const string IconShopBag = "IconShopBag";
    public const string IconSearch = "IconSearch";
    public const string IconTrophy = "IconTrophy";
    public const string IconHeart = "IconHeart";
    public const string IconMusic = "IconMusic";
    public const string IconLink = "IconLink";
    public const string IconWifi = "IconWifi";
    public const string IconLogout = "IconLogout";
    public const string IconTrash = "IconTrash";
    public const string EmoteHeartEyes = "EmoteHeartEyes";
    public const string EmoteLaugh = "EmoteLaugh";
    public const string EmoteAngry = "EmoteAngry";
    public const string EmoteWink = "EmoteWink";

    // ---- level intro count-down (3, 2, 1)
    public const string Count3 = "Count3";
    /// <summary>
    /// Declared in the order they count down, so the 3 comes before the 1 in All and in anything
    /// sorted by it.
    /// </summary>
    public const string Count2 = "Count2";
    public const string Count1 = "Count1";

    // ---- splash and menu
    public const string SplashLogo = "SplashLogo";
    public const string TitleBackdrop = "TitleBackdrop";
    public const string ScrollDrop = "ScrollDrop";
    public const string ScrollSparkle = "ScrollSparkle";

    /// <summary>The four slimes' sprite sets, in shop order.</summary>
    public static readonly IReadOnlyList<SlimeSprites> Slimes =
    [
        new("Pibbo", PibboIdle, [PibboIdle1, PibboIdle2, PibboIdle3], PibboJump, PibboWink, PibboDeath, PibboPortrait, PibboOverHead),
        new("Magma", MagmaIdle, [MagmaIdle1, MagmaIdle2, MagmaIdle3], MagmaJump, MagmaWink, MagmaDeath, MagmaPortrait, MagmaOverHead),
        new("Bubble", BubbleIdle, [BubbleIdle1, BubbleIdle2, BubbleIdle3], BubbleJump, BubbleWink, BubbleDeath, BubblePortrait, BubbleOverHead),
        new("Quartzel", QuartzelIdle, [QuartzelIdle1, QuartzelIdle2, QuartzelIdle3], QuartzelJump, QuartzelWink, QuartzelDeath, QuartzelPortrait, QuartzelOverHead),
    ];

    /// <summary>
    /// The sprites of a slime by its name, ignoring letter case; the equip screen's spelling
    /// "Quarzel" finds Quartzel's. Null for a name that is no slime.
    /// </summary>
    public static SlimeSprites? FindSlime(string? slimeName)
    {
        // Null and "" are both treated as no slime, so a caller may pass a missing setting
        // straight in.
        if (string.IsNullOrEmpty(slimeName)) return null;
        // The alias is swapped for the real name before the search: "quarzel" becomes "Quartzel"
        // and finds the fourth set. Without this step it would match nothing.
        if (string.Equals(slimeName, "Quarzel", StringComparison.OrdinalIgnoreCase)) slimeName = "Quartzel";
        // Compares whole names and trims nothing, so "MAGMA" matches but "Magma " with a trailing
        // space does not. The result is the shared entry from Slimes.
        foreach (var s in Slimes)
            if (string.Equals(s.SlimeName, slimeName, StringComparison.OrdinalIgnoreCase)) return s;
        // Callers must handle null for unknown names; there is no default slime.
        return null;
    }

    /// <summary>Every name above, in declaration order.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(ArtNames)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
