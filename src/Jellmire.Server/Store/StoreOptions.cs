using Jellmire.Backend;

namespace Jellmire.Server.Store;

/// <summary>The rules the shared store plays by; bound from the "Jellmire" settings section.</summary>
public sealed class StoreOptions
{
    public string TitleId { get; set; } = BackendSettings.DefaultTitleId;

    /// <summary>Balances a new account starts with, and the only currencies known; empty means the game's (GX 250, FZ 20).</summary>
    public Dictionary<string, int> StartingBalances { get; set; } = new(StringComparer.Ordinal);

    public int PasswordIterations { get; set; } = BackendSettings.DefaultPasswordIterations;

    /// <summary>Threads that hash passwords, each one hash at a time, so a burst of sign-ins leaves cores for other requests.</summary>
    public int PasswordHashWorkers { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    /// <summary>
    /// Sign-ins and sign-ups that may wait for a hashing thread; one more is refused at once with
    /// TooManyRequests, so none waits out the client's timeout behind a burst.
    /// </summary>
    public int PasswordHashQueueLength { get; set; } = 32;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>The largest amount one currency add may carry; the client adds currency itself.</summary>
    public int MaxAddAmount { get; set; } = 10;

    /// <summary>The largest total a player may add per clock hour, over all currencies.</summary>
    public int MaxAddTotalPerHour { get; set; } = 500;
}
