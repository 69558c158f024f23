/*
 * Leads a seeded game through its screens at a range of window sizes and UI scales and gathers
 * what LayoutCheck finds wrong. The tests set the display with Size once the game is running, open
 * one view after another and call Check, which adds that view's faults to a list shared by the
 * whole test. The list is asserted only at the end, so one run reports the faults of all its views
 * instead of stopping at the first. The order of the steps matters, since each view is opened from
 * wherever the previous one left the game.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Screens;

/// <summary>
/// Every screen a player meets, at the window sizes and UI scales the game allows: nothing leaves the
/// window and nothing covers anything else.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// Each row is width, height and UI scale. 1280x720 comes at 0.75, 1 and 1.5, so a fault in
    /// only one of those rows points to the scale and not to the window's shape.
    /// </summary>
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1024, 576, 1f },
        { 1280, 720, 1f },
        { 1920, 1080, 1f },
        { 2560, 1440, 1f },
        { 2560, 1080, 1f }, // 21:9
        { 1024, 768, 1f },  // 4:3
        { 1280, 720, 0.75f },
        { 1280, 720, 1.5f },
        { 1920, 1080, 1.5f },
        { 2560, 1080, 1.5f },
    };

    [Theory, MemberData(nameof(Windows))]
    public void ThePrivacyAndLoginWindowsFit(int width, int height, float uiScale)
    {
        // Without the agreement the privacy window comes first, and the login window appears only
        // after the click on Agree.
        var t = new TestGame(agreed: false);
        var faults = new List<string>();
        Size(t, width, height, uiScale);
        t.Play("wait-shown Window_PrivacyPolicy");
        Check(t, "privacy", faults);
        t.Play("click ButtonClick_Agree", "wait-shown Window_Login");
        foreach (var page in new[] { "TabLogin", "TabRegister", "TabRecovery" })
        {
            t.Play("click " + page);
            t.Frames(15);
            Check(t, page, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(Windows))]
    public void EveryPlaceOfTheGangFits(int width, int height, float uiScale)
    {
        var g = new GangGame();
        // The format x3 pads the index to three hex digits, giving the ids c000, c001 and c002.
        var records = Enumerable.Range(0, 3).Select(i => g.Record($"c{i:x3}", "the " + i)).ToArray();
        // Must match the id in one of the Horse_ keys seeded below. The gang then has one horse
        // with a rider and one, 4e46, that none of these records equips.
        records[0].ID_EquippedHorse = "4e45";
        g.SeedCowboys(records);
        g.Seed("PlayerData", ("Tents", "4"), ("Horse_4e45", g.HorseRecord("4e45").ToJson()), ("Horse_4e46", g.HorseRecord("4e46").ToJson()));
        g.LogInToTown();
        var t = g.Test;
        Size(t, width, height, uiScale);
        var faults = new List<string>();

        Check(t, "town", faults);
        UI_Town.Instance.GangNameWindow.SetShown(true);
        Check(t, "gang name", faults);
        // The window was shown by a direct call, so it is hidden the same way before the next view
        // is measured.
        UI_Town.Instance.GangNameWindow.SetShown(false);

        g.Enter(GameState.Saloon);
        Check(t, "saloon", faults);
        g.Enter(GameState.Camp);
        Check(t, "camp", faults);
        g.Enter(GameState.CampCowboys);
        t.RunFor(1f);
        Check(t, "cowboys", faults);
        t.Play("click ButtonClick_ChangeWeapon", "wait-shown PanelEquipment");
        Check(t, "equipment", faults);
        t.Play("key Escape");
        g.Enter(GameState.CampHorses);
        t.RunFor(1f);
        Check(t, "horses", faults);
        t.Play("click ButtonClick_AssignRider", "wait-shown Window_RiderAssign");
        Check(t, "rider", faults);
        t.Play("key Escape");

        g.Enter(GameState.Sheriff);
        Check(t, "sheriff", faults);
        UI_Sheriff.Instance.CollectFromQuest(UI_Sheriff.Instance.ZoneCompletionQuests[0]);
        Check(t, "sheriff collect", faults);
        // Closes the collect panel again, so that the walk goes on from a plain sheriff's screen.
        UI_Sheriff.Instance.ButtonClick_CancelCollect();

        g.Enter(GameState.Town);
        t.Play("click ButtonClick_OpenOptions", "wait-shown Window_Options");
        Check(t, "options", faults);
        t.Play("click ButtonClick_OpenSettings", "wait-shown Window_Settings");
        Check(t, "settings", faults);
        t.Play("click ButtonClick_BackFromSettings", "click ButtonClick_OpenAccount", "wait-shown Window_Account");
        Check(t, "account", faults);
        t.Play("click ButtonClick_ResetGameData");
        t.Frames(15);
        Check(t, "reset question", faults);
        // The first Escape dismisses the reset question, which is on top; the second goes to the
        // window under it.
        t.Play("key Escape", "key Escape");
        t.Frames(15);
        g.Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("GoodThumbnail", "A long day's ride",
            "The sheriff tips his hat: your gang has done the town proud, and the saloon's piano plays on into the night.", Palette.Common));
        t.Play("wait-shown WindowPrompt");
        Check(t, "prompt", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(Windows))]
    public void EveryFightScreenFits(int width, int height, float uiScale)
    {
        var g = new GangGame();
        g.SeedCowboys(Enumerable.Range(0, 5).Select(i => g.Record($"c{i:x3}", "the " + i, g.Weapon())).ToArray());
        g.LogInToTown();
        var t = g.Test;
        Size(t, width, height, uiScale);
        var faults = new List<string>();
        g.Enter(GameState.Campaign);
        t.Play("wait-shown PanelCampaignMap");
        Check(t, "campaign map", faults);
        t.Play("click FightButton0", "wait-shown Window_MissionBrief");
        Check(t, "fight brief", faults);
        t.Play("click ButtonStartFight", "wait-state Fight", "wait-shown CharacterSetupObject");
        // Both conditions must hold within 10 seconds: the fade gone and the placement button
        // ready for the next click. LayoutCheck ignores whatever lies under a whole-window dim, so
        // measuring too early could pass without looking at the placement screen.
        Assert.True(t.Host.RunUntil(() => UI_Fade.Instance.IsClear() && UI_Fight.Instance.AutoPlacementButton.Interactable, 10f));
        Check(t, "placement", faults);
        t.Play("click AutoPlacementButton", "click StartButtonObject");
        Check(t, "fight", faults);
        // This button belongs to the win screen, so the step passes only if the five seeded
        // cowboys win their fight.
        t.Play("wait-shown ButtonGoToCampFromWin");
        t.RunFor(1f);
        Check(t, "win", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory, MemberData(nameof(Windows))]
    public void EveryPlaceOfTheLaterZonesFits(int width, int height, float uiScale)
    {
        // A gang far along: every building open, the story under way and the wilderness reached, with
        // long-named rivals on the boards and spare guns at the gunsmith.
        var g = new GangGame();
        // One weapon serves twice: all five cowboys carry it, and its ID is also the inventory key
        // for the three spares, which have to be there for the gunsmith's slots to be picked.
        var weapon = g.Weapon();
        g.SeedCowboys(Enumerable.Range(0, 5).Select(i => g.Record($"c{i:x3}", "the Unreasonably Patient", weapon)).ToArray());
        g.Seed("PlayerData", ("Zone", "16"), ("Tents", "5"), ("StoryChapter", "1"), ("Horse_4e45", g.HorseRecord("4e45").ToJson()));
        g.Seed("InventoryData", (g.Gold.ID, "20000"), (g.Diamonds.ID, "500"), (weapon.ID, "3"));
        g.Backend.SetDisplayNameForTests(g.PlayerId, "The Longest Named Outfit");
        // The player's scores fall among the rivals' seeded below. Those run from 30 to 52 on the
        // PvP board and from 70 to 92 on the campaign board, so 40 and 80 both tie with the rival
        // numbered 5 and the player's long name stands between other long names.
        g.Backend.SetStatisticForTests(g.PlayerId, UI_HallOfFame.PvpBoard, 40);
        g.Backend.SetStatisticForTests(g.PlayerId, UI_HallOfFame.CampaignBoard, 80);
        for (int i = 0; i < 12; i++)
        {
            var id = g.Backend.CreateAccountForTests();
            g.Backend.SetDisplayNameForTests(id, "Rattlesnake Ridge Riders " + i);
            g.Backend.SetStatisticForTests(id, UI_HallOfFame.PvpBoard, 30 + i * 2);
            g.Backend.SetStatisticForTests(id, UI_HallOfFame.CampaignBoard, 70 + i * 2);
        }
        g.LogInToTown();
        var t = g.Test;
        Size(t, width, height, uiScale);
        var faults = new List<string>();

        g.Enter(GameState.Stable);
        t.RunFor(1f);
        Check(t, "stable", faults);
        g.Enter(GameState.Gunsmith);
        t.RunFor(0.5f);
        Check(t, "gunsmith", faults);
        // Picking two slots changes what the gunsmith shows, so the same screen is measured a
        // second time.
        t.Play("click InventoryButtons[0]", "click InventoryButtons[1]");
        Check(t, "gunsmith picked", faults);
        g.Enter(GameState.ArmsDealer);
        Check(t, "arms dealer", faults);
        g.Enter(GameState.HallOfFame);
        t.RunFor(1f);
        Check(t, "hall of fame", faults);
        t.Play("click ButtonClick_BattleFriend", "wait-shown WindowBattleFriend");
        Check(t, "fight a friend", faults);
        t.Play("click ButtonClick_CancelBattleFriend");
        g.Enter(GameState.Story);
        t.RunFor(0.5f);
        Check(t, "story", faults);
        t.Play("click ChapterButton1", "wait-shown PanelDialogue");
        t.RunFor(2f);
        Check(t, "conversation", faults);
        t.Play("click ButtonSkipDialogue", "wait-shown Window_MissionBrief");
        Check(t, "story brief", faults);
        t.Play("click ButtonCloseMissionBrief");
        g.Enter(GameState.Wilderness);
        t.RunFor(0.5f);
        Check(t, "wilderness", faults);
        t.Play("click WildernessButton0", "wait-shown Window_MissionBrief");
        Check(t, "hunt brief", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The game is already running when its size changes, so the screens are tested on following a
    /// resize. Two frames pass for the new values to be taken up.
    /// </summary>
    static void Size(TestGame t, int width, int height, float uiScale)
    {
        t.Services.Display.Width = width;
        t.Services.Display.Height = height;
        t.Services.Display.UiScale = uiScale;
        t.Frames(2);
    }

    /// <summary>
    /// Waits 15 frames before measuring, so a caller adds a wait of its own only where a view needs
    /// longer to settle. The prefix tells the views apart in the joined message, as in "saloon: ...
    /// leaves the window: ...".
    /// </summary>
    static void Check(TestGame t, string view, List<string> faults)
    {
        t.Frames(15);
        faults.AddRange(LayoutCheck.Faults(t.Game.Ui).Select(f => view + ": " + f));
    }
}
