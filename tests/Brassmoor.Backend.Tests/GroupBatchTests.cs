/*
 * Stores several save groups of one player through the batch function and checks that a batch
 * lands whole or not at all. The service tests log in with Login for a ticket and player id, send
 * what Parameters builds through UpdateAll, and then read the store itself rather than trust the
 * reply. The last test leaves the service out and queues writes on the store directly, to see what
 * a failing batch does to the writes around it. Each test creates its own Harness, so no data
 * passes between them.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>"updateReadOnlyData": one action of the player, its groups stored in one write, all of them or none.</summary>
public sealed class GroupBatchTests
{
    /// <summary>
    /// Property is the name a group has in a request ("miscData"), Key its name in the store
    /// ("MiscData"): the tests send by the first and read back by the second.
    /// </summary>
    static readonly string[] s_properties = SaveGroupWire.Groups.Select(g => g.Property).ToArray();

    /// <summary>
    /// The device id can be fixed because every Harness has a new store: createAccount makes a new
    /// player each time.
    /// </summary>
    static async Task<(string Ticket, string Player)> Login(Harness h)
    {
        var reply = await h.Service.SendAsync(BackendOps.LoginWithDevice, null, """{"titleId":"B7A55","deviceId":"batch-phone","createAccount":true}"""u8.ToArray(), default);
        var login = JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.LoginReply)!;
        return (login.SessionTicket, login.PlayerId);
    }

    /// <summary>
    /// The parameters are pasted in as raw JSON, so a caller can send shapes that Parameters cannot
    /// build, such as null or the same property twice.
    /// </summary>
    static Task<WireReply> UpdateAll(Harness h, string ticket, string parametersJson) =>
        h.Service.SendAsync(BackendOps.ExecuteFunction, ticket,
            Encoding.UTF8.GetBytes($$"""{"functionName":"{{SaveGroupWire.UpdateAllFunction}}","parameters":{{parametersJson}}}"""), default);

    /// <summary>
    /// Each text goes in as a JSON string that itself holds JSON, not as a nested object; the
    /// service refuses the object form.
    /// </summary>
    static string Parameters(params (string Property, string Text)[] groups) =>
        new JsonObject(groups.Select(g => KeyValuePair.Create(g.Property, (JsonNode?)JsonValue.Create(g.Text)))).ToJsonString();

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task Five_groups_are_stored_by_one_write(string kind)
    {
        await using var h = Harness.Create(kind);
        var (ticket, player) = await Login(h);
        // Read after the login, so the difference counts only what the batch wrote.
        long before = h.Store.Stats.Writes;
        var reply = await UpdateAll(h, ticket, Parameters(s_properties.Select(p => (p, Harness.SavedGroup(p, "round 1"))).ToArray()));
        Assert.Equal(200, reply.Status);
        Assert.Equal(1, h.Store.Stats.Writes - before);
        var data = await h.Store.ReadDataAsync(player, null);
        // Both sides are sorted because the order of the keys is of no matter; equality also shows
        // that no extra key was stored.
        Assert.Equal(SaveGroupWire.Groups.Select(g => g.Key).Order(), data.Keys.Order());
        foreach (var g in SaveGroupWire.Groups) Assert.Equal(Harness.SavedGroup(g.Property, "round 1"), data[g.Key]);

        // A later action may carry only some groups: the others stay as they were.
        Assert.Equal(200, (await UpdateAll(h, ticket, Parameters(("miscData", "{\"round\":2}"), ("cowboyData", "{\"round\":2}")))).Status);
        data = await h.Store.ReadDataAsync(player, null);
        Assert.Equal("{\"round\":2}", data["MiscData"]);
        Assert.Equal("{\"round\":2}", data["CowboyData"]);
        Assert.Equal(Harness.SavedGroup("playerData", "round 1"), data["PlayerData"]);
    }

    /// <summary>
    /// Where a case has several groups, a good one comes before the bad one, so a service that
    /// stored groups as it checked them would leave a trace.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Refusals()
    {
        string good = Harness.SavedGroup("Zone", "4");
        // The wrapping {"a":" and "} add 8 bytes to a filling that is already at the limit, so the
        // text is 8 over. It is all ASCII, so over.Length is also its size in bytes.
        string over = "{\"a\":\"" + new string('x', BackendServiceOptions.DefaultMaxGroupTextBytes) + "\"}";
        return new()
        {
            // name, parameters, status, code, words of the message
            { "one group over the limit", Parameters(("inventoryData", good), ("signalData", good), ("playerData", over), ("miscData", good)), 413, BackendCodes.RequestTooLarge, $"PlayerData text is {over.Length} bytes, over the limit of {BackendServiceOptions.DefaultMaxGroupTextBytes}" },
            { "the last group not JSON", Parameters(("inventoryData", good), ("cowboyData", "{\"SaveContent\":[")), 400, BackendCodes.InvalidRequest, "CowboyData text is not JSON" },
            { "an unknown property", Parameters(("inventoryData", good), ("goldData", good)), 400, BackendCodes.InvalidRequest, "not 'goldData'" },
            { "a group as an object", """{"inventoryData":"{}","playerData":{"SaveContent":[]}}""", 400, BackendCodes.InvalidRequest, "'playerData' as text" },
            { "a group as a number", """{"miscData":5}""", 400, BackendCodes.InvalidRequest, "'miscData' as text" },
            { "a group named twice", """{"miscData":"{}","miscData":"[]"}""", 400, BackendCodes.InvalidRequest, "each parameter once" },
            { "no groups", "{}", 400, BackendCodes.InvalidRequest, "one to five" },
            { "no parameters", "null", 400, BackendCodes.InvalidRequest, "one to five" },
        };
    }

    [Theory, MemberData(nameof(Refusals))]
    public async Task A_refused_batch_stores_none_of_its_groups(string name, string parameters, int status, int code, string words)
    {
        await using var h = Harness.Create("sqlite");
        var (ticket, player) = await Login(h);
        // No refusal case carries the value "kept", so any group that slipped through would show
        // as a changed text below.
        var stored = s_properties.Select(p => (p, Harness.SavedGroup(p, "kept"))).ToArray();
        Assert.Equal(200, (await UpdateAll(h, ticket, Parameters(stored))).Status);

        var reply = await UpdateAll(h, ticket, parameters);
        // Assert.True is used for its message: a failure names the case and prints the reply's
        // body.
        Assert.True(status == reply.Status, $"{name}: status {reply.Status} {Encoding.UTF8.GetString(reply.Body)}");
        var error = JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)!;
        Assert.Equal(code, error.Code);
        Assert.Contains(words, error.Message);
        var data = await h.Store.ReadDataAsync(player, null);
        foreach (var g in SaveGroupWire.Groups) Assert.Equal(Harness.SavedGroup(g.Property, "kept"), data[g.Key]);
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_batch_failing_inside_a_shared_transaction_leaves_none_of_its_groups_and_the_rest_land(string kind)
    {
        await using var h = Harness.Create(kind);
        const long now = 1;
        // Version 0 is there first, so a rollback can be told from a write that landed (1) and
        // from groups that were lost (missing).
        await h.Store.WriteDataGroupsAsync("A", [new("PlayerData", "{\"v\":0}"), new("MiscData", "{\"v\":0}")], now);

        // Queued together, so the writer takes them into few transactions. The middle batch breaks on its third
        // group (a text the table refuses) after two of its groups were written: they must go with it.
        var others = Enumerable.Range(0, 80).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", now)).ToList();
        // None of these tasks is awaited until all are queued; awaiting one here would let the
        // writer finish it alone, and no transaction would be shared.
        var good = h.Store.WriteDataGroupsAsync("B", [new("PlayerData", "{\"v\":1}"), new("MiscData", "{\"v\":1}")], now);
        var broken = h.Store.WriteDataGroupsAsync("A", [new("PlayerData", "{\"v\":1}"), new("MiscData", "{\"v\":1}"), new("CowboyData", null!)], now);
        // Players 80 to 159 queue behind the broken batch, as 0 to 79 did ahead of it, so writes
        // on both sides of the failure are checked.
        others.AddRange(Enumerable.Range(80, 80).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", now)));

        // The innocent writes are awaited first: if the failure spread to one of them, the test
        // would stop here.
        await Task.WhenAll(others);
        await good;
        // Each database driver throws its own exception class, so the base they share is what is
        // asked for.
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => broken);
        // Without this the test could pass with each write in a transaction of its own, which
        // would prove nothing about sharing one.
        Assert.True(h.Store.Stats.LargestBatch > 1, "the writes were never batched");
        // The whole dictionary is compared, so this also shows that no CowboyData entry was left
        // behind.
        Assert.Equal(new Dictionary<string, string> { ["PlayerData"] = "{\"v\":0}", ["MiscData"] = "{\"v\":0}" }, await h.Store.ReadDataAsync("A", null));
        Assert.Equal(new Dictionary<string, string> { ["PlayerData"] = "{\"v\":1}", ["MiscData"] = "{\"v\":1}" }, await h.Store.ReadDataAsync("B", null));
        for (int i = 0; i < 160; i++) Assert.Single(await h.Store.ReadDataAsync($"P{i}", null));
    }
}
