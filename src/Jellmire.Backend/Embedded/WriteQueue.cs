namespace Jellmire.Backend.Embedded;

/// <summary>
/// A lock that serves waiters in arrival order. A plain monitor lets the thread that just
/// wrote take it again at once, so one writer could wait through many others' writes.
/// </summary>
internal sealed class WriteQueue
{
    private readonly object sync = new();
    private long next;
    private long serving;

    public void Enter()
    {
        lock (sync)
        {
            var mine = next++;
            while (mine != serving) Monitor.Wait(sync);
        }
    }

    public void Exit()
    {
        lock (sync)
        {
            serving++;
            Monitor.PulseAll(sync);
        }
    }
}
