namespace Jellmire.Backend;

/// <summary>
/// Carries requests from the client to the service and replies back. A transport runs each
/// call's <see cref="BackendCall.Run"/> (on any thread) and later, on the main thread and never
/// inside <see cref="Send"/>, hands the outcome to <see cref="BackendCall.Deliver"/>.
/// </summary>
public interface IBackendTransport
{
    void Send(BackendCall call);
}
