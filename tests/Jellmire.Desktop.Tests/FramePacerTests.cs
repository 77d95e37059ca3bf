namespace Jellmire.Desktop.Tests;

/// <summary>The window's frame pacing, on a fake clock: where each frame's wait ends and what step it reports.</summary>
public class FramePacerTests
{
    private const long Period = 1_000_000_000L / 60;

    private long clock = 5_000_000_000L;
    private readonly List<long> sleptUntil = [];
    private long overshoot;

    private FramePacer Pacer() => new(60, () => clock, until =>
    {
        Assert.True(until > clock, "a sleep was asked for a time already past");
        sleptUntil.Add(until);
        clock = until + overshoot;
    });

    [Fact]
    public void Deadlines_stay_a_period_apart_when_each_sleep_overshoots()
    {
        overshoot = 80_000; // 80 µs late out of every sleep
        var start = clock;
        var pacer = Pacer();
        for (var f = 0; f < 600; f++)
        {
            clock += 2_000_000; // the frame's own work
            pacer.Wait();
        }
        // Ten seconds of frames end ten seconds (and one overshoot) after the start: nothing drifts.
        Assert.Equal(start + 600 * Period + 80_000, clock);
        Assert.Equal(600, sleptUntil.Count);
        Assert.Equal(1f / 60, pacer.FrameSeconds, 3);
    }

    [Fact]
    public void A_frame_past_its_deadline_is_not_waited_for_and_the_next_counts_from_it()
    {
        var pacer = Pacer();
        clock += 1_000_000;
        pacer.Wait();
        var afterFirst = clock;

        clock += 50_000_000; // a 50 ms stall
        pacer.Wait();
        Assert.Single(sleptUntil);
        Assert.Equal(0.050f, pacer.FrameSeconds, 4);

        // No rush to make up for it: the next frame still gets a whole period.
        var stalledAt = clock;
        clock += 1_000_000;
        pacer.Wait();
        Assert.Equal(stalledAt + Period, clock);
        Assert.Equal(1f / 60, pacer.FrameSeconds, 4);
        Assert.True(afterFirst < stalledAt);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-30)]
    public void A_rate_that_is_not_positive_is_refused(int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(rate, () => 0, _ => { }));

    [Fact]
    public void The_system_clock_is_the_monotonic_one_and_a_past_deadline_returns_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var ours = MonotonicClock.Now();
        var runtime = MonotonicClock.Fallback.Now();
        Assert.InRange(runtime - ours, 0, 1_000_000_000L);
        MonotonicClock.SleepUntil(ours - 1);
        Assert.True(MonotonicClock.Now() >= ours);
    }
}
