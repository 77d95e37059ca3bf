using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Common;

/// <summary>The game's shared ways of writing a backend error to the debug log.</summary>
internal static class BackendLog
{
    public const string Prefix = "PlayFab Error: ";

    /// <summary>Message, readable report, code name, details: four lines at error level.</summary>
    public static void FourLines(DebugLog log, BackendError error)
    {
        log.Error(Prefix + error.ErrorMessage);
        log.Error("Error Details: " + error.GenerateErrorReport());
        log.Error("Error Code: " + error.Error);
        log.Error("Error Details: " + error.DetailsText);
    }

    /// <summary>The one-line form.</summary>
    public static void OneLine(DebugLog log, string message) => log.Error(Prefix + message);
}
