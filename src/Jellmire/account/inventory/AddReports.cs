namespace Jellmire.Account.Inventory;

/// <summary>How one copy of the record's add reports itself.</summary>
internal sealed record AddReports(Action WriteSucceeded, Action<string> Failed);
