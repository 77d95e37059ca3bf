namespace Jellmire.Backend;

/// <summary>A sign-in: the reply for the game and the session the client keeps to itself.</summary>
public sealed class SignInResult
{
    public SignInResult(SignInReply reply, string sessionTicket, string playerId)
    {
        Reply = reply;
        SessionTicket = sessionTicket;
        PlayerId = playerId;
    }

    public SignInReply Reply { get; }

    /// <summary>A random bearer secret: never log it, show it or store it in the clear.</summary>
    public string SessionTicket { get; }

    public string PlayerId { get; }

    public override string ToString() => $"SignInResult({PlayerId})";
}
