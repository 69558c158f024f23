/*
 * Damaged group texts are planted directly in a store, replaced through the game's save functions
 * or the store's own write methods, and then looked for with ReadDamagedDataAsync. A replaced text
 * must turn up there unchanged with its key, player and time of moving, while readable texts leave
 * no copy. The other tests cover a write that fails inside a shared transaction, where neither the
 * copy nor the replacement may remain, and a database file whose table predates the readability
 * mark. The first two run against each store kind the harness lists, the last against SQLite
 * alone.
 */
using System.Text.Json.Nodes;

namespace Brassmoor.Backend.Tests;

/// <summary>A stored group text the game cannot read is copied aside before any write replaces it.</summary>
public sealed class DamagedDataTests
{
    /// <summary>
    /// Pairs each store kind with both ways of saving. The second string is compared literally in
    /// the test, where anything but "one group" takes the all-groups path, so a misspelt label
    /// would silently run the wrong branch.
    /// </summary>
    public static IEnumerable<object[]> KindsAndWrites()
    {
        foreach (var kind in Harness.Kinds())
        {
            yield return [kind[0], "one group"];
            yield return [kind[0], "all groups"];
        }
    }

    [Theory, MemberData(nameof(KindsAndWrites))]
    public async Task Damaged_texts_are_moved_aside_in_the_replacing_write_and_readable_ones_are_not(string kind, string write)
    {
        await using var h = Harness.Create(kind);
        var jane = h.Player();
        string player = jane.LoggedInPlayerId!;
        // Taken before the clock moves on, so that the time of storing and the time of moving
        // aside differ by three minutes and cannot be confused in the assertion on MovedAtMs.
        long then = h.Clock.Now.ToUnixTimeMilliseconds();
        // What an old game version or a broken disk might have left: the store itself takes any text.
        const string cut = "{\"SaveContent\":[{\"ID\":\"Zone\",\"Save";
        // Well-formed JSON, but SaveContent is an object instead of a list: parsing without error
        // is not enough to count as readable.
        const string notAList = "{\"SaveContent\":{\"ID\":\"Zone\"}}";
        await h.Store.WriteDataAsync(player, "PlayerData", cut, then);
        await h.Store.WriteDataAsync(player, "CowboyData", notAList, then);
        // The readable control: it is overwritten like the other two, yet must not appear among
        // the damaged texts.
        await h.Store.WriteDataAsync(player, "MiscData", Harness.SavedGroup("Gold", "5"), then);
        // Storing a damaged text moves nothing by itself; the copy is made only when a later write
        // replaces it.
        Assert.Empty(await h.Store.ReadDamagedDataAsync(null));

        h.Clock.Advance(TimeSpan.FromMinutes(3));
        string fresh = Harness.SavedGroup("Zone", "6");
        // Three calls replace one group each, or a single call replaces all three; both must end
        // in the same stored state.
        if (write == "one group")
            foreach (var (function, property) in new[] { ("updateReadOnlyPlayerData", "playerData"), ("updateReadOnlyCowboyData", "cowboyData"), ("updateReadOnlyMiscData", "miscData") })
                h.WriteGroup(jane, function, property, fresh);
        else
            h.Main.Ok((ok, err) => jane.ExecuteFunction(SaveGroupWire.UpdateAllFunction,
                new JsonObject { ["playerData"] = fresh, ["cowboyData"] = fresh, ["miscData"] = fresh }, ok, err));

        var data = await h.Store.ReadDataAsync(player, null);
        Assert.All(data.Values, v => Assert.Equal(fresh, v));
        var damaged = await h.Store.ReadDamagedDataAsync(player);
        // Sorting puts CowboyData before PlayerData, so the comparison does not depend on the
        // order in which the store returns its rows.
        Assert.Equal([("CowboyData", notAList), ("PlayerData", cut)], damaged.Select(d => (d.Key, d.Value)).Order());
        // The time is that of the replacing write, not the one at which the damaged text was
        // stored.
        Assert.All(damaged, d => Assert.Equal((player, h.Clock.Now.ToUnixTimeMilliseconds()), (d.PlayerId, d.MovedAtMs)));
        Assert.Equal(2, damaged.Select(d => d.Id).Distinct().Count());

        // Once replaced, the groups are readable again: a further write moves nothing more.
        h.WriteGroup(jane, "updateReadOnlyPlayerData", "playerData", Harness.SavedGroup("Zone", "7"));
        Assert.Equal(2, (await h.Store.ReadDamagedDataAsync(null)).Count);
        // Naming a player narrows the result to that player's texts.
        Assert.Empty(await h.Store.ReadDamagedDataAsync("someone else"));
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_write_that_fails_keeps_the_damaged_text_where_it_was(string kind)
    {
        await using var h = Harness.Create(kind);
        await h.Store.WriteDataAsync("A", "PlayerData", "[1,2", 1);
        await h.Store.WriteDataAsync("A", "MiscData", "not json", 1);
        // Each failing write shares its transaction with writes that land, so the transaction commits: the copy
        // of the damaged text it made before breaking must be undone with it. The batch breaks on its second
        // group, the single write on the statement after the copy.
        var others = Enumerable.Range(0, 50).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", 2)).ToList();
        // PlayerData is replaced, and its old text copied, before the null value of MiscData
        // breaks the batch. Both steps must be rolled back, which is why "[1,2" is expected again
        // below.
        var batch = h.Store.WriteDataGroupsAsync("A", [new("PlayerData", "{}"), new("MiscData", null!)], 2);
        var single = h.Store.WriteDataAsync("A", "MiscData", null!, 2);
        // Good writes are queued before and after the two failing ones, and nothing is awaited
        // until all are queued, which gives the store the chance to put them into one transaction.
        others.AddRange(Enumerable.Range(50, 50).Select(i => h.Store.WriteDataAsync($"P{i}", "MiscData", "{}", 2)));
        // Awaiting the good writes first shows that a failing neighbour does not take them down
        // with it.
        await Task.WhenAll(others);
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => batch);
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => single);
        // Guards the premise: if each write had its own transaction, the checks below would pass
        // without testing the partial undo.
        Assert.True(h.Store.Stats.LargestBatch > 1, "the writes were never batched");
        Assert.Equal(new Dictionary<string, string> { ["PlayerData"] = "[1,2", ["MiscData"] = "not json" }, await h.Store.ReadDataAsync("A", null));
        Assert.Empty(await h.Store.ReadDamagedDataAsync(null));
    }

    [Fact]
    public async Task Texts_stored_before_rows_knew_whether_they_were_readable_are_looked_at_when_replaced()
    {
        string folder = Directory.CreateTempSubdirectory("brassmoor-old-rows-").FullName;
        string file = Path.Combine(folder, "backend.db");
        try
        {
            // The table as an older back-end made it, with one damaged and one sound text in it.
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
            {
                c.Open();
                using var make = c.CreateCommand();
                // No column says whether a text is readable, so the store has to judge the old
                // text itself at replacement. [1,2] is a list, but of bare numbers, and counts as
                // damaged; the empty list counts as sound.
                make.CommandText = """
                    CREATE TABLE player_data (player_id TEXT NOT NULL, data_key TEXT NOT NULL, value TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (player_id, data_key));
                    INSERT INTO player_data VALUES ('A', 'PlayerData', '{"SaveContent":[1,2]}', 1), ('A', 'MiscData', '{"SaveContent":[]}', 1);
                    """;
                make.ExecuteNonQuery();
            }
            var store = SqliteBackendStore.Open(file);
            try
            {
                await store.WriteDataGroupsAsync("A", [new("PlayerData", "{}"), new("MiscData", "{}")], 2);
                var moved = Assert.Single(await store.ReadDamagedDataAsync("A"));
                // The moved time is 2, handed in with the write, not the 1 stored in the old row.
                Assert.Equal(("PlayerData", "{\"SaveContent\":[1,2]}", 2L), (moved.Key, moved.Value, moved.MovedAtMs));
                Assert.All((await store.ReadDataAsync("A", null)).Values, v => Assert.Equal("{}", v));
            }
            finally { await store.DisposeAsync(); }
        }
        finally
        {
            // Pooled connections can keep the database file open, which on Windows would make
            // deleting the folder fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
