using System.Threading.RateLimiting;

namespace Jellmire.Server;

/// <summary>
/// Sign-in attempts per account name, wherever they come from: the address limit alone lets
/// many machines try passwords for one player. Names compare ignoring case, as accounts do.
/// </summary>
public sealed class NameLimiter
{
    private readonly PartitionedRateLimiter<string> limiter;

    public NameLimiter(int perMinute)
    {
        limiter = PartitionedRateLimiter.Create<string, string>(name => RateLimitPartition.GetFixedWindowLimiter(name,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, perMinute), Window = TimeSpan.FromMinutes(1) }));
    }

    public bool Allow(string? name)
    {
        if (string.IsNullOrEmpty(name)) return true; // refused by the store without any password work
        // No account name is longer than an e-mail address; a longer one is cut rather than kept whole.
        using var lease = limiter.AttemptAcquire((name.Length > 254 ? name[..254] : name).ToUpperInvariant());
        return lease.IsAcquired;
    }
}
