using System.Collections.Concurrent;

namespace Jellmire.Foundation;

/// <summary>
/// Work posted from other threads (backend replies) and run by the frame loop at the start of
/// a later frame. Items posted while a drain runs wait for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> items = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        items.Enqueue(action);
    }

    public int Pending => items.Count;

    internal void Drain(DebugLog log)
    {
        var n = items.Count;
        for (var i = 0; i < n && items.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { log.Exception(ex, "main-thread callback"); }
        }
    }
}
