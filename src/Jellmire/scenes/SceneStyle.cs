using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

using Engine = Jellmire.Engine.Engine;

/// <summary>The menus' shared look: colours, cards, buttons and text, so every scene matches.</summary>
internal sealed class SceneStyle(Engine engine)
{
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color InkSoft = Palette.InkSoft;
    public static readonly Color Cream = Palette.Cream;
    public static readonly Color CreamShade = Palette.CreamShade;
    public static readonly Color Night = Palette.Night;
    public static readonly Color Mint = Color.FromHex("#3FC77F");
    public static readonly Color MintDeep = Color.FromHex("#2A9C68");
    public static readonly Color Sky = Color.FromHex("#5AA9F0");
    public static readonly Color Grape = Color.FromHex("#8C6BE8");
    public static readonly Color Sun = Color.FromHex("#FFC24B");
    public static readonly Color Coral = Color.FromHex("#FF7A6B");
    public static readonly Color Dim = new(0.08f, 0.06f, 0.16f, 0.72f);

    private readonly Engine engine = engine;

    public Sprite? Art(string name) => engine.Sprites.Load(name);

    /// <summary>A cream card with a soft shadow.</summary>
    public UiImage Card(SceneObject parent, string name, Vector2 size, Vector2? at = null, Color? tint = null, Vector2? anchor = null)
    {
        var img = parent.AddImage(name, size, tint ?? Cream, Art(ArtNames.UiPanelShadow), ImageMode.Sliced, at, anchor);
        return img;
    }

    /// <summary>A flat rounded panel (no shadow), for inner blocks.</summary>
    public UiImage Block(SceneObject parent, string name, Vector2 size, Color tint, Vector2? at = null, Vector2? anchor = null)
    {
        var img = parent.AddImage(name, size, tint, Art(ArtNames.UiPanel), ImageMode.Sliced, at, anchor);
        return img;
    }

    /// <summary>A white flat panel kept as a template, for list entries made as they are needed.</summary>
    public SceneObject BlockTemplate(SceneBuilder b, string name, Vector2 size)
    {
        var t = b.Template(name);
        t.Layer = GameLayers.UI;
        t.Add<UiElement>().SizeOffset = size;
        var bg = t.Add<UiImage>();
        bg.Sprite = Art(ArtNames.UiPanel);
        bg.Mode = ImageMode.Sliced;
        bg.Color = Color.White;
        return t;
    }

    public UiButton Button(SceneObject parent, string name, string text, Vector2 size, Color tint, Vector2? at = null,
                           float fontSize = 40, Vector2? anchor = null, Color? textColor = null)
    {
        var b = parent.AddButton(name, text, size, tint, Art(ArtNames.UiButton), fontSize, textColor ?? Color.White, at, anchor);
        if (b.Owner.FindChild("Label")?.Get<TextLabel>() is { } label)
        {
            label.Bold = true;
            label.Element.AnchoredY = 3; // sit above the button's darker lip
        }
        return b;
    }

    /// <summary>A button with an icon on its left and a label.</summary>
    public UiButton IconButton(SceneObject parent, string name, string text, string icon, Vector2 size, Color tint, Vector2? at = null,
                               float fontSize = 36, Vector2? anchor = null)
    {
        var b = Button(parent, name, "", size, tint, at, fontSize, anchor);
        var iconSize = size.Y * 0.62f;
        var img = b.Owner.AddImage("Icon", new Vector2(iconSize, iconSize), Color.White, Art(icon),
            at: new Vector2(18 + iconSize / 2, 3), anchor: new Vector2(0, 0.5f));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var label = b.Owner.AddLabel("Label", text, new Vector2(size.X - iconSize - 40, size.Y - 12), fontSize, Color.White,
            TextAlign.Center, at: new Vector2(iconSize / 2 + 8, 3));
        label.Bold = true;
        label.RaycastTarget = false;
        return b;
    }

    /// <summary>A round button carrying only an icon.</summary>
    public UiButton RoundIcon(SceneObject parent, string name, string icon, float diameter, Color tint, Vector2? at = null, Vector2? anchor = null)
    {
        var b = parent.AddButton(name, "", new Vector2(diameter, diameter), tint, Art(ArtNames.UiRoundButton), at: at, anchor: anchor);
        var img = b.Owner.AddImage("Icon", new Vector2(diameter * 0.56f, diameter * 0.56f), Color.White, Art(icon), at: new Vector2(0, 4));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return b;
    }

    public TextLabel Title(SceneObject parent, string name, string text, Vector2 size, float fontSize, Color? color = null, Vector2? at = null,
                           TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var l = parent.AddLabel(name, text, size, fontSize, color ?? Ink, align, at, anchor);
        l.Bold = true;
        l.RaycastTarget = false;
        return l;
    }

    public TextLabel Text(SceneObject parent, string name, string text, Vector2 size, float fontSize, Color? color = null, Vector2? at = null,
                          TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var l = parent.AddLabel(name, text, size, fontSize, color ?? InkSoft, align, at, anchor);
        l.RaycastTarget = false;
        return l;
    }

    public RichTextLabel RichText(SceneObject parent, string name, string text, Vector2 size, float fontSize, Color? color = null,
                                  Vector2? at = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var l = parent.AddRichLabel(name, text, size, fontSize, color ?? Ink, align, at, anchor);
        l.RaycastTarget = false;
        return l;
    }

    public UiImage Icon(SceneObject parent, string name, string icon, float size, Vector2? at = null, Vector2? anchor = null)
    {
        var img = parent.AddImage(name, new Vector2(size, size), Color.White, Art(icon), at: at, anchor: anchor);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// The scene's canvas: laid out on a 1920 x 1080 frame whose 32:15 middle is always the
    /// picture the letterbox leaves uncovered, so the layout stays whole at every window shape.
    /// </summary>
    public static SceneObject Canvas(Engine engine) =>
        engine.AddCanvas("Canvas", matchHeight: 1f, pictureAspect: LetterboxEffect.PictureAspect);

    /// <summary>
    /// The scene's world camera, looking at the origin from in front. The half height is the one
    /// a 16:9 window shows; the letterbox's picture shows the same world at every window shape.
    /// </summary>
    public static WorldCamera Camera(SceneBuilder b, Color background, float halfHeight = 5f)
    {
        var cam = b.Object("Main Camera");
        cam.Position = new Vector3(0, 0, -10);
        var camera = cam.Add<WorldCamera>();
        camera.HalfHeight = halfHeight;
        camera.PictureAspect = LetterboxEffect.PictureAspect;
        camera.Background = background;
        return camera;
    }

    /// <summary>An invisible full-canvas group.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var e = parent.AddFill(name);
        return e.Owner;
    }

    /// <summary>A full-canvas dim layer that also swallows clicks meant for what is under it.</summary>
    public static UiImage Dimmer(SceneObject parent, string name)
    {
        var img = parent.AddImage(name, Vector2.Zero, Dim);
        img.Element.Stretch();
        return img;
    }
}
