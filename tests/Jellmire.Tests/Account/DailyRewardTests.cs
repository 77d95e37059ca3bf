/*
 * Checks the daily reward track: which day may be claimed, what a claim stores, and the countdown
 * to midnight. The stored DayIndex is the next day to claim, and the covers hide the days after
 * it; a claim writes the index plus one and takes off one more cover. Menu stores the data, opens
 * the menu and waits for its start-up read, so each test begins with a loaded track and an empty
 * request list. The failed-load test builds its own host because it needs that read to go wrong.
 */
using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>The reward track in the real main menu, against the embedded service.</summary>
public class DailyRewardTests
{
    /// <summary>
    /// Clock, account and stored data must be in place before the menu opens, because the track
    /// reads them at its start. With no entries nothing is written, so both keys are absent.
    /// </summary>
    private static (GameTestHost G, DailyRewardManager Track) Menu(params (string Key, string? Value)[] stored)
    {
        var g = new GameTestHost();
        g.Engine.Services.Set<TimeProvider>(new FixedClock(new DateTime(2026, 3, 14, 8, 0, 0)));
        g.Register("Pibbo1");
        if (stored.Length > 0) g.WriteData(stored);
        g.OpenMenu();
        g.Frames(3); // the start-up read has answered
        g.Harness.ClearSent();
        return (g, g.Engine.FindComponent<DailyRewardManager>()!);
    }

    /// <summary>
    /// True means covered, as each panel here is the cover of a day and not the day itself.
    /// </summary>
    private static bool[] Covers(DailyRewardManager t) => [.. t.rewardPanels.Select(p => p.ActiveSelf)];

    /// <summary>
    /// The expected covers when days before first are open: 1 gives false for day 0 and true for
    /// the rest, 0 covers every day.
    /// </summary>
    private static bool[] CoveredFrom(int first) => [.. Enumerable.Range(0, RewardsPanel.Days).Select(i => i >= first)];

    /// <summary>
    /// Each row lacks at least one key. In the second an index of 3 is stored, yet without a date
    /// it is ignored and the track starts at 0.
    /// </summary>
    public static TheoryData<string?, string?> PositionZero => new()
    {
        { null, null },
        { "3", null },
        { null, "14/03/2026 08:00:00" },
    };

    [Theory]
    [MemberData(nameof(PositionZero))]
    public void Without_both_keys_the_track_starts_at_day_0(string? dayIndex, string? lastClaim)
    {
        // A null leaves the key out altogether instead of storing an empty entry.
        var entries = new List<(string, string?)>();
        if (dayIndex is not null) entries.Add(("DayIndex", dayIndex));
        if (lastClaim is not null) entries.Add(("LastClaimDate", lastClaim));
        var (g, track) = Menu([.. entries]);
        Assert.Equal(CoveredFrom(1), Covers(track));
        Assert.Empty(g.Harness.Sent);
    }

