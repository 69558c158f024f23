/*
 * Checks the sheriff's screen: the bounties on offer, their paid and daily renewals, the countdown
 * to the next ones, and the quests whose rewards are collected there. Nearly all tests start with
 * Gang, which seeds a save and logs in, and then act on UI_Sheriff directly. Seeds have to be in
 * place before the login, because that is when the save is read. Results are read from the
 * screen's texts and lists, the fight manager and the saved data.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Progression;

public class SheriffTests
{
    /// <summary>
    /// Looked up at each use, so a test reaches the screen of the game it has just built and not
    /// one kept from an earlier test.
    /// </summary>
    static UI_Sheriff Sheriff => UI_Sheriff.Instance;

    /// <summary>A gang of <paramref name="cowboys"/> at a campaign zone, with saved sheriff data, logged in.</summary>
    static GangGame Gang(int zone, int cowboys = 1, params (string Id, string Value)[] inventory)
    {
        var g = new GangGame();
        // The ids come out as c000, c001 and so on, four characters each.
        g.SeedCowboys(Enumerable.Range(0, cowboys).Select(i => g.Record($"c{i:x3}")).ToArray());
        g.Seed("PlayerData", ("Zone", zone.ToString()), ("Fight", "2"), ("Tents", "5"));
        // Marks the starting gift's trigger as already fired, so that it does not fire again at
        // this login.
        g.Seed("SignalData", (StartingGift.SignalID, "1"));
        if (inventory.Length > 0) g.Seed("InventoryData", inventory);
        g.LogInToTown();
        return g;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 3)]
    public void EachBountyIsABanditOfTheCurrentFightOnAFreeZoneAndFightAlreadyReached(int zone, int cowboys)
    {
        var g = Gang(zone, cowboys);
        var offered = Sheriff.OfferedBounties;
        Assert.Equal(3, offered.Count);
        Assert.Equal(3, offered.Select(o => (o.Bounty.ZoneIndex, o.Bounty.FightIndex)).Distinct().Count());
        var fight = Manager_Fight.Instance;
        for (int i = 0; i < offered.Count; i++)
        {
            var (bounty, row) = offered[i];
            // At zone 4 the bounties come from zones 0 to 3. Zone 0 has no earlier one, and
            // Math.Max keeps the range at 0 to 0 there.
            Assert.InRange(bounty.ZoneIndex, 0, Math.Max(0, zone - 1));
            Assert.InRange(bounty.FightIndex, 0, 4);
            Assert.Equal("Zone " + (bounty.ZoneIndex + 1), row.Text_Zone.Text);
            Assert.Equal(UI_Sheriff.BountyReloadLevel, bounty.NPCSetup.ReloadTimeLevel);
            var plain = fight.GetNPCCombatSetup(zone, 2, i).HealthLevel;
            // A bounty's health level is that of the plain bandit in the same place of the current
            // fight, times 2 for a lone cowboy and times 4 for three. A plain level of 5 becomes
            // 10 or 20.
            Assert.Equal(plain * (cowboys == 1 ? 2 : 4), bounty.NPCSetup.HealthLevel);
        }
    }

    [Fact]
    public void ABoardNeverOffersAZoneAndFightAlreadyTakenAndOffersFewerWhenNoneAreFree()
    {
        var g = Gang(0);
        var fight = Manager_Fight.Instance;
        // At zone 0 only that zone's five fights can be offered. Taking fights 0 to 3 leaves fight
        // 4, so the new draw brings one bounty instead of three.
        for (int f = 0; f < 4; f++) fight.SaveNewBounty(new UI_Sheriff.BountySettings { ZoneIndex = 0, FightIndex = f });
        Sheriff.DrawBounties();
        var (only, _) = Assert.Single(Sheriff.OfferedBounties);
        Assert.Equal((0, 4), (only.ZoneIndex, only.FightIndex));
    }

    [Fact]
    public void AcceptingTakesTheBountyToTheMapAndTheEmptyBoardSurvivesAReload()
    {
        var g = Gang(3);
        var taken = new List<UI_Sheriff.BountySettings>();
        g.Events.SheriffEvents.OnBountyAccepted += taken.Add;
        // The offers are copied first, so that a change to the list while bounties are accepted
        // cannot break the walk.
        foreach (var (bounty, row) in Sheriff.OfferedBounties.ToArray()) Sheriff.AcceptBounty(bounty, row);
        Assert.Equal(3, taken.Count);
        Assert.Equal(3, Manager_Fight.Instance.ActiveBounties.Count);
        // The count is saved on acceptance, while the posters have yet to fade.
        Assert.Equal("0", g.Saving.InventoryData.Get(UI_Sheriff.AvailableBountiesSaveKey));
        g.RunFor(1.5f); // the taken posters fade away
        Assert.Empty(Sheriff.OfferedBounties);
        // Reads the save again as a reload would. The saved 0 has to be taken as an empty board,
        // not as a missing value that calls for a new draw.
        Sheriff.SetupQuestsSave();
        Assert.Equal(0, Sheriff.m_availableBounties);
        Assert.Empty(Sheriff.OfferedBounties);
    }

    /// <summary>
    /// The price rises with the renewals already used: 5 with three left, 10 with two, 20 with one,
    /// and no price with none. The saved count is held between 0 and 3, so -4 reads as 0 and 9 as
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("3", "-5", "(3 left)")]
    [InlineData("2", "-10", "(2 left)")]
    [InlineData("1", "-20", "(1 left)")]
    [InlineData("-4", "", "(0 left)")]  // a damaged count is read within a day's renewals
    [InlineData("9", "-5", "(3 left)")]
    public void TheRenewalsLeftNameThePriceOfTheNext(string saved, string price, string left)
    {
        // A renewal time far in the future keeps the daily renewal from setting in, which would
        // replace the seeded count.
        var g = Gang(2, 1, (UI_Sheriff.RefreshClicksSaveKey, saved), (UI_Sheriff.RefreshTimeSaveKey, TimeSettings.From(new DateTime(3000, 1, 1)).ToJson()));
        Assert.Equal(left, Sheriff.Text_RefreshClicks.Text);
        Assert.Equal(price, Sheriff.Text_RefreshPrice.Text);
    }

    [Fact]
    public void WithNoRenewalsLeftTheBoardSaysUghAndChangesNothing()
    {
        var g = Gang(2, 1, (UI_Sheriff.RefreshClicksSaveKey, "0"), (UI_Sheriff.RefreshTimeSaveKey, TimeSettings.From(new DateTime(3000, 1, 1)).ToJson()));
        var prompts = g.Prompts();
        // ToList takes the bounties now. A query left to run later would read the board after the
        // click and compare it with itself.
        var before = Sheriff.OfferedBounties.Select(o => o.Bounty).ToList();
        Sheriff.ButtonClick_RefreshBountiesNow();
        Assert.Equal(new[] { "Ugh...: Can only refresh bounties 3 times daily." }, prompts);
        Assert.Equal(before, Sheriff.OfferedBounties.Select(o => o.Bounty));
    }

    [Fact]
    public void APaidRenewalTakesItsPriceAndDrawsAFreshBoard()
    {
        // No count is seeded, which reads as three renewals left. The first costs 5, so 30
        // diamonds become 25, and the next is priced at 10.
        var g = Gang(2, 1, (UI_Sheriff.RefreshTimeSaveKey, TimeSettings.From(new DateTime(3000, 1, 1)).ToJson()), ("a92f", "30"));
        var before = Sheriff.OfferedBounties.Select(o => o.Bounty).ToList();
        Sheriff.ButtonClick_RefreshBountiesNow();
        // The renewal asks for confirmation first, and only goes through with this second click.
        g.Test.Play("click ButtonConfirm");
        Assert.Equal(25, g.Held(g.Diamonds));
        Assert.Equal("(2 left)", Sheriff.Text_RefreshClicks.Text);
        Assert.Equal("-10", Sheriff.Text_RefreshPrice.Text);
        Assert.DoesNotContain(Sheriff.OfferedBounties[0].Bounty, before);
    }

    [Fact]
    public void TheFirstVisitOfANewDayRenewsTheBoardWithThreeRenewals()
    {
        // A renewal time long past is already due, so the seeded 0 gives way to 3 and the next
        // time moves beyond the present.
        var g = Gang(2, 1, (UI_Sheriff.RefreshClicksSaveKey, "0"), (UI_Sheriff.RefreshTimeSaveKey, TimeSettings.From(new DateTime(2001, 1, 1)).ToJson()));
        g.Enter(GameState.Sheriff);
        Assert.Equal("(3 left)", Sheriff.Text_RefreshClicks.Text);
        Assert.Equal(3, Sheriff.OfferedBounties.Count);
        Assert.True(Sheriff.NextRefreshTime > g.Saving.TimeNow);
        Assert.StartsWith(UI_Sheriff.RefreshTimePrefix, Sheriff.Text_RefreshTime.Text);
    }

    /// <summary>
    /// 3725.4 seconds are 1 hour, 2 minutes and 5 seconds, with the fraction dropped. A time
    /// already past reads as zero, not as a negative count.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "New bounties in: 01:02:05")]
    [InlineData(0f, "New bounties in: 00:00:00")]
    [InlineData(-30f, "New bounties in: 00:00:00")]
    public void TheCountdownReadsWholeSecondsLeft(float seconds, string text) => Assert.Equal(text, UI_Sheriff.RefreshTimeText(seconds));

    [Fact]
    public void EachGroupShowsItsFirstQuestLeftAndAnyLaterOneMetAndACollectedOneStaysCollected()
    {
        var g = Gang(3);
        var zones = Sheriff.ZoneCompletionQuests;
        // Zone 3 reached: the goals 1, 2 and 3 are met; the first shows, and so do the others met.
        Assert.Equal(new[] { true, true, true, false }, zones.Take(4).Select(q => q.QuestListing.Row.ActiveSelf));
        Assert.True(Sheriff.QuestCanBeCollected());
        int gold = g.Held(g.Gold);
        // Collect has no argument and pays out the quest last given to CollectFromQuest, so the
        // two calls have to come in this order.
        Sheriff.CollectFromQuest(zones[0]);
        Assert.True(Sheriff.ButtonCollect.ActiveSelf);
        Sheriff.Collect();
        Assert.Equal(gold + zones[0].QuestAsset.Rewards.Single(r => r.Item == g.Gold).Amount, g.Held(g.Gold));
        Assert.False(zones[0].QuestListing.Row.ActiveSelf);
        // A collected quest is remembered in the player's data under its own ID, which is what the
        // second setup below reads back.
        Assert.Equal("1", g.Saving.PlayerData.Get(zones[0].QuestAsset.ID));

        // A quest not met only shows its rewards.
        Sheriff.CollectFromQuest(zones[3]);
        Assert.False(Sheriff.ButtonCollect.ActiveSelf);
        Sheriff.ButtonClick_CancelCollect();

        Sheriff.SetupQuestsSave(); // as at the next login
        Assert.True(zones[0].Collected);
        Assert.False(zones[0].QuestListing.Row.ActiveSelf);
        Assert.True(zones[1].QuestListing.Row.ActiveSelf);
    }
}
