/*
 * Checks that requests the back-end must turn down come back with the right status and code and
 * leave the store as it was. Before each test InitializeAsync creates a SQLite harness, logs a
 * device in and stores one PlayerData group. The tests send raw JSON through Send, with that
 * session's ticket or a bad one, and compare the store with this starting state. The last test
 * takes the other side of the limit: a text of exactly the permitted size is accepted.
 */
using System.Text;
using System.Text.Json;

namespace Brassmoor.Backend.Tests;

/// <summary>Requests the service must refuse with a clear error, changing nothing.</summary>
public sealed class BadRequestTests : IAsyncLifetime
{
    Harness m_h = null!;
    string m_ticket = "", m_player = "";
    /// <summary>
    /// The one data group the player has at the start. It is compared as exact text, so a refused
    /// write that replaced or even reformatted it would show.
    /// </summary>
    const string Stored = """{"SaveContent":[{"ID":"Zone","SaveValue":"3"}],"CatalogHaveUnsavedChanges":true}""";

    /// <summary>
    /// xUnit runs this for each test case on a new instance of the class, so no case sees another's
    /// leftovers. The login comes first because the write needs its ticket, and both statuses are
    /// checked so that a broken set-up does not pass for a refusal.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_h = Harness.Create("sqlite");
        var login = await Send(BackendOps.LoginWithDevice, null, """{"titleId":"B7A55","deviceId":"d1","createAccount":true}""");
        Assert.Equal(200, login.Status);
        var reply = JsonSerializer.Deserialize(login.Body, BackendJson.Wire.LoginReply)!;
        (m_ticket, m_player) = (reply.SessionTicket, reply.PlayerId);
        var write = await Send(BackendOps.ExecuteFunction, m_ticket, Function("updateReadOnlyPlayerData", new { playerData = Stored }));
        Assert.Equal(200, write.Status);
    }

    public async Task DisposeAsync() => await m_h.DisposeAsync();

    /// <summary>
    /// Takes the body as text, not as an object, so that malformed and empty JSON reaches the
    /// service unchanged.
    /// </summary>
    Task<WireReply> Send(string op, string? ticket, string body) => m_h.Service.SendAsync(op, ticket, Encoding.UTF8.GetBytes(body), default);

    /// <summary>
    /// A null for parameters is still written out, as "parameters":null. That is a different
    /// request from the "missing field" case, which leaves the property out.
    /// </summary>
    static string Function(string name, object? parameters) =>
        JsonSerializer.Serialize(new { functionName = name, parameters });

    /// <summary>
    /// Each row is one run of the theory below. The status tells the refusals apart: 400 for a
    /// request wrong in itself, 404 for an unknown operation, 413 for too much data. The "score too
    /// big" row uses 2 to the power 32, which would turn into 0 if it were cut down to 32 bits.
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Cases()
    {
        string big = new string('x', 256 * 1024 - 30);
        return new()
        {
            // name, operation, body, status, code, words of the message
            { "malformed JSON", BackendOps.ExecuteFunction, """{"functionName":"updateReadOnlyPlayerData","param""", 400, 1000, "Malformed request" },
            { "not an object", BackendOps.ExecuteFunction, "[1,2]", 400, 1000, "Malformed request" },
            { "empty body", BackendOps.ExecuteFunction, "", 400, 1000, "Malformed request" },
            { "missing field", BackendOps.ExecuteFunction, """{"functionName":"updateReadOnlyPlayerData"}""", 400, 1000, "Malformed request" },
            { "unknown field", BackendOps.GetAccountInfo, """{"playerId":"x"}""", 400, 1000, "Malformed request" },
            { "unknown operation", "dropTables", "{}", 404, 1000, "Unknown operation 'dropTables'" },
            { "unknown function", BackendOps.ExecuteFunction, Function("updateReadOnlyGoldData", new { goldData = "{}" }), 400, 1000, "Unknown function" },
            { "wrong property", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { inventoryData = "{}" }), 400, 1000, "one text property 'playerData'" },
            { "extra property", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = "{}", zone = 1 }), 400, 1000, "one text property 'playerData'" },
            { "object, not text", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = new { SaveContent = 1 } }), 400, 1000, "one text property" },
            { "no parameters", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", null), 400, 1000, "one text property" },
            { "text not JSON", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = "{\"SaveContent\":[" }), 400, 1000, "not JSON" },
            { "text over the limit", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = "{\"a\":\"" + big + "xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\"}" }), 413, 1097, "over the limit" },
            { "body over the limit", BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = new string('"', 500_000) }), 413, 1097, "Request too large" },
            { "statistic of the other board", BackendOps.ExecuteFunction, Function("updateLeaderboard", new { leaderboard = "Pvp_progress", score = 5 }), 400, 1000, "\"Campaign_progress\"" },
            { "score not whole", BackendOps.ExecuteFunction, Function("updatePVPLeaderboard", new { leaderboard = "Pvp_progress", score = 5.5 }), 400, 1000, "integer 'score'" },
            { "score as text", BackendOps.ExecuteFunction, Function("updatePVPLeaderboard", new { leaderboard = "Pvp_progress", score = "5" }), 400, 1000, "integer 'score'" },
            { "score too big", BackendOps.ExecuteFunction, """{"functionName":"updateLeaderboard","parameters":{"leaderboard":"Campaign_progress","score":4294967296}}""", 400, 1000, "integer 'score'" },
            { "end session with parameters", BackendOps.ExecuteFunction, Function("removeSessionTicket", new { all = true }), 400, 1000, "no parameters" },
            { "unknown statistic", BackendOps.GetLeaderboard, """{"statistic":"Gold","startPosition":0,"maxResults":50}""", 400, 1000, "Unknown statistic" },
            { "too many rows", BackendOps.GetLeaderboard, """{"statistic":"Pvp_progress","startPosition":0,"maxResults":500}""", 400, 1000, "1 to 100 rows" },
            { "negative start", BackendOps.GetLeaderboard, """{"statistic":"Pvp_progress","startPosition":-1,"maxResults":5}""", 400, 1000, "negative" },
            { "display name too short", BackendOps.UpdateDisplayName, """{"displayName":"Al"}""", 400, 1000, "Invalid display name" },
            { "display name padded", BackendOps.UpdateDisplayName, """{"displayName":" Dalton "}""", 400, 1000, "Invalid display name" },
        };
    }

    [Theory, MemberData(nameof(Cases))]
    public async Task Refused_with_a_clear_error_and_nothing_changes(string name, string op, string body, int status, int code, string words)
    {
        // The ticket is live, so the refusal has to come from the request and not from the
        // session.
        var reply = await Send(op, m_ticket, body);
        Assert.True(status == reply.Status, $"{name}: status {reply.Status}");
        var error = JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)!;
        Assert.Equal(code, error.Code);
        Assert.Contains(words, error.Message);

        // Read straight from the store, past the service, to see what the request really left
        // behind.
        Assert.Equal(Stored, (await m_h.Store.ReadDataAsync(m_player, null))["PlayerData"]);
        // With null as the key the read is not narrowed to one group, so a group added by a
        // refused function would be counted here.
        Assert.Single(await m_h.Store.ReadDataAsync(m_player, null));
        Assert.Empty(await m_h.Store.ReadLeaderboardAsync("Campaign_progress", 0, 10));
        Assert.Empty(await m_h.Store.ReadLeaderboardAsync("Pvp_progress", 0, 10));
        Assert.Equal("", (await m_h.Store.FindAccountAsync(AccountKey.Id, m_player))!.DisplayName ?? "");
        // Sessions are found by the digest of their ticket. This one must survive, above all in
        // the row that calls removeSessionTicket with parameters.
        Assert.NotNull(await m_h.Store.FindSessionAsync(Secrets.Digest("ticket", m_ticket)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged-ticket")]
    public async Task Requests_without_a_live_session_are_refused(string? ticket)
    {
        foreach (var (op, body) in new[]
        {
            (BackendOps.ExecuteFunction, Function("updateReadOnlyPlayerData", new { playerData = "{}" })),
            (BackendOps.GetUserReadOnlyData, JsonSerializer.Serialize(new { playerId = m_player })),
            (BackendOps.UpdateDisplayName, """{"displayName":"Hijacked"}"""),
            (BackendOps.LinkPlatformAccount, """{"serverAuthCode":"x","forceLink":true}"""),
        })
        {
            var reply = await Send(op, ticket, body);
            Assert.Equal(401, reply.Status);
            Assert.Equal(BackendCodes.NotAuthenticated, JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)!.Code);
        }
        // The first operation would have replaced this text with {} had it been let through.
        Assert.Equal(Stored, (await m_h.Store.ReadDataAsync(m_player, null))["PlayerData"]);
    }

    [Fact]
    public async Task A_group_text_at_the_limit_is_stored()
    {
        // The 8 bytes are the JSON around the x's: 6 in front and 2 behind. An x is one byte in
        // UTF-8, so the text meets the limit exactly.
        string atLimit = "{\"a\":\"" + new string('x', m_h.Options.MaxGroupTextBytes - 8) + "\"}";
        Assert.Equal(m_h.Options.MaxGroupTextBytes, Encoding.UTF8.GetByteCount(atLimit));
        // The request is longer than the limit, through its envelope and the escaped quotes, so a
        // 200 also shows that the text is measured on its own.
        var reply = await Send(BackendOps.ExecuteFunction, m_ticket, Function("updateReadOnlyMiscData", new { miscData = atLimit }));
        Assert.Equal(200, reply.Status);
        Assert.Equal(atLimit, (await m_h.Store.ReadDataAsync(m_player, "MiscData"))["MiscData"]);
    }
}
