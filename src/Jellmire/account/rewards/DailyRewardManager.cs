using Jellmire.Engine;

namespace Jellmire.Account.Rewards;

/// <summary>The main menu's daily reward track.</summary>
public sealed class DailyRewardManager : Component
{
    /// <summary>Sends the track's read; the reply fills the track.</summary>
    public void GetSavedData()
    {
    }
}
