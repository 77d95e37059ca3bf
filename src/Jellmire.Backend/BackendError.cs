using System.Text;

namespace Jellmire.Backend;

/// <summary>The record an error callback receives.</summary>
public sealed class BackendError
{
    public BackendError(BackendErrorCode error, string errorMessage, ErrorDetailMap? errorDetails = null, string? operation = null)
    {
        Error = error;
        ErrorMessage = errorMessage ?? "";
        ErrorDetails = errorDetails;
        Operation = operation;
    }

    public BackendErrorCode Error { get; }

    public string ErrorMessage { get; }

    /// <summary>Field or topic to its problems; null when there are none.</summary>
    public ErrorDetailMap? ErrorDetails { get; }

    /// <summary>The operation that failed (for example "GetUserData"), when known.</summary>
    public string? Operation { get; }

    /// <summary>The details as one line ("key: v1, v2; key2: v3"), or "" when there are none.</summary>
    public string DetailsText => ErrorDetails?.ToString() ?? "";

    /// <summary>A readable one-line report: operation, code name and number, message and details.</summary>
    public string GenerateErrorReport()
    {
        var sb = new StringBuilder();
        if (!string.IsNullOrEmpty(Operation)) sb.Append(Operation).Append(" failed with ");
        sb.Append(Error).Append(" (").Append((int)Error).Append("): ").Append(ErrorMessage);
        var details = DetailsText;
        if (details.Length > 0) sb.Append(" [").Append(details).Append(']');
        return sb.ToString();
    }

    public override string ToString() => GenerateErrorReport();

    internal BackendError ForOperation(string operation) =>
        Operation == operation ? this : new BackendError(Error, ErrorMessage, ErrorDetails, operation);
}
