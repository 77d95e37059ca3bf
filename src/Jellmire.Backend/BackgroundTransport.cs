namespace Jellmire.Backend;

/// <summary>
/// The production transport: one worker thread runs the calls in the order sent and posts each
/// outcome to the main-thread queue, so callbacks run at the start of a later frame.
/// Tests of this path wait with <see cref="WaitUntilIdle"/> (a signal) and then step a frame.
/// </summary>
public sealed class BackgroundTransport : IBackendTransport, IDisposable
{
    private readonly MainThreadQueue mainThread;
    private readonly Queue<BackendCall> queue = new();
    private readonly object gate = new();
    private readonly Thread worker;
    private int unfinished;
    private bool closing;

    public BackgroundTransport(MainThreadQueue mainThread)
    {
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        worker = new Thread(Work) { IsBackground = true, Name = "Jellmire backend worker" };
        worker.Start();
    }

    /// <summary>Calls sent whose outcome has not been posted to the main thread yet.</summary>
    public int Unfinished
    {
        get { lock (gate) return unfinished; }
    }

    public void Send(BackendCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        lock (gate)
        {
            if (!closing)
            {
                queue.Enqueue(call);
                unfinished++;
                Monitor.PulseAll(gate);
                return;
            }
        }
        // Shut down: still exactly one callback, as an error in a later frame.
        var outcome = BackendOutcome.Failure(new BackendError(BackendErrorCode.ServiceUnavailable,
            "The backend connection has been closed.", null, call.Operation));
        mainThread.Post(() => call.Deliver(outcome));
    }

    /// <summary>
    /// Blocks until every call sent so far has run and its outcome is in the main-thread queue.
    /// Returns false when that did not happen within the timeout.
    /// </summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (unfinished > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Work()
    {
        while (true)
        {
            BackendCall call;
            lock (gate)
            {
                while (queue.Count == 0 && !closing) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                call = queue.Dequeue();
            }
            var outcome = call.Run();
            mainThread.Post(() => call.Deliver(outcome));
            lock (gate)
            {
                unfinished--;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Stops taking calls, lets the worker finish the ones already sent, and waits for it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            Monitor.PulseAll(gate);
        }
        if (Thread.CurrentThread != worker) worker.Join(TimeSpan.FromSeconds(10));
    }
}
