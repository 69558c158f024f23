/*
 * Plays fights through their screens without a window, from the map and the brief to placement,
 * the result panels, retries and replays. OnTheMap seeds and logs in a gang and opens the campaign
 * map; AtPlacement goes on from there to a paid fight that is ready for placing, and most of the
 * longer tests start from one of the two. Small theories test the static helpers for timer text,
 * labels, experience and hunt difficulty directly. Screen and Fight are static lookups, so a game
 * must exist before they are read, and the waits in AtPlacement must be over before a cowboy is
 * dragged or auto-placed.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

/// <summary>
/// The player's side of a campaign fight: the map, the brief, placing by hand and by the game, the timer,
/// the result panels with their experience rows and the buttons that lead on.
/// </summary>
public sealed class FightScreenTests
{
    /// <summary>
    /// Both properties look the instance up on each access, which matters because FoughtAt builds a
    /// fresh game on each call and the asserts must read the newest one.
    /// </summary>
    static UI_Fight Screen => UI_Fight.Instance;
    static Manager_Fight Fight => Manager_Fight.Instance;

    /// <summary>A logged-in gang of armed cowboys at <paramref name="zone"/>, standing on the campaign map.</summary>
    static GangGame OnTheMap(int cowboys = 2, int zone = 0, int fight = 0, bool armed = true)
    {
        var g = new GangGame();
        // Without arms the weapon argument is null, which gives the bare-handed gang that the
        // refusal of a start needs.
        var records = Enumerable.Range(0, cowboys).Select(i => g.Record($"c{i:x3}", "the " + i, armed ? g.Weapon() : null)).ToArray();
        g.SeedCowboys(records);
        g.Seed("PlayerData", ("Zone", zone.ToString()), ("Fight", fight.ToString()));
        g.LogInToTown();
        // Prompts are closed before the map is entered, so that none is left over it when a test
        // clicks a fight.
        ClosePrompts(g);
        g.Enter(GameState.Campaign);
        // Entering the state does not yet mean that the map is out, so the helper waits up to five
        // seconds for it and fails here rather than in a later click.
        Assert.True(g.Test.Host.RunUntil(() => UI_CampaignMap.Instance.IsShown, 5f));
        return g;
    }

    /// <summary>A gang past the fourth zone is asked to rate the game once: the prompt is closed as a player would.</summary>
    static void ClosePrompts(GangGame g)
    {
        // The prompt does not come at once; without this half second the loop could find nothing
        // to close and the prompt would come up later. The loop goes on until none is left, so
        // several in a row are closed as well.
        g.RunFor(0.5f);
        while (UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf) g.Test.Play("click ButtonClosePrompt");
    }

    /// <summary>Picks the reached fight, pays, and waits for the placement panel with the bandits on the field.</summary>
    static GangGame AtPlacement(int cowboys = 2, int zone = 0, int fight = 0)
    {
        var g = OnTheMap(cowboys, zone, fight);
        // The fight's index names the button, so it has to be a fight that is open at the seeded
        // progress.
        g.Test.Play($"click FightButton{fight}", "wait-shown Window_MissionBrief", "click ButtonStartFight", "wait-state Fight", "wait-shown CharacterSetupObject");
        // Four things must be ready: the spawning is over, there are bandits, the tray's buttons
        // can be used and the fade is gone. A drag made before that could be lost.
        Assert.True(g.Test.Host.RunUntil(() => !Fight.LoadingComputerCowboysSpawn && Fight.ComputerCowboys.Count > 0
            && Screen.CowboyButtons.All(b => b.ButtonPlace.Interactable) && UI_Fade.Instance.IsClear(), 10f));
        g.Test.Frames(5);
        return g;
    }

    [Fact]
    public void A_new_players_map_flags_the_first_fight_locks_the_rest_and_keeps_the_games_draws()
    {
        var g = OnTheMap();
        var map = UI_CampaignMap.Instance;
        Assert.Equal("Zone 1", map.Text_ZoneIndex.Text);
        Assert.Equal(new[] { "1", "2", "3", "4", "Boss" }, map.FightButtons.Select(b => b.FightText.Text));
        // Progress is at fight 0, and a fight is open when it is not beyond the progress, so just
        // the first one is.
        Assert.Equal(new[] { true, false, false, false, false }, map.FightButtons.Select(b => b.Open));
        Assert.True(map.FightButtons[0].FlagImage.ActiveSelf);
        Assert.False(map.ButtonPreviousZone.ActiveSelf);
        Assert.False(map.ButtonCurrentZone.ActiveSelf);
        Assert.False(map.ButtonNextZone.Interactable);
        Assert.False(map.GoToBountyButtonObject.ActiveSelf);
        // The same layout on every visit, and no draw of the game moved for it.
        var layout = map.FightButtons.Select(b => b.RootRect.Offset.Y).ToArray();
        // The generator's state is compared before and after a redraw. If the map drew from it,
        // looking at the map would change what the game rolls next.
        var before = g.Test.Game.Random.State;
        map.SetupCampaignStuff();
        Assert.Equal(before, g.Test.Game.Random.State);
        Assert.Equal(layout, map.FightButtons.Select(b => b.RootRect.Offset.Y));
        // Guards the comparison above: if all fights stood at one height, equal layouts would
        // prove nothing.
        Assert.True(layout.Distinct().Count() > 1, "the fights stand at different heights");
    }

    [Fact]
    public void An_earlier_zone_shows_every_fight_completed_and_the_current_zone_button_leads_back()
    {
        _ = OnTheMap(zone: 2, fight: 1);
        var map = UI_CampaignMap.Instance;
        Assert.Equal("Zone 3", map.Text_ZoneIndex.Text);
        // With fight 1 reached, index 0 is done and index 1 is the one to fight, so two are open.
        // The zone before it is finished, so there all five must be open.
        Assert.Equal(new[] { true, true, false, false, false }, map.FightButtons.Select(b => b.Open));
        map.ButtonClick_PreviousZone();
        Assert.Equal("Zone 2", map.Text_ZoneIndex.Text);
        // The flag marks the one fight to be fought next, which cannot be in a finished zone, so
        // it has to be off on each button.
        Assert.All(map.FightButtons, b => Assert.True(b.Open && b.CompleteImage.ActiveSelf && !b.FlagImage.ActiveSelf));
        Assert.True(map.ButtonCurrentZone.ActiveSelf && map.ButtonNextZone.Interactable);
        map.ButtonClick_CurrentZone();
        Assert.Equal(2, map.DisplayedZoneIndex);
        // The way back is offered just while another zone is displayed, so it goes away on
        // arrival.
        Assert.False(map.ButtonCurrentZone.ActiveSelf);
    }

    [Fact]
    public void Starting_with_nobody_armed_says_ugh_and_charges_nothing()
    {
        var g = OnTheMap(armed: false);
        var prompts = g.Prompts();
        // Read before the click, because the start is what pays: a refused start must leave the
        // food as it was.
        int food = g.Held(g.Food);
        g.Test.Play("click FightButton0", "wait-shown Window_MissionBrief", "click ButtonStartFight");
        Assert.Equal(new[] { "Ugh...: At least one cowboy needs to have an equipped weapon." }, prompts);
        Assert.Equal(food, g.Held(g.Food));
        Assert.Equal(GameState.Campaign, g.Test.States.CurrentGameState);
    }

    [Fact]
    public void The_brief_shows_each_bandit_and_the_rewards_and_the_start_pays_its_food()
    {
        var g = OnTheMap();
        int food = g.Held(g.Food);
        g.Test.Play("click FightButton0", "wait-shown Window_MissionBrief");
        var brief = UI_FightBrief.Instance;
        Assert.Equal("Opponents", brief.Text_Title.Text);
        // The buttons can outnumber the bandits, so the shown ones are counted and not the list's
        // length.
        Assert.Equal(Fight.EnemyComputerCowboysPrepareSetup.Count, brief.Opponents.Count(o => o.ButtonItem.ActiveSelf));
        // The query runs when it is compared on the next line, which is why that comparison comes
        // before the fight starts and the brief closes.
        var shown = brief.Rewards.Where(r => r.ButtonItem.ActiveSelf).Select(r => (r.Item!.ID, r.Amount));
        Assert.Equal(Fight.GetCampaignRewards(0, 0, false, false).Select(r => (r.Item.ID, r.Amount)), shown);
        g.Test.Play("click ButtonStartFight", "wait-state Fight");
        // The charge is checked against the price the brief holds, so the player pays what was
        // shown.
        Assert.Equal(food - brief.Price_StartFight.Amount, g.Held(g.Food));
        Assert.False(brief.IsShown);
    }

    [Fact]
    public void A_release_outside_the_zone_gives_the_button_back_and_shows_no_start()
    {
        var g = AtPlacement();
        Assert.Equal(2, Screen.CowboyButtons.Count);
        // This point lies outside the drop zone. Nobody may be placed, and the button and portrait
        // have to come back to the tray.
        g.Test.Play("drag ButtonPlace[0] 0.5 0.3");
        Assert.Empty(Fight.PlayerCowboys);
        Assert.False(Screen.StartButtonObject.ActiveSelf);
        Assert.False(Screen.ResetButton.ActiveSelf);
        Assert.True(Screen.CowboyButtons[0].ButtonPlace.ActiveSelf && Screen.CowboyButtons[0].ImageCharacter.ActiveSelf);
        Assert.True(Screen.AutoPlacementButton.ActiveSelf, "nobody is placed yet: the game's placement is still offered");

        g.Test.Play("drag ButtonPlace[0] drop-zone");
        Assert.Single(Fight.PlayerCowboys);
        // Checks the spot where the cowboy really stands, not just that the drop was accepted.
        Assert.True(UI_Fight.InsideDropZone(Fight.PlayerCowboys[0].SceneObject!.Position));
        Assert.True(Screen.StartButtonObject.ActiveSelf && Screen.ResetButton.ActiveSelf);
        Assert.False(Screen.CowboyButtons[0].ButtonPlace.ActiveSelf, "each cowboy is placed once");
        Assert.False(Screen.AutoPlacementButton.ActiveSelf, "after a hand placement the game's placement waits for a reset");
        Assert.True(Screen.CharacterSetupObject.ActiveSelf, "a cowboy still waits in the tray");

        // The same path now takes the second cowboy, although CowboyButtons[0] still belongs to
        // the first: the path's index skips the hidden button.
        g.Test.Play("drag ButtonPlace[0] drop-zone");
        Assert.Equal(2, Fight.PlayerCowboys.Count);
        Assert.False(Screen.CharacterSetupObject.ActiveSelf, "an empty tray is put away");
        Assert.False(Screen.Text_PlacementHint.ActiveInHierarchy);

        g.Test.Play("click ResetButton");
        Assert.Empty(Fight.PlayerCowboys);
        Assert.True(Screen.AutoPlacementButton.ActiveSelf);
        Assert.True(Screen.CharacterSetupObject.ActiveSelf);
        // The reset hands back the whole gang, the cowboy placed first as well as the one placed
        // last.
        Assert.Equal(2, Screen.CowboyButtons.Count(b => b.ButtonPlace.ActiveSelf));
    }

    [Fact]
    public void The_marker_is_cyan_inside_the_drop_zone_and_red_outside()
    {
        var g = AtPlacement();
        var b = Screen.CowboyButtons[0];
        var input = g.Test.Input;
        // The pointer works in window coordinates and the button's rect in canvas units, so the
        // centre is converted before it is pressed.
        var from = g.Test.Game.Ui.ToWindow(b.ButtonPlace.Rect.Center);
        input.Press(from);
        // The screen handles input in a frame, so one is run after each step of the drag before
        // its effect is checked.
        g.Test.Frame();
        Assert.True(Screen.Placing);
        input.MovePointer(new Vector2(640, 200));
        g.Test.Frame();
        Assert.False(Screen.IsInsidePlacingZone);
        Assert.Equal(UI_Fight.OutsideZoneColour, Screen.PlacingEffect.Color);
        // The zone stands in the world, so its position is projected through the camera onto the
        // window. A fixed point would depend on where the camera looks.
        var zone = g.Test.Game.Camera.WorldToScreen(Global_FightSetup.ActiveFightSetup!.NPCDropZone.Position, g.Test.Services.Display)!.Value;
        input.MovePointer(zone);
        g.Test.Frame();
        Assert.True(Screen.IsInsidePlacingZone);
        Assert.Equal(UI_Fight.InsideZoneColour, Screen.PlacingEffect.Color);
        input.Release(zone);
        g.Test.Frame();
        Assert.Single(Fight.PlayerCowboys);
        // The marker belongs to the drag and must go with the release, also when the drop has
        // placed someone.
        Assert.False(Screen.PlacingEffect.ActiveSelf);
    }

    [Fact]
    public void The_games_placement_stands_the_gang_where_the_simulator_does()
    {
        var g = AtPlacement(cowboys: 3);
        g.Test.Play("click AutoPlacementButton");
        var placed = Fight.PlayerCowboys.Select(c => c.SceneObject!.Position).ToList();
        Assert.Equal(3, placed.Count);
        Assert.Empty(Screen.CowboyButtons);
        Assert.False(Screen.CharacterSetupObject.ActiveSelf);
        Assert.False(Screen.AutoPlacementButton.ActiveSelf);
        Assert.True(Screen.StartButtonObject.ActiveSelf);
        // The field is cleared and the simulator places the same gang on the same ground. Equal
        // positions in equal order mean that a simulated fight starts as the played one does.
        Fight.PlacementReset();
        FightSimulator.AutoPlace(Fight, Manager_Camp.Instance, Global_FightSetup.ActiveFightSetup!);
        Assert.Equal(placed, Fight.PlayerCowboys.Select(c => c.SceneObject!.Position));
    }

    [Fact]
    public void The_wilderness_opens_the_hunts_reached_and_a_pick_briefs_its_treasures()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c000", "the 0", g.Weapon()));
        g.Seed("PlayerData", ("Zone", "15"), ("WildernessChapter", "1"));
        g.LogInToTown();
        ClosePrompts(g);
        g.Enter(GameState.Camp);
        g.Test.Play("click ButtonClick_Wilderness", "wait-state Wilderness", "wait-shown PanelWilderness");
        var wild = UI_Wilderness.Instance;
        var open = wild.FightButtons.Select(b => b.Open).ToList();
        // Chapter index 1 opens hunts 0 and 1: the first is completed and the second carries the
        // flag.
        Assert.Equal(new[] { true, true }, open.Take(2));
        Assert.All(open.Skip(2), o => Assert.False(o));
        Assert.True(wild.FightButtons[0].CompleteImage.ActiveSelf && wild.FightButtons[1].FlagImage.ActiveSelf);
        var location = Manager_FightLocations.Instance.GetWildernessFightSetupWithIndex(1)!;
        string left = UI_FightBrief.TreasuresLeftText(location.TreasuresLeft(), location.Treasures.Count);
        Assert.Equal(left, wild.FightButtons[1].InfoText.Text);
        // The treasures are marked directly and the screen drawn again, because Draw is what reads
        // them; the text does not change by itself.
        foreach (var treasure in location.Treasures) treasure.Collected = true;
        wild.Draw();
        Assert.Equal("All treasures found!", wild.FightButtons[1].InfoText.Text);
        // Put back before the brief is opened, since its text is compared with the count taken at
        // the start.
        foreach (var treasure in location.Treasures) treasure.Collected = false;
        wild.Draw();

        g.Test.Play("click WildernessButton1", "wait-shown Window_MissionBrief");
        Assert.Equal(left, UI_FightBrief.Instance.Text_Rewards.Text);
        Assert.Equal(70, Fight.Pick.WildernessChapterZoneDifficulty);
        g.Test.Play("click ButtonStartFight", "wait-state Fight", "wait-shown CharacterSetupObject");
        Assert.Equal(UI_Fight.SetupFormationText, Screen.Text_FightTimer.Text);
    }

    /// <summary>
    /// Chapters 0 to 3 are the four hunts. Index 4 is past the last of them, and the expected 50 is
    /// what such a chapter gets.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(3, 150)]
    [InlineData(4, 50)]
    public void A_hunts_difficulty_follows_its_chapter(int chapter, int difficulty) =>
        Assert.Equal(difficulty, UI_Wilderness.ChapterPickZoneDifficulty(chapter));

    [Fact]
    public void The_four_hunts_lie_over_two_pages_with_six_to_twelve_treasures_each_paying_more_as_they_get_harder()
    {
        var hunts = FightLocationPlans.All().Where(p => p.Kind == FightLocationPlan.LocationKind.Wilderness).OrderBy(p => p.ZoneIndex).ToList();
        Assert.Equal(4, hunts.Count);
        // Adds up one kind of reward over a hunt's treasures; a kind the hunt does not have gives
        // 0.
        int Sum(FightLocationPlan p, FightLocationPlan.RewardKind kind) => p.Treasures.Where(t => t.Reward == kind).Sum(t => t.Amount);
        for (int i = 0; i < hunts.Count; i++)
        {
            Assert.InRange(hunts[i].Treasures.Count, 6, 12);
            // The first hunt has no easier one to be compared with, so just its number of
            // treasures is checked.
            if (i == 0) continue;
            // The number of treasures may stay the same from one hunt to the next, while the sums
            // of gold, diamonds and food must strictly grow.
            Assert.True(hunts[i].Treasures.Count >= hunts[i - 1].Treasures.Count, hunts[i].Name);
            foreach (var kind in new[] { FightLocationPlan.RewardKind.Gold, FightLocationPlan.RewardKind.Diamonds, FightLocationPlan.RewardKind.Food })
                Assert.True(Sum(hunts[i], kind) > Sum(hunts[i - 1], kind), $"{hunts[i].Name}: {kind}");
        }

        var g = new GangGame();
        g.SeedCowboys(g.Record("c000", "the 0", g.Weapon()));
        g.Seed("PlayerData", ("Zone", "15"), ("WildernessChapter", "3"));
        g.LogInToTown();
        ClosePrompts(g);
        g.Enter(GameState.Camp);
        // The fourth hunt is on the second page, so its button can be clicked after the page has
        // been turned and not before.
        g.Test.Play("click ButtonClick_Wilderness", "wait-state Wilderness", "wait-shown PanelWilderness", "expect-text Text_PageIndex 1/2",
            "click ButtonNextPage", "expect-text Text_PageIndex 2/2", "click WildernessButton3", "wait-shown Window_MissionBrief");
        Assert.Equal(150, Fight.Pick.WildernessChapterZoneDifficulty);
    }

    [Fact]
    public void A_town_fight_is_placed_and_fought_in_the_town_without_a_way_back()
    {
        var g = new GangGame();
        g.SeedCowboys(Enumerable.Range(0, 3).Select(i => g.Record($"c{i:x3}", "the " + i, g.Weapon())).ToArray());
        g.Seed("PlayerData", ("Zone", "2"), ("Fight", "0"));
        g.LogInToTown();
        ClosePrompts(g);
        // Zone 2 at fight 0 is seeded because it is a town fight; this check stops the test early
        // if that no longer holds.
        Assert.True(Fight.IsTownFight());
        Assert.True(g.Test.Host.RunUntil(() => Screen.IsShown && UI_Fade.Instance.IsClear() && Screen.AutoPlacementButton.Interactable, 15f));
        // The fight takes over the town's screen without a change of game state, so the town's own
        // panel has to be hidden though the state is still Town.
        Assert.Equal(GameState.Town, g.Test.States.CurrentGameState);
        Assert.False(Screen.BackButton.ActiveSelf, "a town fight cannot be left");
        Assert.False(UI_Town.Instance.IsShown);
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        Assert.False(Screen.BackButton.ActiveSelf);
        Assert.True(g.Test.Host.RunUntil(() => !Fight.FightIsActive, 70f));
        Assert.True(Fight.CurrentFight!.TownFight);
        // The outcome is not fixed, so both endings are checked, each by its own rule.
        if (Fight.PlayerWin)
        {
            // A won town fight can open a dialogue in place of the panel, so either one ends the
            // wait. The label is set in both cases.
            Assert.True(g.Test.Host.RunUntil(() => Screen.CanvasPlayerWin.IsShown || Manager_Dialogue.Instance.ActiveDialogue != null, 10f));
            Assert.Equal("Go to town", Screen.Text_WinGotoMap.Text);
            Assert.False(Fight.CanReplay, "a town fight is not replayed");
        }
        else
        {
            g.Test.Play("wait-shown ButtonGoToCampFromLose");
            Assert.False(Screen.ButtonTryAgain.ActiveSelf, "a town fight is not fought again");
        }
    }

    /// <summary>
    /// Rounded to the nearest second, so 59.6 reads 60 and 0.3 reads 0. Time below zero is held at
    /// 0, so no minus sign is shown.
    /// </summary>
    [Theory]
    [InlineData(59.6f, "60")]
    [InlineData(42.2f, "42")]
    [InlineData(0.3f, "0")]
    [InlineData(-2f, "0")]
    public void The_timer_reads_whole_seconds(float left, string text) => Assert.Equal(text, UI_Fight.TimerText(left));

    [Fact]
    public void A_fight_run_to_the_timer_is_lost_once_and_says_so_once()
    {
        var g = AtPlacement(zone: 10);
        // Shortened before the start, so the timer runs out long before the gang and the bandits
        // could settle it.
        Fight.FightTime = 1.5f;
        int outs = 0, losses = 0;
        Screen.OnTimerIsOut += () => outs++;
        g.Events.FightEvents.OnComputerWin += () => losses++;
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        Assert.Equal(UI_Fight.TimerText(Fight.FightTimeLeft), Screen.Text_FightTimer.Text);
        // More than twice the fight's time: the seconds after the end are there to catch a second
        // call of either event.
        g.RunFor(4f);
        Assert.Equal(1, outs);
        Assert.Equal(1, losses);
        Assert.Equal("0", Screen.Text_FightTimer.Text);
    }

    [Theory]
    [InlineData(Manager_Fight.FightTypeSetting.Campaign, false, "Go to campaign", "Go to camp", "Go to camp", GameState.Campaign, GameState.Camp)]
    [InlineData(Manager_Fight.FightTypeSetting.Campaign, true, "Go to town", "Go to camp", "Go to camp", GameState.Town, GameState.Camp)]
    [InlineData(Manager_Fight.FightTypeSetting.Story, false, "Go to story", "Go to camp", "Go to camp", GameState.Story, GameState.Camp)]
    [InlineData(Manager_Fight.FightTypeSetting.Wilderness, false, "Go to wilderness", "Go to camp", "Go to camp", GameState.Wilderness, GameState.Camp)]
    [InlineData(Manager_Fight.FightTypeSetting.PVP, false, "Hall of Fame", "Go to town", "Hall of Fame", GameState.HallOfFame, GameState.HallOfFame)]
    public void Results_lead_on_by_their_labels(Manager_Fight.FightTypeSetting type, bool town, string map, string camp, string loseCamp,
        GameState mapGoes, GameState loseGoes)
    {
        // Labels and destinations are tested together because the destination is worked out from
        // the label: changing a label's words alone would send its button elsewhere.
        var labels = UI_Fight.ResultLabels(type, town);
        Assert.Equal((map, camp, loseCamp), labels);
        Assert.Equal(mapGoes, UI_Fight.Destination(labels.WinMap));
        Assert.Equal(loseGoes, UI_Fight.Destination(labels.LoseCamp));
        // The expected state follows from the label: "Go to camp" leads to the camp, and the PVP
        // row's "Go to town" to the town.
        Assert.Equal(camp == "Go to camp" ? GameState.Camp : GameState.Town, UI_Fight.Destination(labels.WinCamp));
    }

    [Theory]
    // level 1 with 90 wins 45: the record reads level 2 with 35
    [InlineData(2, 35f, 45f, "LV 1", 0.9f, true, 0.35f)]
    // 55 + 45 ends on exactly 100: a full bar, still level 1, no flash
    [InlineData(1, 100f, 45f, "LV 1", 0.55f, false, 1f)]
    [InlineData(3, 20f, 75f, "LV 2", 0.45f, true, 0.2f)]
    [InlineData(1, 45f, 45f, "LV 1", 0f, false, 0.45f)]
    public void Experience_rows_fill_from_before_the_fight_and_flash_only_a_new_level(int level, float exp, float gained,
        string startLabel, float startFill, bool flashes, float endFill)
    {
        var parent = new Panel("Rows", PanelStyle.None);
        var row = UI_CharacterWinDisplay.Add(parent, "portrait:none", "Jeb");
        // Walks back from the record after the fight. Level 2 with 35 after a gain of 45 is 10
        // short, so the row starts at level 1 with 90 of 100. Level 1 with 100 goes back to 55
        // without crossing a level.
        var (before, start, rose) = UI_CharacterWinDisplay.Before(level, exp, gained, 100f);
        // Set before DoFill, so that the row starts with the old level's label and not with the
        // one just reached.
        row.CurrentLevel = before;
        row.DoFill(start, gained, 100f, rose);
        Assert.Equal(startLabel, row.TextCharacterLevel.Text);
        Assert.Equal(startFill, row.Fill, 3);
        bool flashed = false;
        float seconds = 0;
        // The limit of five seconds keeps a row that never finishes from hanging the test; the
        // range check at the end then fails it.
        while (row.Filling && seconds < 5)
        {
            row.Step(1f / 60);
            seconds += 1f / 60;
            // The flash may be over before the bar stops, so it is looked for in each step and
            // remembered.
            flashed |= row.AnimLevelUp.ActiveSelf;
        }
        Assert.Equal(flashes, flashed);
        Assert.Equal(flashes ? 1 : 0, row.LevelUps);
        Assert.Equal(flashes ? "LV " + level : startLabel, row.TextCharacterLevel.Text);
        Assert.Equal(endFill, row.Fill, 3);
        // 0.9 of a bar a second.
        Assert.InRange(seconds, gained / 100f / 0.9f - 0.05f, gained / 100f / 0.9f + 0.05f);
    }

    [Fact]
    public void A_won_fight_shows_its_rows_and_rewards_and_the_camp_button_goes_to_camp()
    {
        var g = AtPlacement();
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        Assert.True(g.Test.Host.RunUntil(() => Fight.PlayerWin, 60f));
        // The fight is won already, but the panel must not be up in the same moment; the next line
        // waits for it.
        Assert.False(Screen.CanvasPlayerWin.IsShown, "the panel waits a moment");
        g.Test.Play("wait-shown ButtonGoToCampFromWin");
        Assert.Equal(2, Screen.WinRows.Count);
        // Each row shows its cowboy's face.
        Assert.All(Screen.WinRows, r => Assert.NotNull(g.Test.Game.Icons.Get(r.ImageThumbnail.Icon ?? "")));
        Assert.Equal(Fight.FightRewards.Count, Screen.RewardButtons.Count);
        Assert.Equal("Go to campaign", Screen.Text_WinGotoMap.Text);
        g.Test.Play("click ButtonGoToCampFromWin", "wait-state Camp");
        Assert.False(Screen.IsShown);
        // The win has moved the progress from fight 0 to fight 1.
        Assert.Equal(1, Fight.CurrentFightIndex);
    }

    [Fact]
    public void A_lost_fight_offers_try_again_which_pays_and_fights_the_same_bandits_again()
    {
        // A single cowboy against zone 10 is meant to lose; the wait for ComputerWin fails the
        // test if he does not.
        var g = AtPlacement(cowboys: 1, zone: 10);
        // ToList takes the bandits' records as text now, so the later comparison is with their
        // state before the fight and by value, whether or not the same objects are used again.
        var bandits = Fight.EnemyComputerCowboysPrepareSetup.Select(r => r.ToJson()).ToList();
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        Assert.True(g.Test.Host.RunUntil(() => Fight.ComputerWin, 70f));
        g.Test.Play("wait-shown ButtonTryAgain");
        Assert.Equal("Go to camp", Screen.Text_LoseGotoCamp.Text);
        // Read after the lost fight, so the difference below is the price of the second try alone.
        int food = g.Held(g.Food);
        g.Test.Play("click ButtonTryAgain", "wait-shown CharacterSetupObject");
        Assert.Equal(food - UI_FightBrief.Instance.Price_StartFight.Amount, g.Held(g.Food));
        Assert.Equal(GameState.Fight, g.Test.States.CurrentGameState);
        Assert.False(Screen.CanvasComputerWin.IsShown);
        // Placing again: the lost fight's clock is gone.
        g.Test.Host.Frames(2);
        Assert.False(Screen.Text_FightTimer.Parent!.ActiveInHierarchy);
        Assert.Equal("", Screen.Text_FightTimer.Text);
        // The bandits come in one after another, so the records are compared once the full number
        // stands on the field again.
        Assert.True(g.Test.Host.RunUntil(() => Fight.ComputerCowboys.Count == bandits.Count, 10f));
        Assert.Equal(bandits, Fight.EnemyComputerCowboysPrepareSetup.Select(r => r.ToJson()));
    }

    /// <summary>Plays the reached fight through the screens at a speed and says how it ended.</summary>
    static (string Result, int Frames) FoughtAt(int clicks, int zone)
    {
        // Each call seeds a new game in the same way, so the speed is the one thing that differs
        // between two results of the same zone.
        var g = AtPlacement(cowboys: 3, zone: zone);
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        // The speed starts at 1x and each click doubles it: none gives 1x, one 2x, two 4x.
        for (int i = 0; i < clicks; i++) g.Test.Play("click Button_FightSpeed");
        int frames = 0;
        Assert.True(g.Test.Host.RunUntil(() => { frames++; return !Fight.FightIsActive; }, 70f));
        // The "R" format writes a number so that it reads back exactly, so even the smallest
        // difference in health makes the texts differ.
        var survivors = Fight.PlayerCowboys.Concat(Fight.ComputerCowboys).Select(c => Fight.GetCombat(c)!.CurrentHealth.ToString("R"));
        return ($"{Fight.PlayerWin} {Fight.FightElapsed:R} {string.Join(",", survivors)} {Screen.Button_FightSpeed.Text}", frames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_fight_ends_alike_at_every_speed(int zone)
    {
        var (once, framesOnce) = FoughtAt(0, zone);
        var (twice, framesTwice) = FoughtAt(1, zone);
        var (four, framesFour) = FoughtAt(2, zone);
        Assert.EndsWith(" 1x", once);
        // The last three characters, such as " 1x", are the speed's label, which must differ;
        // everything before them must be equal.
        Assert.Equal(once[..^3], twice[..^3]);
        Assert.Equal(once[..^3], four[..^3]);
        Assert.EndsWith(" 4x", four);
        // The same fight in fewer frames shows that the speed really changed; equal results alone
        // would also come from a button that did nothing.
        Assert.True(framesFour < framesTwice && framesTwice < framesOnce, $"{framesOnce}, {framesTwice}, {framesFour} frames");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void A_replay_ends_as_the_fight_did_and_pays_nothing(int zone, bool byHand)
    {
        var g = AtPlacement(cowboys: 3, zone: zone);
        if (byHand)
        {
            // The second drag uses index 0 again, because the first cowboy's button has left the
            // tray. The pause sets the two placements apart in time, and the replay must end the
            // same regardless.
            g.Test.Play("drag ButtonPlace[0] drop-zone", "wait 0.5", "drag ButtonPlace[0] drop-zone");
            g.Test.Frames(7);
        }
        else g.Test.Play("click AutoPlacementButton");
        g.Test.Play("wait 0.3", "click StartButtonObject");
        Assert.True(g.Test.Host.RunUntil(() => !Fight.FightIsActive, 70f));
        var fought = Fight.LastFight!.Outcome;
        Assert.NotNull(fought);
        // The fight may go either way, and each result panel has its own replay button.
        var button = fought!.Value.PlayerWon ? "ButtonReplayFromWin" : "ButtonReplayFromLose";
        g.Test.Play("wait-shown " + button);
        // Everything a result could pay or change is noted before the replay, since the first
        // fight has already been paid out.
        int gold = g.Held(g.Gold), food = g.Held(g.Food), fightIndex = Fight.CurrentFightIndex;
        var exp = g.Camp.OwnedCharacters.Select(s => s.Cowboy.CurrentSetup.CharacterExp).ToList();
        int defeats = CombatRoster.Instance.BanditDefeats;

        g.Test.Play("click " + button);
        Assert.True(g.Test.Host.RunUntil(() => Fight.Replaying && Fight.FightIsActive, 20f), "the replay starts by itself");
        Assert.False(Screen.CharacterSetupObject.ActiveSelf);
        Assert.True(g.Test.Host.RunUntil(() => Fight.ReplayOutcome != null, 70f));
        // The whole outcome is compared with the recorded one, not just who won.
        Assert.Equal(fought, Fight.ReplayOutcome);
        g.Test.Play("wait-shown " + button);
        Assert.Empty(Screen.WinRows);
        Assert.Empty(Screen.RewardButtons);
        if (fought.Value.PlayerWon)
        {
            // The panel says why it lists nobody, and shows no empty rewards strip.
            Assert.True(Screen.Text_ReplayNote.ActiveInHierarchy);
            Assert.False(g.Test.Game.Ui.Find("PanelWinRewards")!.ActiveInHierarchy);
        }
        Assert.False(Screen.ButtonTryAgain.ActiveInHierarchy);
        // A replay that ran the normal end of a fight would show here, as more gold, less food, a
        // fight further on or more defeats.
        Assert.Equal((gold, food, fightIndex, defeats), (g.Held(g.Gold), g.Held(g.Food), Fight.CurrentFightIndex, CombatRoster.Instance.BanditDefeats));
        Assert.Equal(exp, g.Camp.OwnedCharacters.Select(s => s.Cowboy.CurrentSetup.CharacterExp));
    }

    [Fact]
    public void The_fight_speed_is_kept_in_the_preferences_and_cycles()
    {
        var g = AtPlacement();
        g.Test.Play("click AutoPlacementButton", "click StartButtonObject");
        Assert.Equal("1x", Screen.Button_FightSpeed.Text);
        g.Test.Play("click Button_FightSpeed");
        Assert.Equal(2, g.Test.Services.Preferences.GetInt(Manager_Fight.FightSpeedKey));
        // Speed comes from more fixed steps in a frame and not from longer steps, which is why a
        // fight can end alike at each speed.
        Assert.Equal(2, g.Test.Game.FixedStepsPerFrame);
        // Two more clicks go from 2x through 4x and back to 1x, which closes the cycle.
        g.Test.Play("click Button_FightSpeed", "click Button_FightSpeed");
        Assert.Equal("1x", Screen.Button_FightSpeed.Text);
        Assert.Equal(1, g.Test.Game.FixedStepsPerFrame);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // a town fight is spent
    [InlineData(false, true, false)]   // so is a bounty's
    public void Try_again_is_offered_only_for_a_fight_that_can_be_fought_again(bool town, bool bounty, bool offered)
    {
        // A bounty is recognised by its settings being there at all, so an empty BountySettings is
        // enough and null means an ordinary fight.
        var fight = new Manager_Fight.FightContext(Manager_Fight.FightTypeSetting.Campaign, town, bounty ? new UI_Sheriff.BountySettings() : null,
            0, 0, 0, 0, FightPickContext.PVPFightTypeSetting.Ranked, !town);
        Assert.Equal(offered, UI_Fight.CanTryAgain(fight));
    }
}
