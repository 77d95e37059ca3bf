namespace Jellmire.Backend;

/// <summary>In which order the replies that fall due in one frame are delivered.</summary>
public enum ReplyOrder
{
    AsSent,
    Reversed,

    /// <summary>A seeded shuffle (see <see cref="BackendTestHarness.Seed"/>), the same on every run.</summary>
    Shuffled,
}

/// <summary>When the harness runs a request against the service.</summary>
public enum ServiceTiming
{
    /// <summary>Inside the sending call: the service sees requests in the order sent.</summary>
    AtSend,

    /// <summary>
    /// In the frame the reply is delivered, just before its callback, in delivery order: lets a
    /// test make the service apply two writes in the other order.
    /// </summary>
    AtDelivery,
}

/// <summary>A request as the harness saw it: operation name, the request (a copy), the player it acts for, the loop frame it was sent in.</summary>
public sealed record SentRequest(string Operation, object Request, string? ActsFor, long Frame);

/// <summary>
/// A transport for tests, with no threads and no wall clock. Replies go through the loop's
/// main-thread queue, so callbacks run at the start of a frame exactly as in the game.
///
/// Frames are counted with the loop's frame number (<see cref="IFrameLoop.FrameNumber"/>). A request
/// sent in frame F (or between frames, after frame F) with a latency of L frames is answered in
/// frame F + L: the harness posts one marker per due frame to the main-thread queue, and the
/// marker re-posts itself at each drain until the drain of its frame, where it delivers every
/// reply due then, in <see cref="Order"/>. A latency of 1 therefore means "the next frame", and a
/// reply never arrives inside the sending call or in the frame that sent it.
///
/// It can force errors, drop a reply object or its map, rewrite replies, and records every
/// request sent so tests can check what the game asked for.
/// </summary>
public sealed class BackendTestHarness : IBackendTransport
{
    private readonly IFrameLoop loop;
    private readonly List<SentRequest> sent = [];
    private readonly Dictionary<long, List<InFlight>> due = [];
    private readonly Dictionary<string, int> latencyByOperation = new(StringComparer.Ordinal);
    private readonly List<Rule> rules = [];
    private Random random = new(0);
    private int seed;
    private int latency = 1;
    private int inFlight;

    private sealed class InFlight(BackendCall call, Rule? rule)
    {
        public BackendCall Call { get; } = call;
        public Rule? Rule { get; } = rule;
        public BackendOutcome? Outcome { get; set; }
    }

    private sealed class Rule(string operation, int times, BackendError? error, Func<object?, object?>? rewrite)
    {
        public string Operation { get; } = operation;
        public int Times { get; set; } = times;
        public BackendError? Error { get; } = error;
        public Func<object?, object?>? Rewrite { get; } = rewrite;
    }

    public BackendTestHarness(IFrameLoop loop)
    {
        this.loop = loop ?? throw new ArgumentNullException(nameof(loop));
    }

    /// <summary>Frames from send to reply for every operation without its own latency; at least 1.</summary>
    public int LatencyFrames
    {
        get => latency;
        set => latency = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Replies come at least one frame later.");
    }

    public ReplyOrder Order { get; set; } = ReplyOrder.AsSent;

