/*
 * Picks the console stream when DebugLog echoes: Error to standard error, Info to standard output.
 */
namespace Jellmire.Foundation;

public enum LogLevel { Info, Error }
