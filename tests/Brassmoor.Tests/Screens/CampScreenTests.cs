/*
 * Checks the camp's screens by playing a seeded game without a window: the camp itself, the
 * cowboys with their training and equipment, the horses with their riders, and the layout at
 * several window sizes. Gang and HorseGang write records and player data, then log in, and a test
 * enters a game state and sends clicks by control name through g.Test.Play. The asserts compare
 * what the controls show with what the camp and the inventory hold, so a screen that draws a
 * change without making it fails, and so does the reverse. UI_Camp, UI_CharacterInfo and
 * UI_HorseInfo are reached through static instances, so the game has to be built before they are
 * read.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

public class CampScreenTests
{
    /// <summary>
    /// Looked up on each access, so it gives the instance current at that moment; a field would
    /// keep the one found when the class was first used.
    /// </summary>
    static UI_Camp Screen => UI_Camp.Instance;

    /// <summary>A gang of <paramref name="cowboys"/> restored with the tents and player data given, logged in and standing in town.</summary>
    static GangGame Gang(int cowboys = 1, int tents = 2, Action<GangGame, AI_Character.CharacterInfoSetup[]>? dress = null,
        Func<GangGame, (string, string)[]>? playerData = null)
    {
        // The order matters: records are made by the game, dress changes them before SeedCowboys
        // takes them, and everything is seeded before LogInToTown, because the login is what
        // restores it.
        var g = new GangGame();
        // The index becomes three hex digits, giving the ids c000, c001 and so on that the tests
        // look cowboys up by. The second argument ends the shown name, as in "Jeb the 1".
        var records = Enumerable.Range(0, cowboys).Select(i => g.Record($"c{i:x3}", "the " + i)).ToArray();
        dress?.Invoke(g, records);
        g.SeedCowboys(records);
        // Tents comes from its own parameter and is appended last, so a playerData that also named
        // Tents would give the key twice.
        g.Seed("PlayerData", (playerData?.Invoke(g) ?? Array.Empty<(string, string)>()).Append(("Tents", tents.ToString())).ToArray());
        g.LogInToTown();
        return g;
    }

    /// <summary>
    /// The rows stand on both sides of each boundary: the story is closed at zone index 6 and open
    /// at 7, the wilderness closed at 14 and open at 15. Labels count from one, so story index 9
    /// reads "Chapter: 10", while index 10 is past the last chapter and reads as completed.
    /// </summary>
    [Theory]
    // zone index, story chapter index, story open, story label, wilderness open, wilderness label
    [InlineData(6, 0, false, "", false, "")]
    [InlineData(7, 0, true, "Chapter: 1", false, "")]
    [InlineData(7, 9, true, "Chapter: 10", false, "")]    // the story file's last chapter
    [InlineData(7, 10, true, "Completed... for now", false, "")]
    [InlineData(14, 3, true, "Chapter: 4", false, "")]
    [InlineData(15, 3, true, "Chapter: 4", true, "Chapter: 3")]
    public void TheStoryAndWildernessOpenWithTheCampaignsZones(int zone, int chapter, bool storyOpen, string storyLabel, bool wildOpen, string wildLabel)
    {
        // WildernessChapter is 2 in each row, yet its label stays empty until the zone opens it: a
        // closed button must not show progress that the player data already holds.
        var g = Gang(playerData: _ => new[] { ("Zone", zone.ToString()), ("Fight", "3"), ("StoryChapter", chapter.ToString()), ("WildernessChapter", "2") });
        g.Enter(GameState.Camp);

        Assert.True(Screen.PanelCamp.ActiveInHierarchy);
        // Zone and fight are both stored from zero and shown from one: zone 6 with fight 3 reads
        // "Zone: 7-4".
        Assert.Equal("Zone: " + (zone + 1) + "-4", Screen.Text_CampaignButtonProgress.Text);
        Assert.Equal(storyOpen, Screen.StoryButton.Interactable);
        // The hint is the button's opposite: it tells why a closed button is closed, so exactly
        // one of the two conditions may hold.
        Assert.Equal(!storyOpen, Screen.StoryButtonHintObject.ActiveSelf);
        Assert.Equal(storyLabel, Screen.Text_StoryButtonProgress.Text);
        Assert.Equal(wildOpen, Screen.WildernessButton.Interactable);
        Assert.Equal(!wildOpen, Screen.WildernessButtonHintObject.ActiveSelf);
        Assert.Equal(wildLabel, Screen.Text_WildernessButtonProgress.Text);
        // The campaign map is open from the start.
        Assert.True(Screen.CampaignButton.Interactable);
        Assert.False(Screen.CampaignButtonHintObject.ActiveSelf);
    }

    /// <summary>
    /// Nine tents leave one more to buy, ten leave none. The price in the second row is not
    /// compared, since the offer's object is hidden there.
    /// </summary>
    [Theory]
    [InlineData(9, true, "-32000")]
    [InlineData(10, false, "")]
    public void TheTentIsOfferedUntilTheTenthStands(int tents, bool offered, string price)
    {
        var g = Gang(cowboys: 2, tents: tents);
        g.Enter(GameState.Camp);
        // The count before the slash is the cowboys owned, the one after it the tents standing, so
        // nine tents give "2/9".
        Assert.Equal($"Camp capacity (2/{tents})", Screen.TextCampCapacity.Text);
        Assert.Equal(offered, Screen.ExpandCampObject.ActiveSelf);
        if (offered) Assert.Equal(price, Screen.Text_CampExpansionPrice.Text);
    }

    [Fact]
    public void ATentIsBoughtThroughTheConfirmationAndTheCampRedraws()
    {
        var g = Gang(tents: 2);
        // A fixed sum makes the price readable from what is left: the third tent costs 400, so
        // 1000 must become 600.
        g.SetHeld(g.Gold, 1000);
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_AddNewTent", "wait-shown ButtonConfirm");
        // The first click may only ask. A capacity of 3 here would mean that the tent was bought
        // before the player confirmed it.
        Assert.Equal(2, g.Camp.CampCapacity);
        g.Test.Play("click ButtonConfirm");
        Assert.Equal(3, g.Camp.CampCapacity);
        Assert.Equal(600, g.Held(g.Gold));
        Assert.Equal("Camp capacity (1/3)", Screen.TextCampCapacity.Text);
        // The price is redrawn for the next tent, the fourth, without leaving the camp; the old
        // price would still read "-400".
        Assert.Equal("-900", Screen.Text_CampExpansionPrice.Text);
    }

    /// <summary>
    /// With a single cowboy there is nobody to browse to, and retiring would empty the camp, so all
    /// three controls have to be hidden.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void RetirementAndBrowsingNeedASecondCowboy(int cowboys, bool offered)
    {
        var g = Gang(cowboys: cowboys, tents: 3);
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_Cowboys", "wait-shown PanelCampCowboys");
        Assert.Equal(offered, Screen.RetireCowboyObject.ActiveSelf);
        Assert.Equal(offered, Screen.Button_NextCowboy.ActiveSelf);
        Assert.Equal(offered, Screen.Button_PreviousCowboy.ActiveSelf);
        // The rest clicks the buttons just found hidden in the single-cowboy case, so that case
        // ends here.
        if (!offered) return;

        g.Test.Play("click ButtonClick_NextCowboy");
        Assert.Equal("c001", g.Camp.CurrentDisplayedCowboy!.CurrentSetup.CharacterID);
        g.Test.Play("click ButtonClick_PreviousCowboy");
        Assert.Equal("c000", g.Camp.CurrentDisplayedCowboy!.CurrentSetup.CharacterID);
        // Browsing on and back has put c000 on display again, and the displayed cowboy is the one
        // retired. That is why c001 must be the one left below.
        g.Test.Play("click ButtonClick_RetireCowboy", "wait-shown ButtonConfirm", "click ButtonConfirm", "wait-shown PanelCamp");
        Assert.Equal("c001", Assert.Single(g.Camp.OwnedCharacters).Cowboy.CurrentSetup.CharacterID);
        Assert.Equal(GameState.Camp, g.Test.States.CurrentGameState);
        Assert.Equal("Camp capacity (1/3)", Screen.TextCampCapacity.Text);
    }

    [Fact]
    public void TrainingPaysTheShownPriceAndShowsTheNext()
    {
        // One cowboy with no training: each stat starts at level 0 and at the same price of 100.
        var g = Gang();
        g.SetHeld(g.Gold, 1000);
        g.Enter(GameState.CampCowboys);
        Assert.Equal("100", Screen.TextHealthUpgradePrice.Text);
        g.Test.Play("click ButtonClick_TrainHealth", "click ButtonClick_TrainHealth", "click ButtonClick_TrainReloadTime");
        var cowboy = g.OwnedCowboy("c000");
        Assert.Equal((2, 1), (cowboy.CurrentSetup.HealthLevel, cowboy.CurrentSetup.ReloadTimeLevel));
        // The first health level costs 100, the second 120 and the first reload level 100, so 680
        // of the 1000 is left.
        Assert.Equal(1000 - 100 - 120 - 100, g.Held(g.Gold));
        // Each level raises its own stat's price by a fifth: 100, 120, 144 for health after two
        // levels, 120 for reload time after one. Damage was not trained and stays at 100, so the
        // prices must not be shared.
        Assert.Equal("144", Screen.TextHealthUpgradePrice.Text);
        Assert.Equal("120", Screen.TextReloadTimeUpgradePrice.Text);
        Assert.Equal("100", Screen.TextDamageUpgradePrice.Text);
    }

    /// <summary>The weapons (and hats) a level-1 cowboy may wear, from worst to best, each strictly better than the one before.</summary>
    static List<Scriptable_Weapon> WeaponLadder(GangGame g) => g.Content.AllWeapons.Where(w => w.CowboyLevelEquipRequirement <= 1)
        .GroupBy(w => w.GetDamageValue()).OrderBy(x => x.Key).Select(x => x.First()).Take(3).ToList();

    /// <summary>
    /// Grouping by reduction and keeping the first of each group leaves no two equal rungs, so a
    /// higher index is strictly better. The level filter runs before Take(3), so another level can
    /// give other rungs: seeding and asserting must use the same level.
    /// </summary>
    static List<Scriptable_Hat> HatLadder(GangGame g, int level = 1) => g.Content.AllHats.Where(h => h.CowboyLevelEquipRequirement <= level)
        .GroupBy(h => h.BaseDamageReduction).OrderBy(x => x.Key).Select(x => x.First()).Take(3).ToList();

    /// <summary>A level at which every hat may be worn.</summary>
    const int Seasoned = 99;

    /// <summary>
    /// The prompt is expected only when neither slot improves. In the third row the weapon stays
    /// and the hat goes from rung 0 to 1, which is enough to keep it away.
    /// </summary>
    [Theory]
    // Rungs of the ladders (0 worst, -1 none): worn weapon, spare weapons, worn hat, spare hats, then what is worn after and whether the "Equipment" prompt came.
    [InlineData(0, new[] { 2, 1 }, -1, new[] { 0 }, 2, 0, false)]   // both improve
    [InlineData(-1, new[] { 1 }, -1, new int[0], 1, -1, false)]     // a weapon for bare hands
    [InlineData(2, new[] { 1, 0 }, 0, new[] { 1 }, 2, 1, false)]    // only the hat improves
    [InlineData(2, new[] { 1 }, 2, new[] { 0, 1 }, 2, 2, true)]     // neither: the worn ones are the best
    [InlineData(1, new[] { 1 }, -1, new int[0], 1, -1, true)]       // a spare just as good is no better
    [InlineData(-1, new int[0], -1, new int[0], -1, -1, true)]      // nothing spare at all
    public void EquipBestPutsOnWhatBeatsWhatIsWorn(int wornWeapon, int[] spareWeapons, int wornHat, int[] spareHats, int weaponAfter, int hatAfter, bool prompt)
    {
        // Rung -1 becomes null, so that "nothing worn" passes through the same ?.ID comparisons as
        // a real item.
        Scriptable_Weapon? W(List<Scriptable_Weapon> l, int i) => i < 0 ? null : l[i];
        Scriptable_Hat? H(List<Scriptable_Hat> l, int i) => i < 0 ? null : l[i];
        var g = Gang(dress: (g, r) =>
        {
            // What is worn is written into the record and not taken from the inventory, so the
            // inventory starts with none of it and the counts at the end depend on the spares
            // alone.
            r[0].ID_EquippedWeapon = W(WeaponLadder(g), wornWeapon)?.ID ?? "";
            r[0].ID_EquippedHat = H(HatLadder(g, Seasoned), wornHat)?.ID ?? "";
            // The hat ladder is built for this level, so the cowboy needs it too; at level 1 a hat
            // could be passed over for its requirement and not for its worth.
            r[0].CharacterLevel = Seasoned;
        });
        var weapons = WeaponLadder(g);
        var hats = HatLadder(g, Seasoned);
        foreach (var i in spareWeapons) g.Inventory.AddItem(weapons[i], 1);
        foreach (var i in spareHats) g.Inventory.AddItem(hats[i], 1);
        // The list is taken before the click and compared after it, so it has to be in place by
        // the time a prompt can come.
        var prompts = g.Prompts();
        g.Enter(GameState.CampCowboys);

        g.Test.Play("click ButtonClick_EquipBest");
        var cowboy = g.OwnedCowboy("c000");
        // With nothing worn both sides are null, which is what the row with no spares at all
        // expects.
        Assert.Equal(W(weapons, weaponAfter)?.ID, cowboy.CachedEquippedWeapon?.ID);
        Assert.Equal(H(hats, hatAfter)?.ID, cowboy.CachedEquippedHat?.ID);
        Assert.Equal(prompt ? new[] { "Equipment: Current equipped items are the best items." } : Array.Empty<string>(), prompts);
        // What was taken off is back in the inventory, and what was put on has left it.
        if (wornWeapon >= 0 && weaponAfter != wornWeapon) Assert.True(g.Held(weapons[wornWeapon]) >= 1);
        // Counts the spares of the rung now worn, less one if it was put on from the inventory.
        // First row: one spare of rung 2 and rung 0 worn before, so 1 - 1 = 0. Fifth row: rung 1
        // was worn already, so its spare stays and 1 - 0 = 1.
        if (weaponAfter >= 0) Assert.Equal(spareWeapons.Count(i => i == weaponAfter) - (weaponAfter == wornWeapon ? 0 : 1), g.Held(weapons[weaponAfter]));
    }

    /// <summary>
    /// Builds weapons apart from the game's content, so a test can set exact ties and limits. Two
    /// calls with the same figures give two separate objects of equal worth.
    /// </summary>
    static Scriptable_Weapon MadeWeapon(string id, int min, int max, float reload, int level = 1) =>
        new() { ID = id, Name = id, BaseDamageMin = min, BaseDamageMax = max, BaseReloadTime = reload, CowboyLevelEquipRequirement = level };

    [Fact]
    public void TheBestSpareIsTheFirstOfEqualsAndNeverOneTooHighOrWorthless()
    {
        var first = MadeWeapon("aaa1", 10, 20, 1.5f);
        // Equal to the first in all figures but a separate object, so Assert.Same can tell which
        // of the two was picked.
        var twin = MadeWeapon("aaa2", 10, 20, 1.5f);
        var weaker = MadeWeapon("aaa3", 5, 10, 1.5f);
        var tooHigh = MadeWeapon("aaa4", 90, 99, 1f, level: 12);
        var worthless = MadeWeapon("aaa5", 0, 0, 1f);
        // A stack of amount 0: it beats the other weapons a level-1 cowboy may wear, so it would
        // win if empty stacks were counted.
        var none = new InventorySettings(MadeWeapon("aaa6", 50, 60, 1f), 0);
        var hat = new Scriptable_Hat { ID = "bbb1", BaseDamageReduction = 50 };
        // The order is part of the test. The weaker weapon comes first, so taking the first match
        // fails, and the twin comes after its equal, so letting a later tie win fails as well.
        var inventory = new[] { new InventorySettings(weaker, 1), none, new InventorySettings(tooHigh, 1), new InventorySettings(first, 1),
            new InventorySettings(hat, 1), new InventorySettings(twin, 2) };

        Assert.Same(first, UI_Camp.BestSpare<Scriptable_Weapon>(inventory, 1, w => w.GetDamageValue()));
        // Level 12 meets the requirement of 12 exactly, so the limit is inclusive.
        Assert.Same(tooHigh, UI_Camp.BestSpare<Scriptable_Weapon>(inventory, 12, w => w.GetDamageValue()));
        // A weapon that does no damage is not better than bare hands, so the answer is null even
        // though nothing else is on offer.
        Assert.Null(UI_Camp.BestSpare<Scriptable_Weapon>(new[] { new InventorySettings(worthless, 3) }, 1, w => w.GetDamageValue()));
        // The type argument chooses the slot: the one hat is found among the weapons, and its
        // reduction of 50 is never weighed against their damage.
        Assert.Same(hat, UI_Camp.BestSpare<Scriptable_Hat>(inventory, 1, h => h.BaseDamageReduction));
    }

    [Fact]
    public void ATooHighWeaponIsPassedOverByEquipBestAndRefusedByTheEquipButton()
    {
        var g = Gang();
        // MaxBy gives null when nothing matches, so this relies on the content having a weapon
        // with a requirement above 1.
        var high = g.Content.AllWeapons.Where(w => w.CowboyLevelEquipRequirement > 1).MaxBy(w => w.GetDamageValue())!;
        var low = WeaponLadder(g)[0];
        g.Inventory.AddItem(high, 1);
        g.Inventory.AddItem(low, 1);
        var prompts = g.Prompts();
        g.Enter(GameState.CampCowboys);

        g.Test.Play("click ButtonClick_EquipBest");
        // The stronger weapon lies in the same inventory, so getting the low one shows that the
        // requirement is checked before the damage is compared.
        Assert.Equal(low.ID, g.OwnedCowboy("c000").CachedEquippedWeapon?.ID);

        g.Test.Play("click ButtonClick_ChangeWeapon", "wait-shown PanelEquipment");
        Assert.Equal(UI_Camp.TitleOf(low), Screen.TextEquippedWeaponTitle.Text);
        // The next click picks a tile by its index, so this makes sure that the first tile really
        // holds the weapon that must be refused.
        Assert.Same(high, UI_Inventory.Instance.ShownTiles.First().AssignedItem);
        g.Test.Play("click InventoryButtons[0]", "wait-shown SelectedWeaponObject", "click ButtonClick_EquipItem");
        Assert.Equal(low.ID, g.OwnedCowboy("c000").CachedEquippedWeapon?.ID);
        Assert.Equal("Failed to equip: Cowboy is to low level.", prompts.Last());
        // A refusal must leave both sides as they were: the low weapon stays on and the high one
        // is still held.
        Assert.Equal(1, g.Held(high));
    }

    [Fact]
    public void TheEquipmentWindowPutsOnThePickedItemAndTakesItOff()
    {
        var g = Gang();
        // The ladder's default level is 1, so the hat can be worn by a cowboy whose level was not
        // raised.
        var hat = HatLadder(g)[1];
        g.Inventory.AddItem(hat, 1);
        g.Enter(GameState.CampCowboys);

        g.Test.Play("click ButtonClick_ChangeHat", "wait-shown PanelEquipment");
        Assert.Equal("Nothing equipped", Screen.TextEquippedWeaponDescription.Text);
        // With nothing worn there is nothing to take off, so the button is hidden until an item
        // has been put on.
        Assert.False(Screen.UnequipButtonObject.ActiveSelf);
        g.Test.Play("click InventoryButtons[0]", "click ButtonClick_EquipItem");
        Assert.Equal(hat.ID, g.OwnedCowboy("c000").CachedEquippedHat?.ID);
        // Equipping moves the copy out of the inventory and taking it off puts it back: the count
        // goes from 1 to 0 to 1, and any other number would lose or double the hat.
        Assert.Equal(0, g.Held(hat));
        Assert.Equal(hat.Name, Screen.TextEquippedWeaponTitle.Text);
        // The character panel is separate from the equipment window, and both must redraw after
        // the change; the window's own text alone would not show that.
        Assert.Equal(hat.Name, UI_CharacterInfo.Instance.HatInfo.Text);

        g.Test.Play("click ButtonClick_UnequipItem");
        Assert.Null(g.OwnedCowboy("c000").CachedEquippedHat);
        Assert.Equal(1, g.Held(hat));
        Assert.Equal("Nothing equipped", Screen.TextEquippedWeaponDescription.Text);
        Assert.Equal("No hat equipped", UI_CharacterInfo.Instance.Text_NoHat.Text);
        g.Test.Play("click ButtonClick_BackFromItemChange");
        Assert.False(Screen.PanelEquipment.IsShown);
    }

    [Fact]
    public void AHatPickedOffAnotherCowboyLeavesThatCowboyBareHeaded()
    {
        // The hat is seeded on the second cowboy's head and none is added to the inventory, so the
        // one copy in play is worn.
        var g = Gang(cowboys: 2, tents: 3, dress: (g, r) => r[1].ID_EquippedHat = HatLadder(g)[1].ID);
        var hat = HatLadder(g)[1];
        g.Enter(GameState.CampCowboys);
        g.Test.Play("click ButtonClick_ChangeHat", "wait-shown PanelEquipment");
        // A list of every copy, worn ones too, picks the one the second cowboy wears.
        Screen.SelectItem(hat);
        Assert.True(Screen.SelectedWeaponObject.ActiveSelf);
        g.Test.Play("click ButtonClick_EquipItem");
        Assert.Equal(hat.ID, g.OwnedCowboy("c000").CachedEquippedHat?.ID);
        Assert.Null(g.OwnedCowboy("c001").CachedEquippedHat);
        // The copy goes straight from one cowboy to the other. A count of 1 here would mean that
        // it was also put back in the inventory.
        Assert.Equal(0, g.Held(hat));
    }

    [Fact]
    public void TheCowboysValuesComeInATenthOfASecondApartAndTheNewestCowboyWins()
    {
        var g = Gang(cowboys: 2, tents: 3, dress: (g, r) =>
        {
            r[0].CharacterLevel = 3;
            r[1].CharacterLevel = 7;
            r[1].HealthLevel = 2;
            r[1].ID_EquippedWeapon = WeaponLadder(g)[0].ID;
        });
        // The state is raised directly so that the wait below can stop as soon as the panel is
        // shown, while its values are still coming in.
        g.Events.GameStateEvents.NewGameState(GameState.CampCowboys);
        var info = UI_CharacterInfo.Instance;
        Assert.True(g.Test.Host.RunUntil(() => info.IsShown, 10f));
        Assert.Equal("3", info.Text_Level.Text);
        // The level is there at once and the health is still blank; a tenth of a second later the
        // health has come. The pair of checks fixes the order of the reveal.
        Assert.Equal("", info.Text_Health.Text);
        g.RunFor(0.1f);
        Assert.Equal("100 - Lv. 0", info.Text_Health.Text);
        Assert.Equal("No weapon equipped", info.Text_NoWeapon.Text);
        Assert.False(info.WeaponInfo.ActiveSelf);

        // Switching while the first reveal runs: both finish, the second cowboy's values last.
        g.Test.Play("click ButtonClick_NextCowboy");
        g.RunFor(1f);
        var second = g.OwnedCowboy("c001");
        // All six stat lines must match the second cowboy. A line left over from the first
        // cowboy's reveal, which was still running at the switch, would show up here.
        Assert.Equal(Enumerable.Range(0, 6).Select(k => UI_CharacterInfo.StatLine(second, k)), info.StatLines.Select(l => l.Text));
        Assert.Equal("7", info.Text_Level.Text);
        // Two health levels on a base of 100 agree with a tenth more per level, compounded: 100,
        // 110, 121.
        Assert.Equal("121 - Lv. 2", info.Text_Health.Text);
        Assert.Equal("Jeb the 1", info.Text_Name.Text);
        Assert.Equal(UI_Camp.TitleOf(WeaponLadder(g)[0]), info.WeaponInfo.Text);
        Assert.Equal("", info.Text_NoWeapon.Text);
    }

    [Fact]
    public void LeavingTheCowboysPutsTheirPanelAwayAtOnceWhileTheCameraStillMoves()
    {
        var g = Gang(cowboys: 1, tents: 2);
        g.Events.GameStateEvents.NewGameState(GameState.CampCowboys);
        var info = UI_CharacterInfo.Instance;
        Assert.True(g.Test.Host.RunUntil(() => info.IsShown, 10f));
        g.Events.GameStateEvents.NewGameState(GameState.Camp);
        // Long enough for the new state to reach the panel, and short enough that the camera is
        // still on its way, which the next check confirms.
        g.Test.Frames(2);
        Assert.True(Player_Camera.Instance.CameraMoving);
        Assert.False(info.IsShown);
    }

    /// <summary>Two cowboys and one horse, ridden by the first or by nobody.</summary>
    static GangGame HorseGang(bool ridden) =>
        Gang(cowboys: 2, tents: 3, dress: (_, r) => { if (ridden) r[0].ID_EquippedHorse = "4e45"; },
            playerData: g => new[] { ("Horse_4e45", g.HorseRecord("4e45").ToJson()) });

    [Fact]
    public void BackFromTheHorsesClosesTheRiderWindowAndWalksToTheCamp()
    {
        var g = HorseGang(ridden: false);
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_Horses", "wait-shown PanelCampHorses", "click ButtonClick_AssignRider", "wait-shown Window_RiderAssign");
        // Entering and opening the window may have played sounds too, so just the ones after this
        // point are compared.
        int before = g.Audio.Played.Count;
        g.Test.Play("click ButtonClick_BackFromHorses");
        Assert.False(Screen.Window_RiderAssign.ActiveSelf);
        Assert.False(Screen.PanelCampHorses.ActiveSelf);
        Assert.Equal(GameState.Camp, g.Test.States.CurrentGameState);
        // The one click has to give both sounds, in this order. Other sounds are filtered out, so
        // adding one elsewhere does not break the test.
        Assert.Equal(new[] { "walk", "cancel" }, g.Audio.Played.Skip(before).Where(c => c is "walk" or "cancel"));
        g.Test.Play("wait-shown PanelCamp");
        // Checked after PanelCamp is shown, by when the horse's own panel must be gone as well.
        Assert.False(UI_HorseInfo.Instance.IsShown);
    }

    [Fact]
    public void ARiderIsChosenFromTheRowsAndTheOldRiderGoesOnFoot()
    {
        var g = HorseGang(ridden: true);
        var info = UI_HorseInfo.Instance;
        g.Enter(GameState.CampHorses);
        // Gives the horse's values time to come in before they are compared.
        g.RunFor(1f);
        Assert.Equal("Jeb", info.Text_AssignedRiderName.Text);
        Assert.Equal(new[] { "5%", "4%", "3%", "2%", "1%" }, info.StatLines.Select(l => l.Text));

        g.Test.Play("click ButtonClick_AssignRider", "wait-shown Window_RiderAssign");
        var rows = Screen.ObjectPooledHorseAssigns;
        // The rows are pooled, so there can be more of them than cowboys. Two cowboys light the
        // first two, and the third must stay hidden.
        Assert.Equal(new[] { true, true, false }, rows.Take(3).Select(r => r.Button_Assign.ActiveSelf));
        // The thumbnail marks the cowboy who rides now: c000 was seeded with the horse, c001 was
        // not.
        Assert.True(rows[0].Image_HorseThumbnail.ActiveSelf);
        Assert.False(rows[1].Image_HorseThumbnail.ActiveSelf);
        g.Test.Play("click Button_Assign[1]");
        Assert.False(Screen.Window_RiderAssign.ActiveSelf);
        var horse = g.Camp.CurrentDisplayedHorse!;
        Assert.Equal("c001", g.Camp.GetHorseRider(horse)!.CurrentSetup.CharacterID);
        // The horse has one rider at a time, so the old rider's record must be cleared too;
        // otherwise two cowboys would claim the same horse after a save.
        Assert.Equal("", g.OwnedCowboy("c000").CurrentSetup.ID_EquippedHorse);
        // Both cowboys are called Jeb, so this text cannot tell them apart. The id checked above
        // is what proves the change.
        Assert.Equal("Jeb", info.Text_AssignedRiderName.Text);

        // From the horse's panel to its rider, and from the rider's horse button back again.
        g.Test.Play("click ButtonClick_DisplayAssignedCowboy", "wait-shown PanelCampCowboys");
        Assert.Equal("c001", g.Camp.CurrentDisplayedCowboy!.CurrentSetup.CharacterID);
        g.Test.Play("click ButtonClick_EquippedHorse", "wait-shown PanelCampHorses");
        Assert.Same(horse, g.Camp.CurrentDisplayedHorse);

        g.Test.Play("click ButtonClick_RemoveRider");
        Assert.Null(g.Camp.GetHorseRider(horse));
        Assert.Equal("No rider assigned", info.Text_NoRider.Text);
        Assert.False(info.Image_AssignedRider.ActiveSelf);
    }

    [Fact]
    public void HorsesWantOwningFirst()
    {
        var g = Gang();
        var prompts = g.Prompts();
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_Horses");
        // The click must end in the prompt and leave the state alone; entering the horses view
        // without a horse would leave it with nothing to display.
        Assert.Equal(new[] { "No horses: You don't own any horses... yet!" }, prompts);
        Assert.Equal(GameState.Camp, g.Test.States.CurrentGameState);
    }

    [Fact]
    public void TheCampScriptWalksTheCowboysByClicksAloneAndEndsInTheCamp()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "drive", "camp.drive");
        // A request-state line would jump to a screen without its buttons. Keeping such lines out
        // of the script is what makes the run a proof that clicks alone can get there.
        Assert.DoesNotContain(File.ReadAllLines(file), l => l.TrimStart().StartsWith("request-state", StringComparison.Ordinal));
        var t = new TestGame(agreed: false, options: new HubOptions());
        var driver = GameDriver.FromFile(t.Game, t.Input, file);
        // The run gives 0 on success, and the driver's own account of the failed step becomes the
        // message of the assert.
        Assert.True(HeadlessRun.Run(t.Host, driver, quitAfter: 600, TextWriter.Null) == 0, driver.Failure);
        // The static instances read below must belong to this game, so it is made current first.
        t.Game.MakeCurrent();
        Assert.Equal(GameState.Camp, t.States.CurrentGameState);
        Assert.True(Screen.PanelCamp.ActiveInHierarchy);
        Assert.False(Screen.PanelCampHorses.ActiveSelf);
        Assert.False(Screen.Window_RiderAssign.ActiveSelf);
        Assert.Single(Manager_Camp.Instance.OwnedCharacters);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void EveryShownButtonAndPanelOfTheCowboysViewStaysOnScreenApart(int width, int height)
    {
        // Two cowboys and a ridden horse: every button of the bar is out.
        var g = HorseGang(ridden: true);
        // The size is set before the view is entered, so that the layout measured below was made
        // for it.
        g.Test.Services.Display.Width = width;
        g.Test.Services.Display.Height = height;
        g.Enter(GameState.CampCowboys);
        // Rects are in canvas units and not window pixels, so the right edge is taken from the
        // canvas.
        float canvasWidth = g.Test.Game.Ui.CanvasSize.X;
        // Both buttons depend on the gang: one needs a ridden horse, the other a second cowboy. If
        // either were missing, the bar would be tested with too few buttons.
        Assert.True(Screen.Button_EquippedHorse.ActiveInHierarchy && Screen.Button_NextCowboy.ActiveInHierarchy);

        var view = Screen.PanelCampCowboys;
        var bar = view.Children.Single(c => c.Name == "PanelCowboyBar");
        var blocks = new[] { bar, view.Children.Single(c => c.Name == "ButtonBackCowboys"), Screen.RetireCowboyObject,
            view.Children.Single(c => c.Name == "PanelTraining"), UI_CharacterInfo.Instance.CanvasCharacterInfo.Children[0] };
        foreach (var b in blocks) Assert.True(b.Rect.X >= 0 && b.Rect.Right <= canvasWidth, $"{b.Name} leaves the screen");
        // Starting j at i + 1 compares each pair once and no block with itself.
        for (int i = 0; i < blocks.Length; i++)
            for (int j = i + 1; j < blocks.Length; j++)
                Assert.False(Overlap(blocks[i].Rect, blocks[j].Rect), $"{blocks[i].Name} and {blocks[j].Name} overlap");
        // Sorted from left to right, so comparing neighbours is enough to show that no two buttons
        // overlap.
        var buttons = bar.Children.Where(c => c.ActiveSelf).Select(c => c.Rect).OrderBy(r => r.X).ToList();
        Assert.Equal(6, buttons.Count);
        for (int i = 1; i < buttons.Count; i++) Assert.True(buttons[i].X >= buttons[i - 1].Right, "two buttons of the bar overlap");
        Assert.True(buttons[0].X >= bar.Rect.X && buttons[^1].Right <= bar.Rect.Right, "a button leaves the bar");

        // The equipment window and the rider window stand beside the panel about the cowboy or horse.
        g.Test.Play("click ButtonClick_ChangeWeapon", "wait-shown PanelEquipment");
        var equipment = Screen.PanelEquipment.Window.Rect;
        // The last of the blocks is the character's panel, which stays in view beside the
        // equipment window.
        Assert.True(equipment.Right <= canvasWidth && !Overlap(equipment, blocks[^1].Rect), "the equipment window covers the cowboy's panel");
        g.Test.Play("click ButtonClick_BackFromItemChange", "click ButtonClick_EquippedHorse", "wait-shown PanelCampHorses", "click ButtonClick_AssignRider");
        var riders = Screen.Window_RiderAssign.Rect;
        var horseInfo = UI_HorseInfo.Instance.CanvasHorseInfo.Children[0].Rect;
        var horseBar = Screen.PanelCampHorses.Children.Single(c => c.Name == "PanelHorseBar").Rect;
        Assert.True(riders.Right <= canvasWidth && !Overlap(riders, horseInfo) && !Overlap(riders, horseBar), "the rider window covers the horse's panel or bar");
        foreach (var row in Screen.ObjectPooledHorseAssigns.Where(r => r.Button_Assign.ActiveSelf))
            Assert.True(row.Button_Assign.Rect.X >= riders.X && row.Button_Assign.Rect.Right <= riders.Right && row.Button_Assign.Rect.Bottom <= riders.Bottom);
    }

    /// <summary>
    /// The comparisons are strict, so blocks that merely touch do not overlap: one ending at 100
    /// and another starting at 100 pass.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
