namespace Jellmire.Tests.Account;

/// <summary>A local clock that stands still until a test moves it (local time = UTC here).</summary>
internal sealed class FixedClock(DateTime local) : TimeProvider
{
    public DateTime Now { get; set; } = local;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
