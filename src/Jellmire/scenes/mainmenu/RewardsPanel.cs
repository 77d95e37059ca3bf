using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Scenes.MainMenu;

/// <summary>The main menu's daily reward track panel.</summary>
internal static class RewardsPanel
{
    public const int Days = 7;

    /// <summary>Builds the track under the main-menu panel and returns its manager.</summary>
    public static DailyRewardManager Build(SceneBuilder b, SceneObject menuPanel, SceneStyle style)
    {
        var popup = MenuPopup.Build(menuPanel, style, "Rewards", "Daily rewards", "Rewards", ArtNames.IconGift, 1, SceneStyle.Sun,
            new Vector2(1500, 700));
        var card = popup.Card.Owner;

        // The manager stays on an object that is always active, so its count-downs go on while the window is shut.
        var manager = b.Object("DailyRewards").Add<DailyRewardManager>();

        var row = card.AddElement("Days", new Vector2(1380, 300), new Vector2(0, 30));
        var layout = row.Owner.Add<RowLayout>();
        layout.Spacing = 20;
        layout.Alignment = BlockAlign.Center;
        for (var day = 0; day < Days; day++)
        {
            var tile = style.Button(row.Owner, $"Day{day}", "", new Vector2(180, 280), day == Days - 1 ? SceneStyle.Grape : SceneStyle.Sky);
            style.Title(tile.Owner, "Label", $"Day {day + 1}", new Vector2(170, 50), 34, Color.White, new Vector2(0, 95));
            style.Icon(tile.Owner, "Gift", day == Days - 1 ? ArtNames.IconTrophy : ArtNames.IconGift, 110, new Vector2(0, 5));
            style.Text(tile.Owner, "Claim", "Claim", new Vector2(170, 44), 30, Color.White, new Vector2(0, -90));
            tile.Clicked.Bind(manager, nameof(DailyRewardManager.ClaimReward), day);
            manager.rewardButtons.Add(tile);

            // The cover sits over its day and takes the clicks meant for it until the day is reached.
            var cover = style.Block(tile.Owner, "Cover", Vector2.Zero, SceneStyle.Night.WithAlpha(0.78f));
            cover.Element.Stretch();
            style.Icon(cover.Owner, "Lock", ArtNames.IconLock, 90, new Vector2(0, 0));
            manager.rewardPanels.Add(cover.Owner);
        }

        style.Text(card, "NextCaption", "New day in", new Vector2(300, 50), 34, SceneStyle.InkSoft, new Vector2(-60, -220), TextAlign.Right);
        manager.countdownText = style.RichText(card, "Countdown", "--:--:--", new Vector2(300, 60), 44, SceneStyle.Ink,
            new Vector2(265, -220), TextAlign.Left);
        manager.countdownText.Bold = true;

        // The second count-down rides on the opener, so the menu shows it without opening the track.
        manager.countdownText2 = style.RichText(popup.Opener.Owner, "Countdown2", "", new Vector2(200, 30), 22, Color.White,
            new Vector2(40, -33));
        return manager;
    }
}
