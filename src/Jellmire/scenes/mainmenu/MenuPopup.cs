using System.Numerics;
using Jellmire.Art;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes;

/// <summary>
/// A main-menu window opened by a button on the menu's right side: a dimmed layer and a card with
/// a title and a close button. Hidden until opened, so what it holds starts when first opened.
/// </summary>
internal static class MenuPopup
{
    public sealed record Parts(SceneObject Layer, UiImage Card, UiButton Opener);

    /// <summary>Slot 0 is the top opener on the right; each further slot sits one row lower.</summary>
    public static Parts Build(SceneObject menuPanel, Style style, string name, string title, string openerText, string icon,
                              int slot, Color tint, Vector2 cardSize)
    {
        var opener = style.IconButton(menuPanel, name + "Button", openerText, icon, new Vector2(330, 110), tint,
            new Vector2(-235, 170 - slot * 150), anchor: new Vector2(1, 0.5f));

        var layer = Style.Group(menuPanel, name + "Panel");
        Style.Dimmer(layer, "Dim");
        var card = style.Card(layer, "Card", cardSize);
        style.Title(card.Owner, "Heading", title, new Vector2(cardSize.X - 200, 80), 56, Style.Ink, new Vector2(0, cardSize.Y / 2 - 70));
        var close = style.RoundIcon(card.Owner, "CloseButton", ArtNames.IconClose, 90, Style.Coral, new Vector2(-65, -65), new Vector2(1, 1));
        layer.SetActive(false);

        opener.Clicked.AddListener(() => layer.SetActive(true));
        close.Clicked.AddListener(() => layer.SetActive(false));
        return new Parts(layer, card, opener);
    }
}
