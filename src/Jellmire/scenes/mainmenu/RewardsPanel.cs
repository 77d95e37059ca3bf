using Jellmire.Account.Rewards;
using Jellmire.Engine;

namespace Jellmire.Scenes;

/// <summary>The main menu's daily reward track panel.</summary>
internal static class RewardsPanel
{
    /// <summary>Builds the track under the main-menu panel and returns its manager.</summary>
    public static DailyRewardManager Build(SceneBuilder b, SceneObject menuPanel, Style style)
    {
        return b.Object("DailyRewards").Add<DailyRewardManager>();
    }
}
