namespace Brassmoor.Platform.Backend;

/// <summary>
/// Carries one back-end operation to the service and brings back its answer: over HTTP to a server, or
/// straight into a service running in this process. A transport that cannot reach the service at all
/// throws <see cref="BackendUnreachableException"/>.
/// </summary>
public interface IBackendTransport
{
    Task<WireReply> SendAsync(string operation, string? sessionTicket, ReadOnlyMemory<byte> body, CancellationToken cancel);
}

/// <summary>The service could not be reached; <see cref="Message"/> is the text the game shows as "offline".</summary>
public sealed class BackendUnreachableException(string message, Exception? inner = null) : Exception(message, inner);
