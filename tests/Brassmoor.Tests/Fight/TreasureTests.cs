/*
 * Plays the wilderness treasures and power-ups through a headless FightStage. Two tests walk a
 * fake cowboy onto the objects and let frames run, so the touch itself does the collecting; the
 * third calls Collect directly, because it is about the saved record. That record is followed
 * through a whole cycle: collected in one game, read back from the backend, seeded into a second
 * game and loaded by its login. Gold is compared before and after, since a payment shows only as a
 * difference in the inventory.
 */
namespace Brassmoor.Tests.Fight;

/// <summary>Treasures and power-ups of the wilderness: who may take them, what they pay, and what is remembered.</summary>
public class TreasureTests
{
    sealed class TextLog : IFloatingText
    {
        public readonly List<(string Text, bool Ability, bool Positive)> Shown = new();
        public void Show(string text, bool ability, bool positiveColour) => Shown.Add((text, ability, positiveColour));
    }

    /// <summary>
    /// Both managers are reached through their static Instance, so a FightStage has to exist before
    /// this is called.
    /// </summary>
    static int Gold() => Manager_Inventory.Instance.GetAmountOfItem(Manager_Persistance.Instance.GoldReference);

    /// <summary>
    /// A story ally is the case with both team flags false, so not being a bandit is not enough to
    /// take anything.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]   // the player's own cowboy
    [InlineData(false, false, false)] // a story ally
    [InlineData(false, true, false)]  // a bandit
    public void OnlyThePlayersOwnCowboysTakeTreasuresAndPowerUps(bool player, bool computer, bool takes)
    {
        var stage = new FightStage();
        var flats = stage.Location("Sidewinder Flats");
        stage.EnterFight(flats);
        var cowboy = FakeCowboy.At(stage.Game.Scene, flats.DropZoneStartPosition);
        cowboy.IsTeamPlayer = player;
        cowboy.IsTeamComputer = computer;
        var friend = FakeCowboy.At(stage.Game.Scene, flats.DropZoneStartPosition + new Vector3(2, 0, 0));
        var fallen = FakeCowboy.At(stage.Game.Scene, flats.DropZoneStartPosition + new Vector3(-2, 0, 0));
        fallen.CurrentHealth = 0;
        // The taker is in its own team list, yet exactly one heal is expected for it below: it
        // must not be healed once as taker and again as teammate.
        cowboy.Teammates.AddRange(new[] { cowboy, friend, fallen });
        int gold = Gold();

        cowboy.MoveTo(flats.Treasures[0].SceneObject!.Position);
        // Frames run between the two moves so that the cowboy is noticed at the treasure before it
        // goes on to the power-up.
        stage.Test.Frames(2);
        cowboy.MoveTo(flats.PowerUps[0].SceneObject!.Position);
        stage.Test.Frames(2);

        Assert.Equal(takes, flats.Treasures[0].Collected);
        Assert.Equal(takes ? gold + 300 : gold, Gold());
        Assert.Equal(takes, flats.PowerUps[0].IsCollected);
        // The object in TriggerDeactivation is switched off by collecting, so it stays active for
        // those who may not take the power-up.
        Assert.Equal(!takes, flats.PowerUps[0].TriggerDeactivation.ActiveSelf);
        // A health token heals the whole living side by its amount, once; the fallen stay down.
        var heal = (Amount: (float)flats.PowerUps[0].Amount, Text: " Restored!");
        Assert.Equal(takes ? new[] { heal } : Array.Empty<(float, string)>(), cowboy.Heals);
        Assert.Equal(takes ? new[] { heal } : Array.Empty<(float, string)>(), friend.Heals);
        Assert.Empty(fallen.Heals);
    }

