/*
 * Holds the colours that the drawing code shares, each parsed from a hex string once, when the
 * type is initialised, and read-only from then on. Many hues come as a family: light, base and
 * shade feed the stops of a gradient, and the deep one goes round the outside. Drawing code makes
 * tones in between with Lighter, Darker and WithAlpha where it needs them, so editing one entry
 * also shifts the tones derived from it, often in several pictures at once.
 */
using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// The game's one palette. Outlines are a deep shade of the thing's own hue, never black;
/// light comes from the top left; backgrounds and text sit on deep indigo and cream.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Runs inside the static initialiser. Should one string make FromHex throw, the whole type
    /// would fail to initialise and no colour could be read.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex);

    // Ink and paper
    public static readonly Color Ink = H("#2B2350");        // outlines of neutral things, text, eyes
    public static readonly Color InkSoft = H("#4A3F7A");
    public static readonly Color Night = H("#1E1A3A");      // deepest background
    public static readonly Color Cream = H("#FFF6E5");      // panels
    public static readonly Color CreamShade = H("#F0DFC2");
    /// <summary>
    /// Also the fill of AimDot, which is tinted later, so an off-white here would skew the colour
    /// of the aiming line.
    /// </summary>
    public static readonly Color White = H("#FFFFFF");
    public static readonly Color Blush = H("#FF8FA8");      // cheeks
    public static readonly Color Mouth = H("#5A2440");
    public static readonly Color Tongue = H("#FF6F8E");

    // Slimes: light, base, shade, outline
    public static readonly Color PibboLight = H("#B4F7B0");
    /// <summary>
    /// Shared beyond the slime: GooShot and the pennant of GoalFlag use this family too, and change
    /// with it.
    /// </summary>
    public static readonly Color Pibbo = H("#5FD98A");
    public static readonly Color PibboShade = H("#2FAF8C");
    /// <summary>
    /// Outlines the crest in SplashLogo and, made lighter, ends that crest's gradient.
    /// </summary>
    public static readonly Color PibboDeep = H("#1A5A5C");
    public static readonly Color Leaf = H("#8BE05A");
    public static readonly Color LeafDeep = H("#2F7A3A");

    public static readonly Color MagmaLight = H("#FFC46A");
    public static readonly Color Magma = H("#FF7A3D");
    public static readonly Color MagmaShade = H("#D8452E");
    public static readonly Color MagmaDeep = H("#5E1A2A");
    public static readonly Color Lava = H("#FFE36E");
    public static readonly Color Ember = H("#FFB340");

    public static readonly Color BubbleLight = H("#E2F7FF");
    public static readonly Color Bubble = H("#8FD6FF");
    public static readonly Color BubbleShade = H("#4FA3EA");
    public static readonly Color BubbleDeep = H("#27468C");

    public static readonly Color QuartzelLight = H("#E4D6FF");
    public static readonly Color Quartzel = H("#A77BFF");
    public static readonly Color QuartzelShade = H("#7447D6");
    public static readonly Color QuartzelDeep = H("#351F72");
    public static readonly Color Crystal = H("#F3ECFF");

    // Enemies
    public static readonly Color Shell = H("#E0604C");
    public static readonly Color ShellLight = H("#FF9C78");
    public static readonly Color ShellDeep = H("#5A1E30");
    public static readonly Color Thorn = H("#FFF0D2");
    public static readonly Color ChaserLight = H("#C77BD8");
    public static readonly Color Chaser = H("#8E4AA8");
    public static readonly Color ChaserShade = H("#623088");
    public static readonly Color ChaserDeep = H("#2A1446");
    public static readonly Color Horn = H("#FFE2B8");
    public static readonly Color Buzzer = H("#FFCB45");
    public static readonly Color BuzzerShade = H("#E3902A");
    public static readonly Color BuzzerDeep = H("#5C2E1C");
    public static readonly Color Wing = H("#E8FBFF");

    // World
    public static readonly Color SkyTop = H("#6EC3FF");
    /// <summary>
    /// The middle stop of the sky, at 0.6 of 288, or about y = 173. A lighter form of it shades the
    /// base of the clouds.
    /// </summary>
    public static readonly Color SkyMid = H("#A9E0FF");
    public static readonly Color SkyLow = H("#FFF2D9");
    /// <summary>
    /// Same value as White, but a separate entry, so clouds can be toned without touching
    /// highlights.
    /// </summary>
    public static readonly Color Cloud = H("#FFFFFF");
    public static readonly Color HillFar = H("#A8DDA0");
    public static readonly Color HillNear = H("#73C784");
    public static readonly Color GrassLight = H("#A6EE72");
    public static readonly Color Grass = H("#62C95A");
    /// <summary>
    /// Ends the grass gradients and also the near hills, which ties the backdrop to the ground.
    /// </summary>
    public static readonly Color GrassShade = H("#3C9E4E");
    public static readonly Color GrassDeep = H("#1F5A3A");
    /// <summary>
    /// Used for pebbles, and lighter than Dirt so that they stand out from the earth.
    /// </summary>
    public static readonly Color DirtLight = H("#D09A68");
    public static readonly Color Dirt = H("#AD7449");
    public static readonly Color DirtShade = H("#82522F");
    public static readonly Color DirtDeep = H("#4A2A22");
    public static readonly Color WoodLight = H("#F0C080");
    public static readonly Color Wood = H("#D5964F");
    public static readonly Color WoodShade = H("#A2622F");
    /// <summary>
    /// Besides the crate, it outlines the goal's pole, knob and pennant as one piece.
    /// </summary>
    public static readonly Color WoodDeep = H("#53301F");
    public static readonly Color StoneLight = H("#D4D2E6");
    public static readonly Color Stone = H("#A9A6C6");
    public static readonly Color StoneShade = H("#7B779E");
    public static readonly Color StoneDeep = H("#3A3660");
    public static readonly Color Metal = H("#E4E8F4");
    /// <summary>
    /// The unlit side of the spikes; darkened by 0.3 it rims the nails of the crate.
    /// </summary>
    public static readonly Color MetalShade = H("#9DA4C4");

    // Pickups and currencies
    public static readonly Color Cherry = H("#EE3552");
    public static readonly Color CherryLight = H("#FF8A94");
    public static readonly Color CherryDeep = H("#6A1030");
    public static readonly Color Stem = H("#5E9A34");
    public static readonly Color GoldLight = H("#FFEB8F");
    public static readonly Color Gold = H("#FFC83A");
    public static readonly Color GoldShade = H("#E6951E");
    public static readonly Color GoldDeep = H("#7A3E12");
    public static readonly Color FizzLight = H("#C4F2FF");
    public static readonly Color Fizz = H("#49C2F5");
    public static readonly Color FizzShade = H("#2478D8");
    public static readonly Color FizzDeep = H("#18306E");

    // Accents
    public static readonly Color Coral = H("#FF7468");
    public static readonly Color CoralDeep = H("#7A2434");
    public static readonly Color Heart = H("#FF4F78");
    public static readonly Color HeartDeep = H("#7A1538");
    public static readonly Color Mint = H("#6FE3B4");
    /// <summary>
    /// The stop at 0.55 in both the splash crest and the title backdrop.
    /// </summary>
    public static readonly Color Teal = H("#2FB9B0");
    public static readonly Color Sky = H("#5AB8FF");
    public static readonly Color SkyDeep = H("#1E4F96");
    public static readonly Color Violet = H("#9B74F0");
    public static readonly Color Sun = H("#FFD54F");
    public static readonly Color SunDeep = H("#7A4A10");
    public static readonly Color Steel = H("#8FA0C8");
    /// <summary>
    /// Outlines the spikes, although their faces use Metal and their bar uses Stone.
    /// </summary>
    public static readonly Color SteelDeep = H("#2E3A66");

    // UI greys for tintable pieces (white-ish, so a tint shows true)
    public static readonly Color UiFace = H("#FFFFFF");
    /// <summary>
    /// Under a multiplying tint, UiFace gives the tint itself, while this keeps 241/255 of its red,
    /// about 95%.
    /// </summary>
    public static readonly Color UiFaceLow = H("#F1EFF8");
    public static readonly Color UiEdge = H("#D6D2E6");
    public static readonly Color UiLip = H("#B3ADCB");
    public static readonly Color UiWell = H("#E4E1EF");

    /// <summary>
    /// Given as fractions, roughly 28, 20, 61 out of 255. It is opaque, so shadows set their own
    /// strength through WithAlpha, such as 0.35 in GroundShadow; used bare it would paint a solid
    /// dark patch.
    /// </summary>
    public static readonly Color ShadowInk = new(0.11f, 0.08f, 0.24f, 1f);
}
