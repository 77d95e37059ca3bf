namespace Jellmire.Backend;

/// <summary>
/// Carries requests from the client to the service and replies back. A transport runs each
/// call's <see cref="BackendCall.Run"/> (on any thread) and later, on the main thread and never
/// inside <see cref="Send"/>, hands the outcome to <see cref="BackendCall.Deliver"/>.
/// </summary>
public interface IBackendTransport
{
    void Send(BackendCall call);
}

/// <summary>The answer to one call: a reply object (which may be null) or an error.</summary>
public sealed class BackendOutcome
{
    private BackendOutcome(object? reply, BackendError? error, SignInResult? signIn)
    {
        Reply = reply;
        Error = error;
        SignIn = signIn;
    }

    public object? Reply { get; }
    public BackendError? Error { get; }
    public bool Succeeded => Error is null;

    /// <summary>The session a successful sign-in grants; kept out of <see cref="Reply"/> on purpose.</summary>
    internal SignInResult? SignIn { get; }

    public static BackendOutcome Failure(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)), null);

    internal static BackendOutcome Success(object? reply, SignInResult? signIn = null) => new(reply, null, signIn);

    /// <summary>The same success with another reply object (null for "no reply object"); a sign-in still signs in.</summary>
    public BackendOutcome WithReply(object? reply) =>
        Succeeded ? new BackendOutcome(reply, null, SignIn) : throw new InvalidOperationException("An error outcome has no reply to replace.");

    public override string ToString() => Succeeded ? $"ok {Reply?.GetType().Name ?? "(no reply object)"}" : Error!.GenerateErrorReport();
}

/// <summary>
/// One request on its way: the operation's name, a copy of the request as sent, the player it
/// acts for, the work to run against the service and the delivery of exactly one callback.
/// </summary>
public sealed class BackendCall
{
    private readonly Func<BackendOutcome> work;
    private readonly Action<BackendOutcome> deliver;
    private int delivered;

    internal BackendCall(string operation, object request, string? actsFor, Func<BackendOutcome> work, Action<BackendOutcome> deliver)
    {
        Operation = operation;
        Request = request;
        ActsFor = actsFor;
        this.work = work;
        this.deliver = deliver;
    }

    /// <summary>The operation's name, e.g. "GetUserData".</summary>
    public string Operation { get; }

    /// <summary>The request as it was when sent (a copy).</summary>
    public object Request { get; }

    /// <summary>The player id the call acts for; null for sign-ins, registration and the recovery mail.</summary>
    public string? ActsFor { get; }

    /// <summary>Runs the service work. Safe on any thread; never throws (failures become error outcomes).</summary>
    public BackendOutcome Run()
    {
        try { return work(); }
        catch (Exception ex)
        {
            return BackendOutcome.Failure(new BackendError(BackendErrorCode.ServiceUnavailable,
                "The backend could not finish the request: " + ex.GetType().Name, null, Operation));
        }
    }

    /// <summary>Delivers the outcome: exactly one callback runs, on the calling (main) thread. Later deliveries are ignored.</summary>
    public void Deliver(BackendOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        if (Interlocked.Exchange(ref delivered, 1) != 0) return;
        deliver(outcome);
    }

    public bool IsDelivered => Volatile.Read(ref delivered) != 0;

    public override string ToString() => $"{Operation} for {ActsFor ?? "(nobody)"}";
}
