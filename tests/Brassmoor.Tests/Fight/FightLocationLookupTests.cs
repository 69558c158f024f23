/*
 * Checks how Manager_FightLocations turns an index into a location, and what a miss looks like.
 * Campaign indexes wrap around the list, wilderness indexes do not, and a miss gives null plus a
 * log line. The first two tests go through FightStage, whose constructor builds the locations; the
 * last one uses a bare Game to reach the state before any build.
 */
namespace Brassmoor.Tests.Fight;

public class FightLocationLookupTests
{
    [Fact]
    public void EveryIndexAFightCanSeekFindsItsOneLocation()
    {
        var stage = new FightStage();
        var locations = stage.Locations;
        int n = locations.FightStructures.Count;
        // Without this floor an empty list would let the wrap-around loop below pass without
        // checking anything.
        Assert.True(n >= 6, $"only {n} campaign locations");
        // Sorted, the zone indexes must be exactly 0 to n - 1, so a gap or a duplicate fails here.
        // The loop below relies on that when it compares ZoneIndex with k % n.
        Assert.Equal(Enumerable.Range(0, n), locations.FightStructures.Select(l => l.ZoneIndex).Order());

        // Campaign zones beyond the list come round again: zone k fights in the location k mod N.
        for (int k = 0; k < 3 * n; k++)
            Assert.Equal(k % n, locations.GetCampaignFightSetup(k)!.ZoneIndex);

        // One wilderness location per chapter, and the town's own.
        for (int chapter = 0; chapter < locations.WildernessFightSetups.Count; chapter++)
            Assert.Equal(chapter, locations.GetWildernessFightSetupWithIndex(chapter)!.ZoneIndex);
        // The chapter loop above also passes on an empty list; this proves that it ran at least
        // four times.
        Assert.True(locations.WildernessFightSetups.Count >= 4);
        Assert.All(locations.WildernessFightSetups, l => Assert.True(l.Treasures.Count is > 0 and <= Global_FightSetup.SavedTreasureCount));
        // Found treasures are saved under this ID, so two locations sharing one would share a
        // single record.
        Assert.Equal(locations.WildernessFightSetups.Count, locations.WildernessFightSetups.Select(l => l.WildernessSaveID!.ID).Distinct().Count());
        Assert.NotNull(locations.TownFightStructure);
        Assert.Empty(locations.TownFightStructure!.Treasures);

        // Building again (a second hub activation) adds nothing.
        Assert.Same(locations.AllLocations, Manager_FightLocations.Build(stage.Game));
        // The same list object could still have grown, so the count is checked as well.
        Assert.Equal(n, locations.FightStructures.Count);
    }

    /// <summary>
    /// Wrapping only works upwards: -1 is a miss for the campaign too.
    /// </summary>
    [Theory]
    [InlineData("campaign", -1)]
    [InlineData("wilderness", 9)]
    [InlineData("wilderness", -3)]
    public void AMissingIndexIsReportedAndGivesNoLocation(string kind, int index)
    {
        var stage = new FightStage();
        var found = kind == "campaign"
            ? stage.Locations.GetCampaignFightSetup(index)
            : stage.Locations.GetWildernessFightSetupWithIndex(index);
        Assert.Null(found);
        Assert.True(stage.Game.Log.Lines.Any(l => l.Level == GameLog.Level.Error && l.Text.Contains($"No {kind} fight location has index {index}")),
            "the miss is not in the log");
    }

    [Fact]
    public void AGameWithoutLocationsSaysSoInsteadOfFailing()
    {
        var game = new Game(GameServices.InMemory(), 1);
        var locations = Manager_FightLocations.For(game);
        Assert.Null(locations.GetCampaignFightSetup(0));
        // The lookup has to log its own reason as the newest line, which differs from the message
        // for a bad index.
        Assert.Contains("No campaign fight location is built", game.Log.Lines.Last().Text);
        Assert.Null(Global_FightSetup.ActiveFightSetup);
    }
}
