/*
 * Sends back-end requests as HTTP posts and turns the outcome into a wire reply or an unreachable
 * error. The outer client hands one transport to its base class and keeps the same object, to read
 * its address and to dispose it. A status such as 404 or 500 is still a reply; a failed exchange
 * or a timeout becomes BackendUnreachableException, while the caller's own cancel passes through
 * unchanged.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Platform;

/// <summary>
/// The back-end client for a Brassmoor server reached over HTTP, e.g. <c>new HttpBackendClient(new Uri("http://127.0.0.1:5080"), dispatcher)</c>.
/// A server that cannot be reached answers every request with the "offline" messages the game knows.
/// </summary>
public sealed class HttpBackendClient : WireBackendClient
{
    readonly HttpTransport m_http;

    public HttpBackendClient(Uri server, MainThreadDispatcher dispatcher, TimeSpan? timeout = null)
        : this(new HttpTransport(server, timeout ?? TimeSpan.FromSeconds(15)), dispatcher) { }

    /// <summary>
    /// Takes a finished transport so that the base class and m_http share one object.
    /// </summary>
    HttpBackendClient(HttpTransport transport, MainThreadDispatcher dispatcher) : base(transport, dispatcher) => m_http = transport;

    public Uri Server => m_http.Server;

    protected override void DisposeTransport() => m_http.Dispose();

    /// <summary>POST /api/{operation} with the JSON body and the session ticket header.</summary>
    public sealed class HttpTransport : IBackendTransport, IDisposable
    {
        static readonly MediaTypeHeaderValue s_json = new("application/json");
        readonly HttpClient m_client;

        public HttpTransport(Uri server, TimeSpan timeout)
        {
            Server = server;
            // Connecting gets at most 10 seconds and no more than the whole timeout: 10 with the
            // default of 15, 4 with a timeout of 4.
            var handler = new SocketsHttpHandler
            {
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                ConnectTimeout = TimeSpan.FromSeconds(Math.Min(10, timeout.TotalSeconds)),
                AutomaticDecompression = DecompressionMethods.None,
                UseCookies = false,
            };
            m_client = new HttpClient(handler) { BaseAddress = server, Timeout = timeout };
        }

        public Uri Server { get; }

        public async Task<WireReply> SendAsync(string operation, string? sessionTicket, ReadOnlyMemory<byte> body, CancellationToken cancel)
        {
            // Without its leading slash the path is relative, so a base path such as "/game/"
            // stays in front of it; with the slash it would be dropped.
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendOps.RoutePrefix.TrimStart('/') + operation)
            {
                Content = new ReadOnlyMemoryContent(body),
            };
            request.Content.Headers.ContentType = s_json;
            if (sessionTicket != null) request.Headers.TryAddWithoutValidation(BackendOps.TicketHeader, sessionTicket);
            try
            {
                using var response = await m_client.SendAsync(request, cancel).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
                return new WireReply((int)response.StatusCode, bytes);
            }
            catch (HttpRequestException e)
            {
                throw new BackendUnreachableException(IsNameResolution(e) ? BackendError.CannotResolve : BackendError.CannotConnect, e);
            }
            catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
            {
                // The client's timeout: the host did not answer in time.
                throw new BackendUnreachableException(BackendError.CannotConnect, e);
            }
        }

        /// <summary>
        /// A failed name lookup shows either in the request's own error kind or in the socket error
        /// inside it; other failures count as "cannot connect".
        /// </summary>
        static bool IsNameResolution(HttpRequestException e) =>
            e.HttpRequestError == HttpRequestError.NameResolutionError
            || e.InnerException is SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData };

        public void Dispose() => m_client.Dispose();
    }
}