    [Fact]
    public void TheLastTreasureLetsTheFightBeWonBeforeItsItemIsPaidAndStillPaysIt()
    {
        var stage = new FightStage();
        var flats = stage.Location("Sidewinder Flats");
        stage.EnterFight(flats);
        var text = new TextLog();
        flats.Treasures[0].FloatingText = text;
        // Collecting the others directly leaves only treasure 0, so the touch below is the one
        // that finishes the hunt.
        foreach (var other in flats.Treasures.Skip(1)) other.Collect();
        Assert.True(flats.HasTreasuresToFind());

        int goldBefore = Gold();
        var seen = new List<(int Left, int Gold)>();
        // The handler samples both values while the event is being raised. The expected pair (0,
        // goldBefore) therefore proves the order: the treasure already counts as found, but its
        // gold has not arrived yet.
        flats.OnTreasureFound += () => seen.Add((flats.TreasuresLeft(), Gold()));
        var cowboy = FakeCowboy.At(stage.Game.Scene, flats.DropZoneStartPosition);
        cowboy.MoveTo(flats.Treasures[0].SceneObject!.Position);
        stage.Test.Frames(2);

        Assert.Equal(new[] { (0, goldBefore) }, seen);
        Assert.Equal(goldBefore + 300, Gold());
        Assert.False(flats.HasTreasuresToFind());
        // The list covers only treasures still to be found, so it is empty once the last one is
        // taken.
        Assert.Empty(flats.GetTreasureRewards());
        Assert.Equal(("+300 Gold", true, true), Assert.Single(text.Shown));
        Assert.False(flats.Treasures[0].TriggerDeactivation.ActiveSelf);

        // Touching the spot again finds nothing more.
        cowboy.MoveTo(flats.DropZoneStartPosition);
        // The cowboy must be seen away from the spot first, otherwise coming back would not be a
        // new touch.
        stage.Test.Frames(2);
        cowboy.MoveTo(flats.Treasures[0].SceneObject!.Position);
        stage.Test.Frames(2);
        Assert.Single(seen);
        Assert.Equal(goldBefore + 300, Gold());
    }

    [Fact]
    public void FoundTreasuresAreSavedAndStayFoundInTheNextGame()
    {
        // One game finds two of the mesa's seven treasures.
        var first = new FightStage();
        var id = first.Test.LogInToTown(FightStage.Device);
        var mesa = first.Location("Vulture Mesa");
        mesa.Treasures[0].Collect();
        mesa.Treasures[2].Collect();
        // Gives the save time to reach the backend, which is where the next game's data is read
        // from below.
        first.Test.RunFor(1.5f);
        // Keys count from 1, so indexes 0 and 2 become Treasure_1 and Treasure_3. The record has
        // twelve keys although the mesa has seven treasures: Range(4, 9) supplies Treasure_4 to
        // Treasure_12, all 0.
        Assert.Equal("{\"Treasure_1\":1,\"Treasure_2\":0,\"Treasure_3\":1" + string.Concat(Enumerable.Range(4, 9).Select(k => $",\"Treasure_{k}\":0")) + "}",
            first.Test.Saving.MiscData.Get("7e11"));
        var saved = Manager_Saving.TryParse(first.Test.Backend.StoredData(id, "MiscData")!, out var misc) ? misc : null;
        Assert.NotNull(saved);

        // The next game starts from that save, with the flats all found earlier and a damaged entry for the basin.
        var next = new FightStage(seed: 2);
        // The account has to exist and be seeded before the login below, because the login is what
        // loads the save.
        var playerId = next.Test.Backend.CreateAccountForTests(FightStage.Device);
        var entries = saved!.SaveContent.Select(e => (e.ID, e.SaveValue))
            .Append(("7e10", "{" + string.Join(",", Enumerable.Range(1, 6).Select(k => $"\"Treasure_{k}\":1")) + "}"))
            .Append(("7e12", "not a record")).ToArray();
        next.Seed(playerId, "MiscData", entries);
        next.Test.LogInToTown(FightStage.Device);

        var restored = next.Location("Vulture Mesa");
        Assert.Equal(new[] { true, false, true, false, false, false, false }, restored.Treasures.Select(t => t.Collected));
        Assert.Equal(5, restored.TreasuresLeft());
        // Rewards are listed in treasure order and leave out what was found, here indexes 0 and 2.
        Assert.Equal(restored.Treasures.Where(t => !t.Collected).Select(t => t.Treasure!.Item), restored.GetTreasureRewards().Select(r => r.Item));
        // Slots count from 0, so the count itself is one past the last slot and gives -1.
        Assert.Equal(-1, restored.GetTreasureSaveState(Global_FightSetup.SavedTreasureCount));

        // A hunt whose every treasure was found before cannot be won by finding; the fight flow is told so.
        var flats = next.Location("Sidewinder Flats");
        Assert.Equal(0, flats.TreasuresLeft());
        Assert.False(flats.HasTreasuresToFind());
        // The unreadable entry counts as nothing found, and it did not stop the login or the other
        // two records from loading.
        Assert.True(next.Location("Bone Dry Basin").HasTreasuresToFind());

        next.EnterFight(restored);
        // The markers are the inverse of the collected flags. They are read after the fight is
        // entered, when the location's set is showing.
        Assert.Equal(new[] { false, true, false, true, true, true, true }, restored.Treasures.Select(t => t.TriggerDeactivation.ActiveSelf));
    }
}
