namespace Jellmire.TestSupport;

/// <summary>A request as the harness saw it: operation name, the request (a copy), the player it acts for, the loop frame it was sent in.</summary>
public sealed record SentRequest(string Operation, object Request, string? ActsFor, long Frame);
