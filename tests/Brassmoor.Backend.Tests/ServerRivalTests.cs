/*
 * Follows the rival seed from the command line to the store. The first test checks only the
 * parsing: a whole number becomes a nullable seed, a bad one an error text. The second creates a
 * server with a seed twice on one SQLite file, then opens that file itself and reads what the
 * servers left in it.
 */
using Brassmoor.Backend;
using Brassmoor.Server;

namespace Brassmoor.Backend.Tests;

public sealed class ServerRivalTests
{
    [Theory]
    [InlineData(new[] { "--rivals", "7" }, 7, null)]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--rivals", "-2" }, null, "--rivals needs a whole number")]
    public void TheRivalsOptionTakesASeed(string[] args, int? seed, string? error)
    {
        var settings = ServerSettings.Parse(["--db", "sqlite:x.db", .. args], out var message, out _);
        Assert.Equal(error, message);
        if (error == null) Assert.Equal(seed, settings!.RivalSeed);
    }

    [Fact]
    public async Task A_server_with_rivals_gives_its_store_the_rival_gangs_once()
    {
        var folder = Directory.CreateTempSubdirectory("brassmoor-server-rivals").FullName;
        try
        {
            var settings = new ServerSettings { Urls = "http://127.0.0.1:0", Db = "sqlite:" + Path.Combine(folder, "backend.db"), RivalSeed = 4 };
            // The server is created and disposed but not started, so the gangs must be in the
            // store by then. The second round meets a file that already has them: adding them
            // again as new accounts would raise the leaderboard count checked below.
            for (int start = 0; start < 2; start++)
            {
                var server = BackendServer.Create(settings);
                await server.DisposeAsync();
            }
            var store = SqliteBackendStore.Open(Path.Combine(folder, "backend.db"));
            try
            {
                var board = await store.ReadLeaderboardAsync(BackendService.PvpStatistic, 0, 100);
                Assert.Equal(Brassmoor.Progression.RivalGangMaker.Count, board.Count);
                Assert.NotNull(await store.FindAccountAsync(AccountKey.Id, RivalGangs.PlayerId(0)));
            }
            finally { await store.DisposeAsync(); }
        }
        finally { Directory.Delete(folder, true); }
    }
}
