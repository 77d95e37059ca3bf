using System.Collections;
using System.Globalization;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Rewards;

/// <summary>
/// The main menu's daily reward track: days are claimed strictly in order, one per press; the
/// position is kept in the player's backend data under "DayIndex" (with the claim's local time
/// under "LastClaimDate"). Two labels count down to local midnight.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public List<UiButton> rewardButtons = [];
    public List<SceneObject> rewardPanels = [];
    public RichTextLabel countdownText = null!;
    public RichTextLabel countdownText2 = null!;

    private const string LAST_CLAIM_DATE_KEY = "LastClaimDate";
    private const string DAY_INDEX_KEY = "DayIndex";
    private int currentDayIndex;

    // Until a load has succeeded the position is unknown, and a claim could write over the stored one.
    private bool loaded;

    // The two keys' versions as the last load saw them, plus this track's own writes since: a
    // claim states them, so a claim made from a stale track (another copy of the game claimed in
    // between) is refused instead of claiming a day twice or winding the track back.
    private long dateVersion;
    private long dayVersion;

    private BackendClient Backend => Engine.Services.Get<BackendClient>();

    // The local clock; tests put a fixed one in the engine's services.
    private DateTime LocalNow => (Engine.Services.Find<TimeProvider>() ?? TimeProvider.System).GetLocalNow().DateTime;

    protected override void OnStart()
    {
        // Before anyone has signed in there is nothing to read; the sign-in loads the track.
        if (Backend.IsClientLoggedIn()) GetSavedData();
    }

    /// <summary>Sends the track's read; the reply fills the track.</summary>
    public void GetSavedData() => Backend.GetUserData(new UserDataRequest(), OnGetUserDataSuccess, OnPlayFabError);

    private void OnGetUserDataSuccess(UserDataReply? result)
    {
        if (result?.Data is { } data && data.ContainsKey(LAST_CLAIM_DATE_KEY) && data.TryGetValue(DAY_INDEX_KEY, out var day))
            currentDayIndex = int.Parse(day?.Value ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        else
            currentDayIndex = 0;
        dateVersion = result?.Data?.GetValueOrDefault(LAST_CLAIM_DATE_KEY)?.Version ?? 0;
        dayVersion = result?.Data?.GetValueOrDefault(DAY_INDEX_KEY)?.Version ?? 0;
        loaded = true;
        UpdateUI();
        StartRoutine(UpdateCountdown());
        StartRoutine(UpdateCountdown2());
    }

    private void UpdateUI()
    {
        for (var i = 0; i < rewardPanels.Count; i++)
            rewardPanels[i].SetActive(i > currentDayIndex);
    }

    /// <summary>Claims one day (bound to each day's button with its index); only the next day counts.</summary>
    public void ClaimReward(int dayIndex)
    {
        if (!loaded || dayIndex != currentDayIndex) return;
        currentDayIndex = dayIndex + 1;
        SaveData();
        UpdateUI();
    }

    private void SaveData()
    {
        Backend.UpdateUserData(new UserDataWriteRequest
        {
            Data = new()
            {
                [LAST_CLAIM_DATE_KEY] = LocalNow.ToString(CultureInfo.CurrentCulture),
                [DAY_INDEX_KEY] = currentDayIndex.ToString(CultureInfo.InvariantCulture),
            },
            ExpectedVersions = new() { [LAST_CLAIM_DATE_KEY] = dateVersion, [DAY_INDEX_KEY] = dayVersion },
        }, OnDataSendSuccess, OnSaveError);
        // What the keys will be at once this write lands, so a quick next claim states them.
        dateVersion++;
        dayVersion++;
    }

    private void OnDataSendSuccess(DataWriteReply? result) => Log.Info("Successfully updated daily reward data.");

    private void OnSaveError(BackendError error)
    {
        OnPlayFabError(error);
        // The stored track moved on without this copy: show it as stored.
        if (error.Error == BackendErrorCode.DataVersionConflict) GetSavedData();
    }

    private void OnPlayFabError(BackendError error) =>
        Log.Error("Error while communicating with PlayFab: " + error.GenerateErrorReport());

    private IEnumerator UpdateCountdown()
    {
        while (true)
        {
            countdownText.Text = TimeLeftToday(LocalNow);
            yield return Wait.Seconds(1.0f);
        }
    }

    private IEnumerator UpdateCountdown2()
    {
        while (true)
        {
            countdownText2.Text = TimeLeftToday(LocalNow);
            yield return Wait.Seconds(1.0f);
        }
    }

    /// <summary>Hours, minutes and seconds left until the next local midnight, as "HH:MM:SS" (midnight itself reads 00:00:00).</summary>
    public static string TimeLeftToday(DateTime localNow)
    {
        var remaining = localNow.Date.AddDays(1) - localNow;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
    }
}
