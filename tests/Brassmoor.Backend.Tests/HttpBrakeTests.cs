using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brassmoor.Server;

namespace Brassmoor.Backend.Tests;

/// <summary>
/// The brakes over HTTP: the server counts by the address a request comes from (each client here binds its own
/// 127.x.y.z), its rate limiter answers 429 with Retry-After and an error body, and the group limit is a setting.
/// </summary>
public sealed class HttpBrakeTests : IAsyncLifetime
{
    /// <summary>Twice the default: five groups at it, escaped, are far over the default request limit.</summary>
    const int Limit = 512 * 1024;

    /// <summary>The one proxy whose X-Forwarded-For the server believes.</summary>
    const string Proxy = "127.0.0.41";

    readonly string m_folder = Directory.CreateTempSubdirectory("brassmoor-http-brake-").FullName;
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
            MaxGroupBytes = Limit,
            TrustedProxies = [IPAddress.Parse(Proxy)],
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

    /// <summary>A client whose connections leave from <paramref name="source"/>.</summary>
    HttpClient From(string source)
    {
        var client = LoopbackSource.Client(m_url, source);
        m_clients.Add(client);
        return client;
    }

    /// <summary>Bodies written as the game writes them: quotes in texts escaped as \", not \u0022.</summary>
    static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web) { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static async Task<(HttpResponseMessage Response, string Body)> Post(HttpClient http, string operation, object body, string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/" + operation) { Content = new StringContent(JsonSerializer.Serialize(body, s_json), Encoding.UTF8, "application/json") };
        if (ticket != null) request.Headers.Add(BackendOps.TicketHeader, ticket);
        var response = await http.SendAsync(request);
        return (response, await response.Content.ReadAsStringAsync());
    }

    static void AssertTooMany((HttpResponseMessage Response, string Body) answer, string words)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.Response.StatusCode);
        var error = JsonSerializer.Deserialize(answer.Body, BackendJson.Wire.ErrorReply)!;
        Assert.Equal(BackendCodes.TooManyRequests, error.Code);
        Assert.Contains(words, error.Message);
        int seconds = Assert.IsType<int>(error.RetryAfterSeconds);
        Assert.True(seconds >= 1);
        Assert.Equal(TimeSpan.FromSeconds(seconds), answer.Response.Headers.RetryAfter?.Delta);
    }

    [Fact]
    public async Task The_rate_limiter_answers_a_burst_from_one_address_with_429_and_Retry_After()
    {
        var burst = From("127.0.0.11");
        var answers = new List<(HttpResponseMessage, string)>();
        for (int i = 0; i < 20; i++)
            answers.Add(await Post(burst, BackendOps.LoginWithDevice, new { titleId = "B7A55", deviceId = $"nobody-{i}", createAccount = false }));
        // A burst of four times the rate (1 a second) reaches the service, and one more a second; the rest stop at the limiter.
        Assert.InRange(answers.Count(a => a.Item1.StatusCode == HttpStatusCode.NotFound), 4, 8);
        var refused = answers.Where(a => a.Item1.StatusCode == HttpStatusCode.TooManyRequests).ToList();
        Assert.Equal(20, answers.Count(a => a.Item1.StatusCode == HttpStatusCode.NotFound) + refused.Count);
        foreach (var answer in refused) AssertTooMany(answer, "from this address");

        // Another address has its own bucket; the limiter leaves the game's other requests alone.
        Assert.Equal(HttpStatusCode.NotFound, (await Post(From("127.0.0.12"), BackendOps.LoginWithDevice, new { titleId = "B7A55", deviceId = "nobody", createAccount = false })).Response.StatusCode);
        for (int i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.OK, (await Post(burst, BackendOps.GetTime, new { })).Response.StatusCode);
    }

    [Fact]
    public async Task The_service_brake_counts_by_the_address_the_request_came_from()
    {
        var home = From("127.0.0.21");
        Assert.Equal(HttpStatusCode.OK, (await Post(home, BackendOps.Register, new { titleId = "B7A55", email = "kid@example.com", username = "BillyKid", password = "sixgun99" })).Response.StatusCode);
        var guesser = From("127.0.0.22");
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await Post(guesser, BackendOps.LoginWithUsername, new { titleId = "B7A55", username = "BillyKid", password = "guess" })).Response.StatusCode);
        AssertTooMany(await Post(guesser, BackendOps.LoginWithUsername, new { titleId = "B7A55", username = "BillyKid", password = "guess" }), "Too many tries");

        string player = (await m_server.Service.Store.FindAccountAsync(AccountKey.Username, "billykid"))!.Id;
        Assert.Equal(3, m_server.Service.LoginBrake.Failures(player, "127.0.0.22").Pair);
        Assert.Equal(0, m_server.Service.LoginBrake.Failures(player, "127.0.0.21").Pair);
        var login = await Post(home, BackendOps.LoginWithUsername, new { titleId = "B7A55", username = "BillyKid", password = "sixgun99" });
        Assert.Equal(HttpStatusCode.OK, login.Response.StatusCode);
        Assert.Equal(Limit, JsonSerializer.Deserialize(login.Body, BackendJson.Wire.LoginReply)!.MaxGroupTextBytes);
    }

    [Fact]
    public async Task The_group_limit_is_the_servers_setting_and_five_groups_at_it_fit_one_request()
    {
        var http = From("127.0.0.31");
        var login = JsonSerializer.Deserialize((await Post(http, BackendOps.LoginWithDevice, new { titleId = "B7A55", deviceId = "phone", createAccount = true })).Body, BackendJson.Wire.LoginReply)!;
        // Quotes and line ends: each takes two bytes once escaped in the request.
        string AtLimit(int bytes) => "{\"a\":\"" + string.Concat(Enumerable.Repeat("\\\"\\n", (bytes - 9) / 4)) + new string('x', (bytes - 9) % 4) + "\"}\n";
        Assert.Equal(Limit, Encoding.UTF8.GetByteCount(AtLimit(Limit)));
        var all = new JsonObject();
        foreach (var g in SaveGroupWire.Groups) all[g.Property] = AtLimit(Limit);
        var stored = await Post(http, BackendOps.ExecuteFunction, new { functionName = SaveGroupWire.UpdateAllFunction, parameters = all }, login.SessionTicket);
        Assert.True(stored.Response.StatusCode == HttpStatusCode.OK, stored.Body);
        Assert.True(JsonSerializer.SerializeToUtf8Bytes(all, s_json).Length > new BackendServiceOptions().MaxRequestBytes);
        Assert.Equal(5, (await m_server.Service.Store.ReadDataAsync(login.PlayerId, null)).Count);

        all["signalData"] = AtLimit(Limit) + " ";
        var over = await Post(http, BackendOps.ExecuteFunction, new { functionName = SaveGroupWire.UpdateAllFunction, parameters = all }, login.SessionTicket);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.Response.StatusCode);
        Assert.Contains($"SignalData text is {Limit + 1} bytes, over the limit of {Limit}", over.Body);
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
    public async Task Behind_the_trusted_proxy_each_forwarded_player_has_his_own_limit_and_from_anyone_else_the_header_is_ignored()
    {
        var proxy = From(Proxy);
        Assert.InRange(await Through(proxy, "203.0.113.5"), 4, 7);
        Assert.InRange(await Through(proxy, "203.0.113.6"), 4, 7); // another player behind the same proxy

        // Anyone else naming a forwarded address is counted as himself.
        var stranger = From("127.0.0.42");
        int first = await Through(stranger, "203.0.113.7");
        Assert.InRange(first, 4, 7);
        Assert.InRange(await Through(stranger, "203.0.113.8"), 0, 2);
    }
}
