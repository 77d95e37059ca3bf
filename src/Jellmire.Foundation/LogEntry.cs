/*
 * Holds one immutable log line, stamped with the frame DebugLog read when writing it.
 */
namespace Jellmire.Foundation;

public sealed record LogEntry(LogLevel Level, string Text, long Frame);
