namespace Jellmire.Backend;

/// <summary>
/// Raised by the client itself when a call that acts for a player is made while nobody is
/// signed in. Nothing was sent and no callback will come.
/// </summary>
public sealed class NotSignedInException : InvalidOperationException
{
    public NotSignedInException(string operation)
        : base($"{operation} needs a signed-in player, but nobody is signed in.")
    {
        Operation = operation;
    }

    public string Operation { get; }
}
