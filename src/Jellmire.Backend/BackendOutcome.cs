namespace Jellmire.Backend;

/// <summary>The answer to one call: a reply object (which may be null) or an error.</summary>
public sealed class BackendOutcome
{
    private BackendOutcome(object? reply, BackendError? error, SignInResult? signIn)
    {
        Reply = reply;
        Error = error;
        SignIn = signIn;
    }

    public object? Reply { get; }
    public BackendError? Error { get; }
    public bool Succeeded => Error is null;

    /// <summary>The session a successful sign-in grants; kept out of <see cref="Reply"/> on purpose.</summary>
    internal SignInResult? SignIn { get; }

    public static BackendOutcome Failure(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)), null);

    internal static BackendOutcome Success(object? reply, SignInResult? signIn = null) => new(reply, null, signIn);

    /// <summary>The same success with another reply object (null for "no reply object"); a sign-in still signs in.</summary>
    public BackendOutcome WithReply(object? reply) =>
        Succeeded ? new BackendOutcome(reply, null, SignIn) : throw new InvalidOperationException("An error outcome has no reply to replace.");

    public override string ToString() => Succeeded ? $"ok {Reply?.GetType().Name ?? "(no reply object)"}" : Error!.GenerateErrorReport();
}
