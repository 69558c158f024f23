using System.Net;
using System.Net.Sockets;

namespace Brassmoor.Backend.Tests;

/// <summary>
/// HTTP clients whose connections leave from a loopback address of their choosing (all of 127.0.0.0/8 is
/// this machine), so a server sees them as different players' addresses.
/// </summary>
public static class LoopbackSource
{
    public static HttpClient Client(Uri server, string source)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = server };
    }
}
