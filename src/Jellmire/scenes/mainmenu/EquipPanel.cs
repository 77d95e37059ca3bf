/*
 * Builds the window where the player picks which of three slimes to equip, and wires its controls
 * into an EquipmentManager. MenuPopup supplies the opener, the dimmed layer and the card; Build
 * then adds one slot per slime and a bar for the slime now in the lobby. Slot returns each button
 * with its status label so that the manager holds both. Build also sets up an EquipButtonMonitor
 * on an object of its own when it can find a button for it to follow.
 */
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>The main menu's equip screen, and the watch on the shop's starter equip button.</summary>
internal static class EquipPanel
{
    /// <summary>The shop's equip button for the starter, which the watch follows.</summary>
    public const string StarterEquipButtonName = "PibboEquipButton";

    /// <summary>
    /// Builds the equip screen under the main-menu panel. The watch follows
    /// <paramref name="starterEquipButton"/>, or the menu's object named "PibboEquipButton"; with neither there is no watch.
    /// </summary>
    public static EquipmentManager Build(SceneBuilder b, SceneObject menuPanel, SceneStyle style, SceneObject? starterEquipButton = null)
    {
        var popup = MenuPopup.Build(menuPanel, style, "Equip", "Choose your slime", "Equip", ArtNames.IconStar, 0, SceneStyle.Grape,
            new Vector2(1140, 740));
        var card = popup.Card.Owner;

        // On the card, which sits inside the popup's hidden layer, so the manager is not active
        // until the window is first opened.
        var manager = card.Add<EquipmentManager>();
        (manager.pibboButton, manager.pibboText) = Slot(card, style, "Pibbo", "Pibbo", ArtNames.PibboPortrait, -380);
        (manager.quarzelButton, manager.quarzelText) = Slot(card, style, "Quarzel", "Quartzel", ArtNames.QuartzelPortrait, 0);
        (manager.magmaButton, manager.magmaText) = Slot(card, style, "Magma", "Magma", ArtNames.MagmaPortrait, 380);

        var lobby = style.Block(card, "LobbyBar", new Vector2(760, 90), SceneStyle.CreamShade, new Vector2(0, -300));
        style.Text(lobby.Owner, "Caption", "In the lobby:", new Vector2(300, 60), 34, SceneStyle.InkSoft, new Vector2(-190, 0), TextAlign.Right);
        manager.lobbySlimeStatusText = style.RichText(lobby.Owner, "LobbySlimeStatus", "-", new Vector2(380, 60), 38, SceneStyle.Ink,
            new Vector2(170, 0), TextAlign.Left);
        manager.lobbySlimeStatusText.Bold = true;

        // The name search sees only what already hangs under the menu panel, so without an
        // explicit button the shop must be built before this call.
        var watched = starterEquipButton ?? menuPanel.SelfAndDescendants().FirstOrDefault(o => o.Name == StarterEquipButtonName);
        if (watched is not null) b.Object("EquipButtonWatch").Add<EquipButtonMonitor>().pibboEquipButton = watched;
        return manager;
    }

    /// <summary>
    /// The key goes into object names and the shown text onto the label, and they may differ:
    /// "Quarzel" is shown as "Quartzel". Slots are 330 wide and 380 apart, which leaves 50 between
    /// them.
    /// </summary>
    private static (UiButton, RichTextLabel) Slot(SceneObject card, SceneStyle style, string key, string shown, string portrait, float x)
    {
        var slot = style.Block(card, key + "Slot", new Vector2(330, 440), Color.White, new Vector2(x, 20));
        style.Icon(slot.Owner, "Portrait", portrait, 220, new Vector2(0, 75));
        style.Title(slot.Owner, "Name", shown, new Vector2(300, 60), 42, SceneStyle.Ink, new Vector2(0, -75));
        // The button's own text stays empty because the rich label on top of it carries the
        // wording, and that label is what the manager gets.
        var button = style.Button(slot.Owner, "Equip" + key, "", new Vector2(260, 90), SceneStyle.Mint, new Vector2(0, -160));
        var status = style.RichText(button.Owner, "Status", "Equip", new Vector2(240, 70), 36, Color.White, new Vector2(0, 3));
        status.Bold = true;
        return (button, status);
    }
}
