using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brassmoor.Server;

namespace Brassmoor.Backend.Tests;

/// <summary>Behind a named proxy the limits count the player's address it forwards; from anyone else that header is ignored.</summary>
public sealed class TrustedProxyTests : IAsyncLifetime
{
    readonly string m_folder = Directory.CreateTempSubdirectory("brassmoor-proxy-").FullName;
    readonly List<HttpClient> m_clients = new();
    BackendServer m_server = null!;
    Uri m_url = null!;

    public async Task InitializeAsync()
    {
        m_server = BackendServer.Create(new ServerSettings
        {
            Urls = "http://127.0.0.1:0",
            Db = "sqlite:" + Path.Combine(m_folder, "backend.db"),
            LoginRate = 1,
            RefusalDelayMs = 0,
            TrustedProxies = [IPAddress.Parse("127.0.0.41")],
        }, serviceOptions: new BackendServiceOptions { PasswordIterations = 1_000 });
        await m_server.StartAsync();
        m_url = new Uri(m_server.Addresses.Single());
    }

    public async Task DisposeAsync()
    {
        foreach (var c in m_clients) c.Dispose();
        await m_server.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    HttpClient From(string source)
    {
        var client = LoopbackSource.Client(m_url, source);
        m_clients.Add(client);
        return client;
    }

    /// <summary>How many of a burst of 12 device logins, sent as forwarded for <paramref name="player"/>, the limiter let through.</summary>
    static async Task<int> Through(HttpClient http, string player)
    {
        int passed = 0;
        for (int i = 0; i < 12; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "api/" + BackendOps.LoginWithDevice)
            {
                Content = new StringContent(JsonSerializer.Serialize(new { titleId = "B7A55", deviceId = "nobody", createAccount = false }), Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.TooManyRequests) passed++;
        }
        return passed;
    }

    [Fact]
    public async Task Each_forwarded_player_has_his_own_limit_only_behind_the_trusted_proxy()
    {
        var proxy = From("127.0.0.41");
        Assert.InRange(await Through(proxy, "203.0.113.5"), 4, 7);
        Assert.InRange(await Through(proxy, "203.0.113.6"), 4, 7); // another player behind the same proxy

        // Anyone else naming a forwarded address is counted as himself.
        var stranger = From("127.0.0.42");
        int first = await Through(stranger, "203.0.113.7");
        Assert.InRange(first, 4, 7);
        Assert.InRange(await Through(stranger, "203.0.113.8"), 0, 2);
    }
}
