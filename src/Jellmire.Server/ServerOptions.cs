namespace Jellmire.Server;

/// <summary>What the HTTP side allows; bound from the "Jellmire" settings section, next to the store's rules.</summary>
public sealed class ServerOptions
{
    /// <summary>Sign-ins, sign-ups and recovery mails one client address may ask for per minute.</summary>
    public int SignInsPerMinutePerAddress { get; set; } = 60;

    /// <summary>Sign-ins and sign-ups for one user name, e-mail address or device id per minute, from anywhere.</summary>
    public int SignInsPerMinutePerName { get; set; } = 10;

    /// <summary>The largest request body taken; a full data write (100 keys of 10,000 characters) fits.</summary>
    public long MaxRequestBodyBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Behind a TLS proxy on this host: take the client address and scheme from its X-Forwarded headers.</summary>
    public bool BehindProxy { get; set; }
}
