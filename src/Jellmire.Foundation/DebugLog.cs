namespace Jellmire.Foundation;

/// <summary>The debug log: two levels, kept in order for tests and echoed to the console.</summary>
public sealed class DebugLog
{
    private readonly List<LogEntry> entries = [];
    private readonly object gate = new();
    private readonly Func<long> frame;

    internal DebugLog(Func<long> frame, bool echo)
    {
        this.frame = frame;
        EchoToConsole = echo;
    }

    public bool EchoToConsole { get; set; }

    /// <summary>Keeps at most this many entries in memory; the oldest go first.</summary>
    public int Capacity { get; set; } = 20_000;

    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes an exception that the engine caught around a step, listener or routine.</summary>
    public void Exception(Exception ex, string where)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        Write(LogLevel.Error, $"{ex.GetType().Name}: {ex.Message} (in {where})");
        // Method names only: looking up file lines reads the symbol files, tens of milliseconds
        // the first time, in the middle of a frame.
        if (EchoToConsole && new System.Diagnostics.StackTrace(ex, false) is { FrameCount: > 0 } trace) Console.Error.WriteLine(trace.ToString().TrimEnd());
    }

    private void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text, frame());
        lock (gate)
        {
            entries.Add(e);
            if (entries.Count > Capacity) entries.RemoveRange(0, entries.Count - Capacity);
        }
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text);
            else Console.WriteLine("[info] " + text);
        }
        Written?.Invoke(e);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    /// <summary>Texts of the entries, optionally only of one level.</summary>
    public IReadOnlyList<string> Lines(LogLevel? level = null)
    {
        lock (gate)
            return entries.Where(e => level is null || e.Level == level).Select(e => e.Text).ToArray();
    }

    public bool Contains(string text, LogLevel? level = null) => Lines(level).Contains(text);

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
