/*
 * Plays a PostgreSQL server with no connection to spare. The constructor starts the listener and a
 * background accept loop, which hands each client to a Refuse task of its own. That task declines
 * encryption, reads the start-up message, writes one error message and closes the connection.
 * Dispose ends the loop but does not wait for Refuse tasks still running.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brassmoor.Backend.Tests;

/// <summary>
/// A loopback listener that answers every PostgreSQL client as a full server does: it turns down encryption,
/// reads the start-up message and refuses with "too many clients" (SQLSTATE 53300).
/// </summary>
public sealed class RefusingPostgres : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Port reads it back once the listener has started.
    /// </summary>
    readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource m_stop = new();

    public RefusingPostgres()
    {
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Database=brassmoor;Username=game;Password=pw;Timeout=5";

    async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token and stopping the listener both surface here as exceptions, and
            // either one ends the loop.
            try { client = await m_listener.AcceptTcpClientAsync(m_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Refuse(client));
        }
    }

    static async Task Refuse(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new byte[8];
                // A client may ask for one kind of encryption, then the other, before it sends its
                // start-up message on the same connection.
                while (true)
                {
                    await stream.ReadExactlyAsync(head.AsMemory(0, 4));
                    int length = BinaryPrimitives.ReadInt32BigEndian(head);
                    // The length counts its own four bytes: an SSLRequest says 8, which leaves a
                    // four-byte body holding the request code.
                    var rest = new byte[length - 4];
                    await stream.ReadExactlyAsync(rest);
                    int code = rest.Length >= 4 ? BinaryPrimitives.ReadInt32BigEndian(rest) : 0;
                    // SSLRequest and GSSENCRequest: no encryption here, go on in the clear.
                    if (length == 8 && code is 80877103 or 80877104) { await stream.WriteAsync("N"u8.ToArray()); continue; }
                    break;
                }
                var fields = new MemoryStream();
                // Each field is a tag byte, its text and a zero byte; C carries the SQLSTATE that
                // clients act on.
                foreach (var (tag, text) in new[] { ('S', "FATAL"), ('V', "FATAL"), ('C', "53300"), ('M', "sorry, too many clients already") })
                {
                    fields.WriteByte((byte)tag);
                    fields.Write(Encoding.UTF8.GetBytes(text));
                    fields.WriteByte(0);
                }
                fields.WriteByte(0);
                var message = new byte[5 + fields.Length];
                message[0] = (byte)'E';
                // The length covers itself and the fields but not the leading type byte, hence 4
                // here and 5 for the array.
                BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(1), (int)fields.Length + 4);
                fields.ToArray().CopyTo(message, 5);
                await stream.WriteAsync(message);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