    /// <summary>The shuffle's seed; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => seed;
        set { seed = value; random = new Random(value); }
    }

    public ServiceTiming Timing { get; set; } = ServiceTiming.AtSend;

    /// <summary>Every request sent, in order.</summary>
    public IReadOnlyList<SentRequest> Sent => sent;

    /// <summary>Requests sent and not yet answered.</summary>
    public int Pending => inFlight;

    /// <summary>The requests of one type (optionally of one operation), in the order sent.</summary>
    public IReadOnlyList<T> SentRequests<T>(string? operation = null) where T : class =>
        sent.Where(s => operation is null || s.Operation == operation).Select(s => s.Request).OfType<T>().ToArray();

    /// <summary>Names of the operations sent, in order.</summary>
    public IReadOnlyList<string> SentOperations => sent.Select(s => s.Operation).ToArray();

    public void ClearSent() => sent.Clear();

    /// <summary>Gives one operation its own latency in frames (at least 1).</summary>
    public void SetLatency(string operation, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "Replies come at least one frame later.");
        latencyByOperation[operation] = frames;
    }

    /// <summary>The next <paramref name="times"/> requests of the operation fail with this error; the service does not see them.</summary>
    public void ForceError(string operation, BackendErrorCode code, string message, ErrorDetailMap? details = null, int times = int.MaxValue) =>
        AddRule(operation, times, new BackendError(code, message, details, operation), null);

    /// <summary>The service runs, and the success callback receives null instead of a reply object.</summary>
    public void ReplyWithoutObject(string operation, int times = int.MaxValue) => AddRule(operation, times, null, _ => null);

    /// <summary>
    /// The service runs, and the reply comes without its map or list (`Data`, `VirtualCurrency`,
    /// `Friends`, `AccountInfo`). Only for operations whose reply has one.
    /// </summary>
    public void ReplyWithoutMap(string operation, int times = int.MaxValue)
    {
        if (!OperationsWithMaps.Contains(operation))
            throw new ArgumentException($"The reply of {operation} has no map to leave out.", nameof(operation));
        AddRule(operation, times, null, reply => reply is IReplyWithMap r ? r.WithoutMap() : reply);
    }

    private static readonly HashSet<string> OperationsWithMaps =
    [
        nameof(BackendClient.GetUserData), nameof(BackendClient.GetUserInventory),
        nameof(BackendClient.GetFriendsList), nameof(BackendClient.GetAccountInfo),
    ];

    /// <summary>The service runs, and its reply is replaced by what <paramref name="rewrite"/> returns (it may return null).</summary>
    public void RewriteReply(string operation, Func<object?, object?> rewrite, int times = int.MaxValue) =>
        AddRule(operation, times, null, rewrite ?? throw new ArgumentNullException(nameof(rewrite)));

    /// <summary>Drops the forced errors and reply changes (of one operation, or all).</summary>
    public void ClearOverrides(string? operation = null) => rules.RemoveAll(r => operation is null || r.Operation == operation);

    /// <summary>A client on this harness and the given service.</summary>
    public BackendClient CreateClient(IBackendService service, string titleId = BackendSettings.DefaultTitleId) =>
        new(loop.MainThread, loop.Log, new BackendSettings { Service = service, Transport = this, TitleId = titleId });

    private void AddRule(string operation, int times, BackendError? error, Func<object?, object?>? rewrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        if (times < 1) throw new ArgumentOutOfRangeException(nameof(times));
        rules.Add(new Rule(operation, times, error, rewrite));
    }

    private Rule? TakeRule(string operation)
    {
        var rule = rules.FirstOrDefault(r => r.Operation == operation);
        if (rule is null) return null;
        if (rule.Times != int.MaxValue && --rule.Times == 0) rules.Remove(rule);
        return rule;
    }

    public void Send(BackendCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var frame = loop.FrameNumber;
        sent.Add(new SentRequest(call.Operation, call.Request, call.ActsFor, frame));
        var item = new InFlight(call, TakeRule(call.Operation));
        inFlight++;
        if (Timing == ServiceTiming.AtSend) item.Outcome = Produce(item);

        var at = frame + (latencyByOperation.TryGetValue(call.Operation, out var own) ? own : latency);
        if (!due.TryGetValue(at, out var group))
        {
            due[at] = group = [];
            loop.MainThread.Post(() => Tick(at));
        }
        group.Add(item);
    }

    private static BackendOutcome Produce(InFlight item)
    {
        if (item.Rule?.Error is { } forced) return BackendOutcome.Failure(forced);
        var outcome = item.Call.Run();
        if (item.Rule?.Rewrite is { } rewrite && outcome.Succeeded) outcome = outcome.WithReply(rewrite(outcome.Reply));
        return outcome;
    }

    private void Tick(long at)
    {
        if (loop.FrameNumber < at)
        {
            loop.MainThread.Post(() => Tick(at));
            return;
        }
        if (!due.Remove(at, out var group)) return;

        IEnumerable<InFlight> ordered = Order switch
        {
            ReplyOrder.Reversed => Enumerable.Reverse(group),
            ReplyOrder.Shuffled => group.OrderBy(_ => random.Next()).ToArray(),
            _ => group,
        };
        foreach (var item in ordered)
        {
            inFlight--;
            try { item.Call.Deliver(item.Outcome ?? Produce(item)); }
            catch (Exception ex) { loop.Log.Exception(ex, $"reply of {item.Call.Operation}"); }
        }
    }
}
