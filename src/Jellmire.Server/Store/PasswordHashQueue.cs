using System.Collections.Concurrent;

namespace Jellmire.Server.Store;

/// <summary>
/// Password hashing on a few threads of its own behind a bounded queue. A sign-in awaits its hash
/// without holding a request thread, so a burst of sign-ins neither starves the thread pool nor
/// takes more than these cores; when the queue is full the sign-in is refused at once rather than
/// left to wait past the client's timeout.
/// </summary>
public sealed class PasswordHashQueue : IDisposable
{
    private readonly BlockingCollection<Action> waiting;

    public PasswordHashQueue(int workers, int queueLength)
    {
        waiting = new BlockingCollection<Action>(Math.Max(1, queueLength));
        for (var i = 0; i < Math.Max(1, workers); i++)
            new Thread(Work) { IsBackground = true, Name = "password hashing " + (i + 1) }.Start();
    }

    /// <summary>The hash's answer, or null when the queue is full (or the server is stopping).</summary>
    public Task<T>? TryRun<T>(Func<T> hash)
    {
        // Continuations leave the hashing thread at once: it is for hashing only.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Run()
        {
            try { done.SetResult(hash()); }
            catch (Exception ex) { done.SetException(ex); }
        }
        try { return waiting.TryAdd(Run) ? done.Task : null; }
        catch (InvalidOperationException) { return null; } // stopped
    }

    private void Work()
    {
        foreach (var job in waiting.GetConsumingEnumerable()) job();
    }

    // The threads finish what is queued and end; the collection stays for them to drain.
    public void Dispose() => waiting.CompleteAdding();
}
