namespace Jellmire.Backend;

/// <summary>
/// One request on its way: the operation's name, a copy of the request as sent, the player it
/// acts for, the work to run against the service and the delivery of exactly one callback.
/// </summary>
/// <remarks>
/// The client makes one object per call that carries all of this (no closure per step), since a
/// long friends list sends one name lookup per entry at once.
/// </remarks>
public abstract class BackendCall
{
    private int delivered;

    private protected BackendCall(string operation, object request, string? actsFor)
    {
        Operation = operation;
        Request = request;
        ActsFor = actsFor;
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
        try
        {
            // Checked here, for every operation, so no service ever sees text it cannot store faithfully.
            return RequestText.Problem(Request) is { } bad ? BackendOutcome.Failure(bad) : Work();
        }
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
        Complete(outcome);
    }

    public bool IsDelivered => Volatile.Read(ref delivered) != 0;

    /// <summary>The service work itself (the request's text has been checked).</summary>
    private protected abstract BackendOutcome Work();

    /// <summary>Hands the outcome to the one callback it calls for.</summary>
    private protected abstract void Complete(BackendOutcome outcome);

    public override string ToString() => $"{Operation} for {ActsFor ?? "(nobody)"}";
}
