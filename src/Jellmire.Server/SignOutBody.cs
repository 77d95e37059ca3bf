namespace Jellmire.Server;

/// <summary>A sign-out carries nothing but its ticket, which travels in the Authorization header.</summary>
public sealed class SignOutBody
{
}
