namespace Jellmire.Backend.Embedded;

/// <summary>A message the service would have mailed; kept in the outbox table since there is no mail server.</summary>
public sealed record OutboxMessage(long Id, string To, string Subject, string Body, DateTime CreatedAt);
