namespace Jellmire.Backend.Http;

/// <summary>An error as it travels: the code's number, the message and the details.</summary>
public sealed class WireError
{
    public int Error { get; init; }
    public string? ErrorMessage { get; init; }
    public Dictionary<string, List<string>>? ErrorDetails { get; init; }

    public static WireError From(BackendError e) => new()
    {
        Error = (int)e.Error, ErrorMessage = e.ErrorMessage, ErrorDetails = e.ErrorDetails,
    };

    public BackendError ToError()
    {
        ErrorDetailMap? details = null;
        if (ErrorDetails is not null)
        {
            details = [];
            foreach (var (k, v) in ErrorDetails) details[k] = v ?? [];
        }
        return new BackendError((BackendErrorCode)Error, ErrorMessage ?? "", details);
    }
}