    [Fact]
    public void A_stored_day_3_lets_day_3_be_claimed_and_no_other()
    {
        // "earlier" is no date, and day 3 opens all the same: the key has to be there, but its
        // text isn't checked.
        var (g, track) = Menu(("DayIndex", "3"), ("LastClaimDate", "earlier"));
        Assert.Equal(CoveredFrom(4), Covers(track));

        // Day 2 is already behind the position and day 5 still ahead; neither sends anything.
        track.ClaimReward(2);
        track.ClaimReward(5);
        Assert.Empty(g.Harness.Sent);

        track.ClaimReward(3);
        var write = Assert.Single(g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData)));
        Assert.Equal(["LastClaimDate", "DayIndex"], write.Data!.Keys);
        Assert.Equal("4", write.Data["DayIndex"]);
        // The date is written in the current culture's format, so the expected text is built the
        // same way instead of being spelled out.
        Assert.Equal(new DateTime(2026, 3, 14, 8, 0, 0).ToString(System.Globalization.CultureInfo.CurrentCulture), write.Data["LastClaimDate"]);
        // Checked before any further frame is run, so the covers move with the claim and don't
        // wait for the reply.
        Assert.Equal(CoveredFrom(5), Covers(track));
        g.Frames(2);
        Assert.Equal("4", g.ReadData()["DayIndex"].Value);
        Assert.Contains("Successfully updated daily reward data.", g.Host.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void Days_pressed_in_quick_succession_are_taken_in_order_through_the_buttons()
    {
        var (g, track) = Menu();
        g.Open("RewardsButton");
        g.Click("Day2"); // still covered: the cover takes the click
        Assert.Empty(g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData)));
        g.Click("Day0");
        g.Click("Day1");
        g.Click("Day2");
        // Each claim builds on the position left by the one before, not on a stored value read
        // back, so quick clicks write 1, 2 and 3.
        Assert.Equal(["1", "2", "3"], g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData)).Select(w => w.Data!["DayIndex"]));
        Assert.Equal(CoveredFrom(4), Covers(track));
        g.Frames(2);
        Assert.Equal("3", g.ReadData()["DayIndex"].Value);
    }

    [Fact]
    public void At_the_end_of_the_track_every_cover_is_off_and_other_days_do_nothing()
    {
        // Days is one past the last day's index, so no day is left to claim and the track doesn't
        // start over at day 0.
        var (g, track) = Menu(("DayIndex", RewardsPanel.Days.ToString()), ("LastClaimDate", "x"));
        Assert.All(Covers(track), Assert.False);
        track.ClaimReward(0);
        Assert.Empty(g.Harness.Sent);
    }

    public static TheoryData<string> FailedLoads => ["read error", "not a number", "too big", "signed out"];

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void Claims_before_a_successful_load_are_ignored_so_the_stored_position_survives(string how)
    {
        var g = new GameTestHost();
        g.Register("Pibbo1");
        // "three" doesn't parse and 99999999999 is above the int limit of 2147483647. The other
        // two cases store a good 5, so there it is the read itself that fails.
        var stored = how switch { "not a number" => "three", "too big" => "99999999999", _ => "5" };
        g.WriteData(("DayIndex", stored), ("LastClaimDate", "x"));
        // Every read at the menu's start fails (the account manager reads too), until the claim is tried.
        if (how == "read error") g.Harness.ForceError(nameof(BackendClient.GetUserData), BackendErrorCode.ServiceUnavailable, "down");
        if (how == "signed out") g.Backend.ForgetAllCredentials();
        g.OpenMenu();
        g.Frames(3);
        var track = g.Engine.FindComponent<DailyRewardManager>()!;
        if (how == "signed out") g.SignIn("Pibbo1"); // back in, but nothing has loaded the track yet
        // With the backend answering again and the player signed in, only the track's own check
        // can stop the claim. Had it gone through, the stored value would have been replaced by
        // "1".
        g.Harness.ClearOverrides();
        g.Harness.ClearSent();

        track.ClaimReward(0);
        Assert.Empty(g.Harness.Sent);
        Assert.Equal(CoveredFrom(0), Covers(track)); // as the scene left them: every day covered until the track is known
        Assert.Equal(stored, g.ReadData()["DayIndex"].Value);
    }

    [Fact]
    public void A_later_load_sets_the_track_from_what_is_stored()
    {
        var (g, track) = Menu();
        g.WriteData(("DayIndex", "2"), ("LastClaimDate", "x"));
        // Loading again replaces the position held in memory: it was 0 from the empty account and
        // becomes 2.
        track.GetSavedData();
        g.Frames(2);
        Assert.Equal(CoveredFrom(3), Covers(track));
        g.Harness.ClearSent();
        track.ClaimReward(2);
        Assert.Equal("3", Assert.Single(g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData))).Data!["DayIndex"]);
    }

    /// <summary>
    /// Parts of a second are dropped: at 23:58:00.700 there are 119.3 seconds left, shown as
    /// 00:01:59. Midnight itself shows 00:00:00 and not 24:00:00, and one millisecond later it is
    /// 23:59:59.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, 0, "16:00:00")]
    [InlineData(23, 59, 59, 400, "00:00:00")]
    [InlineData(23, 58, 0, 700, "00:01:59")]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 0, 0, 1, "23:59:59")]
    [InlineData(12, 30, 15, 0, "11:29:45")]
    public void The_count_down_shows_the_time_left_to_local_midnight(int h, int m, int s, int ms, string expected) =>
        Assert.Equal(expected, DailyRewardManager.TimeLeftToday(new DateTime(2026, 3, 14, h, m, s, ms)));

    [Fact]
    public void Both_count_downs_tick_once_a_second_off_the_local_clock()
    {
        var (g, track) = Menu();
        var clock = (FixedClock)g.Engine.Services.Get<TimeProvider>();
        Assert.Equal(("16:00:00", "16:00:00"), (track.countdownText.Text, track.countdownText2.Text));
        // The wall clock and the engine's time move separately. The clock jumps a second at once,
        // but the labels are rewritten only when a full engine second has passed: not after 0.5,
        // but after 0.5 + 0.55.
        clock.Now = clock.Now.AddSeconds(1);
        g.Seconds(0.5f);
        Assert.Equal("16:00:00", track.countdownText.Text);
        g.Seconds(0.55f);
        Assert.Equal(("15:59:59", "15:59:59"), (track.countdownText.Text, track.countdownText2.Text));
    }

    [Fact]
    public void Nobody_signed_in_at_the_menu_start_is_no_error_and_the_sign_in_loads_the_track()
    {
        var g = new GameTestHost();
        g.OpenMenu();
        g.Frames(3);
        Assert.Empty(g.UnexpectedErrors());
        var track = g.Engine.FindComponent<DailyRewardManager>()!;
        g.Register("Pibbo1");
        g.WriteData(("DayIndex", "1"), ("LastClaimDate", "x"));
        // The start-up read found nobody signed in, so the track is loaded by this call, made once
        // the data is stored.
        track.GetSavedData();
        g.Frames(2);
        Assert.Equal(CoveredFrom(2), Covers(track));
    }
}
