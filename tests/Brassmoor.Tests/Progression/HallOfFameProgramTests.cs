using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Progression;

/// <summary>The hall of fame's script played by the real program, headless, on a data folder holding a ranked player.</summary>
public sealed class HallOfFameProgramTests
{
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
        var (inventory, rating) = player.Stored("InventoryData");
        Assert.Equal(RankedPlayer.Rating + won, int.Parse(inventory.Get(RankedPlayer.RatingItem)!));
        Assert.Equal(RankedPlayer.Rating + won, rating);
    }
}
