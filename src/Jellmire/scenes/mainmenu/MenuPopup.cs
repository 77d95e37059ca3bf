using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>
/// A main-menu window opened by a button on the menu's right side: a dimmed layer and a card with
/// a title and a close button. Hidden until opened, so what it holds starts when first opened.
/// </summary>
internal static class MenuPopup
{
    public sealed record Parts(SceneObject Layer, UiImage Card, UiButton Opener);

    /// <summary>Slot 0 is the top opener on the right; each further slot sits one row lower.</summary>
    public static Parts Build(SceneObject menuPanel, SceneStyle style, string name, string title, string openerText, string icon,
                              int slot, Color tint, Vector2 cardSize)
    {
        var opener = style.IconButton(Column(menuPanel), name + "Button", openerText, icon, new Vector2(330, 110), tint, SlotAt(slot));

        var layer = SceneStyle.Group(Windows(menuPanel), name + "Panel");
        SceneStyle.Dimmer(layer, "Dim");
        // A little below centre, so the close button stays clear of the connection chip in the corner.
        var card = style.Card(layer, "Card", cardSize, new Vector2(0, -50));
        style.Title(card.Owner, "Heading", title, new Vector2(cardSize.X - 200, 80), 56, SceneStyle.Ink, new Vector2(0, cardSize.Y / 2 - 70));
        var close = style.RoundIcon(card.Owner, "CloseButton", ArtNames.IconClose, 90, SceneStyle.Coral, new Vector2(-65, -65), new Vector2(1, 1));
        layer.SetActive(false);

        opener.Clicked.AddListener(() => layer.SetActive(true));
        close.Clicked.AddListener(() => layer.SetActive(false));
        return new Parts(layer, card, opener);
    }

    /// <summary>Where an opener of the right-hand column sits, in the column's own units.</summary>
    // Spaced so the last slot (the earlier login) stays clear of the mascot under the column.
    public static Vector2 SlotAt(int slot) => new(0, 240 - slot * 145);

    /// <summary>The right-hand column of openers; it always sits under the windows.</summary>
    public static SceneObject Column(SceneObject menuPanel)
    {
        if (menuPanel.FindChild("RightColumn") is { } column) return column;
        var e = menuPanel.AddElement("RightColumn", new Vector2(330, 600), new Vector2(-235, -25), new Vector2(1, 0.5f));
        if (menuPanel.FindChild("Windows") is { } windows) e.Owner.SetSiblingIndex(windows.SiblingIndex);
        return e.Owner;
    }

    // The windows share one group that stays above the menu's other parts built so far.
    private static SceneObject Windows(SceneObject menuPanel)
    {
        var windows = menuPanel.FindChild("Windows") ?? SceneStyle.Group(menuPanel, "Windows");
        windows.MoveToLast();
        return windows;
    }
}
