/*
 * Runs the whole program without a display, lets a drive script play one ranked fight, then reads
 * the stored data to see that the rating rose by the promised amount. One test fights a generated
 * rival on a local data folder, and the other fights a second player's gang through a shared
 * server. Both prepare the ranked player before the run and work out the expected gain with
 * UI_HallOfFame.WinRating.
 */
using Brassmoor.Tests.Save;
using Brassmoor.Tests.Window;
using Xunit.Abstractions;

namespace Brassmoor.Tests.Progression;

/// <summary>The hall of fame's script played by the real program, headless, on a data folder holding a ranked player.</summary>
public sealed class HallOfFameProgramTests(ITestOutputHelper output)
{
    /// <summary>
    /// Goes both to the program and to RivalGangMaker, so the test computes its expectation from
    /// the same rivals the program met.
    /// </summary>
    const int Seed = 3;

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "drive", "halloffame", name);

    [Fact]
    public void ARankedFightAgainstARivalMovesTheRatingAsTheHallSaid()
    {
        using var dir = DesktopProgram.NewFolder();
        var player = RankedPlayer.Prepare(dir["data"]);
        var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", Seed.ToString(), "--data-dir", player.DataDir, "--drive", Script("ranked-fight.drive")]);
        Assert.True(run.ExitCode == 0, run.ToString());

        _ = new TestGame();
        var rivals = RivalGangMaker.Make(ContentLoader.Load(ContentLocator.Find()), Seed);
        int won = UI_HallOfFame.WinRating(rivals.Max(r => r.Rating), RankedPlayer.Rating, 1, 10, 50);
        // The rating is kept twice, as an inventory item and as a separate figure, and the two
        // must agree after the fight.
        var (inventory, rating) = player.Stored("InventoryData");
        Assert.Equal(RankedPlayer.Rating + won, int.Parse(inventory.Get(RankedPlayer.RatingItem)!));
        Assert.Equal(RankedPlayer.Rating + won, rating);
    }

    [Fact]
    public void OnASharedServerTheRankedOpponentIsTheOtherPlayersGang()
    {
        using var dir = DesktopProgram.NewFolder();
        var shared = dir["shared"];
        var player = RankedPlayer.Prepare(shared);
        RankedPlayer.AddSecondPlayer(shared, "Dry Creek", 70);
        var server = AccountProgramTests.Server.Start("sqlite:" + Path.Combine(shared, Backend.EmbeddedBackendClient.DatabaseFileName), output);
        try
        {
            var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", Seed.ToString(), "--data-dir", dir["data"], "--backend", server.Url, "--drive", Script("shared-server.drive")]);
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        finally { server.Dispose(); }
        // 50 below the other gang: a win is worth the most.
        var (inventory, rating) = player.Stored("InventoryData");
        Assert.Equal(RankedPlayer.Rating + UI_HallOfFame.WinRating(70, RankedPlayer.Rating, 1, 10, 50), rating);
        Assert.Equal(rating, int.Parse(inventory.Get(RankedPlayer.RatingItem)!));
    }
}
