namespace Jellmire.Backend;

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
