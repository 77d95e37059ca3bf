using System.Runtime.ExceptionServices;

namespace Jellmire.Desktop;

/// <summary>Runs the game's set-up on its own thread; <see cref="Finish"/> waits for it and rethrows its failure.</summary>
internal sealed class Preparation : IDisposable
{
    private readonly Thread? thread;
    private ExceptionDispatchInfo? failure;
    private bool finished;

    public Preparation(Action? work)
    {
        if (work is null) return;
        thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception ex) { failure = ExceptionDispatchInfo.Capture(ex); }
        }) { Name = "Game set-up" };
        thread.Start();
    }

    public void Finish()
    {
        if (finished) return;
        finished = true;
        thread?.Join();
        failure?.Throw();
    }

    // A window that failed to open still waits for the set-up, so nothing runs on behind the exit.
    public void Dispose()
    {
        if (!finished) thread?.Join();
    }
}
