/*
 * Tests how the store's writer groups writes that are queued together, on each store kind the
 * harness offers. Writes are started without awaiting them one by one, so they can pile up and
 * share commits; the tests then await them all, read the data back and look at the counters in
 * Stats. One test puts a refused write among good ones, the other overwrites the same groups
 * several times and checks order and the keeping of damaged text.
 */
using System.Data.Common;

namespace Brassmoor.Backend.Tests;

/// <summary>
/// The writer commits what arrives together without a savepoint per write: a write the database refuses fails
/// alone wherever it sits in the batch, and the rest still land in a few commits, not one each.
/// </summary>
public sealed class WriterBatchTests
{
    /// <summary>
    /// Nine cases for each store kind. Place 0 puts the refused write before the good ones, 31
    /// among them and 60 after the last.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from kind in Harness.Kinds()
        from place in new[] { 0, 31, 60 }
        from bad in new[] { "one group", "several groups", "a statistic" }
        select new object[] { kind[0], place, bad };

    [Theory, MemberData(nameof(Cases))]
    public async Task One_refused_write_fails_alone_and_the_rest_commit_together(string kind, int place, string bad)
    {
        await using var h = Harness.Create(kind);
        // The counters are compared as differences, so whatever the store wrote before this point
        // does not matter.
        var before = h.Store.Stats;
        const long now = 7;
        // Sixty good writes of three kinds, queued at once so the writer takes them together, and one the tables
        // refuse (a missing text or statistic name) at the start, in the middle or at the end.
        var good = new List<Task>();
        Task? refused = null;
        // There are 61 turns for 60 good writes: the last exists only so that the refused write
        // can come after them all. At place 31 it is queued after good writes 0 to 30.
        for (int i = 0; i <= 60; i++)
        {
            if (i == place)
                refused = bad switch
                {
                    "one group" => h.Store.WriteDataAsync("X", "MiscData", null!, now),
                    "several groups" => h.Store.WriteDataGroupsAsync("X", [new("PlayerData", "{}"), new("MiscData", null!)], now),
                    _ => h.Store.SetStatisticAsync("X", null!, 1, now),
                };
            if (i == 60) break;
            good.Add((i % 3) switch
            {
                0 => h.Store.WriteDataAsync($"P{i}", "MiscData", Harness.SavedGroup("Gold", $"{i}"), now),
                1 => h.Store.WriteDataGroupsAsync($"P{i}", [new("PlayerData", Harness.SavedGroup("Zone", $"{i}")), new("MiscData", Harness.SavedGroup("Gold", $"{i}"))], now),
                _ => h.Store.SetStatisticAsync($"P{i}", "Campaign_progress", i, now),
            });
        }

        await Task.WhenAll(good);
        // DbException is the common base of the SQLite and PostgreSQL errors, so one check serves
        // both.
        await Assert.ThrowsAnyAsync<DbException>(() => refused!);
        // In the case of several groups the first group is valid, so this also shows that a
        // refused write leaves no part of itself behind.
        Assert.Empty(await h.Store.ReadDataAsync("X", null));
        for (int i = 0; i < 60; i++)
        {
            var data = await h.Store.ReadDataAsync($"P{i}", null);
            // Every third player wrote only a statistic, so it has no data groups.
            if (i % 3 == 2) Assert.Empty(data);
            else Assert.Equal(Harness.SavedGroup("Gold", $"{i}"), data["MiscData"]);
        }
        var stats = h.Store.Stats;
        // A write of two groups counts once and the refused one not at all: 20 of each kind make
        // 60.
        Assert.Equal(60, stats.Writes - before.Writes);
        Assert.True(stats.Commits - before.Commits <= 8, $"60 writes took {stats.Commits - before.Commits} commits: the batch was written one by one");
    }

    [Theory, MemberData(nameof(Harness.Kinds), MemberType = typeof(Harness))]
    public async Task A_group_written_several_times_in_one_batch_ends_as_its_last_write_and_a_damaged_text_is_kept_once(string kind)
    {
        await using var h = Harness.Create(kind);
        const string damaged = "{\"SaveContent\":[{\"ID\":\"Zone\",\"Sa";
        // Awaited alone, so the cut-off JSON is already stored when the batch begins to overwrite
        // it.
        await h.Store.WriteDataAsync("A", "PlayerData", damaged, 1);

        var writes = new List<Task>();
        // Each round queues 1 + 20 + 1 writes, 66 in all, and the number in the text tells which
        // round a value came from.
        for (int round = 1; round <= 3; round++)
        {
            writes.Add(h.Store.WriteDataAsync("A", "PlayerData", Harness.SavedGroup("Zone", $"{round}"), 2));
            writes.AddRange(Enumerable.Range(0, 20).Select(i => h.Store.WriteDataAsync($"B{i}", "MiscData", Harness.SavedGroup("Round", $"{round}"), 2)));
            writes.Add(h.Store.WriteDataGroupsAsync("A", [new("MiscData", Harness.SavedGroup("Gold", $"{round}")), new("CowboyData", Harness.SavedGroup("Hat", $"{round}"))], 2));
        }
        await Task.WhenAll(writes);

        // Without a batch of at least two, the checks below would say nothing about order inside
        // one.
        Assert.True(h.Store.Stats.LargestBatch > 1, "the writes were never batched");
        Assert.Equal(new Dictionary<string, string>
        {
            ["PlayerData"] = Harness.SavedGroup("Zone", "3"),
            ["MiscData"] = Harness.SavedGroup("Gold", "3"),
            ["CowboyData"] = Harness.SavedGroup("Hat", "3"),
        }, await h.Store.ReadDataAsync("A", null));
        for (int i = 0; i < 20; i++) Assert.Equal(Harness.SavedGroup("Round", "3"), (await h.Store.ReadDataAsync($"B{i}", null))["MiscData"]);
        // PlayerData is replaced three times, but only the first replacement meets the damaged
        // text, so one copy is kept, under its player and key.
        var kept = Assert.Single(await h.Store.ReadDamagedDataAsync(null));
        Assert.Equal(("A", "PlayerData", damaged), (kept.PlayerId, kept.Key, kept.Value));
    }
}
