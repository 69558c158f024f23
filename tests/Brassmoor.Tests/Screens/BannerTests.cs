/*
 * Runs whole games in memory and checks the banner, the options panel, the stored preferences and
 * the reset of a saved game. Tests that need a logged-in player use TestGame, and those about a
 * machine's settings use Machine, often with preferences filled in beforehand. The screens are
 * reached through static Instance properties, so a game must be built before the shortcuts are
 * used. Screen changes and writes to the back-end take time, which is why the tests run frames
 * (Settle, RunFor, RunUntil, Play) before they assert. The last test starts the real program in a
 * window and measures its screenshot.
 */
namespace Brassmoor.Tests.Screens;

/// <summary>
/// The banner over the places and the options behind it: where the banner shows and what it says, the
/// settings kept in the preferences (and only changed while the options are open), the volume in decibels,
/// and starting the game afresh, which asks first and changes nothing unless the back-end has stored it.
/// </summary>
public class BannerTests
{
    /// <summary>
    /// Read afresh at each use, so they answer for the game that is current at that moment. With a
    /// stored reference, a test that runs two games would go on looking at the first.
    /// </summary>
    static UI_Banner Banner => UI_Banner.Instance;
    static UI_Options Panel => UI_Options.Instance;
    static Manager_Options Options => Manager_Options.Instance;

    /// <summary>
    /// Waits until the banner has finished changing and the camera stands still, for 15 seconds at
    /// most, and fails the test otherwise. Needed after a change of state, since the banner is
    /// hidden at first and still carries its old title.
    /// </summary>
    static void Settle(TestGame t) =>
        Assert.True(t.Host.RunUntil(() => !Banner.IsChanging && !Player_Camera.Instance.CameraMoving, 15f));

    /// <summary>
    /// A null title means that the text is not checked, because the banner is hidden there. The
    /// empty title of the stable is checked: the banner shows, but without a name.
    /// </summary>
    [Theory]
    [InlineData(GameState.Town, true, "Town")]
    [InlineData(GameState.Saloon, true, "Saloon")]
    [InlineData(GameState.Campaign, true, "Map")]
    [InlineData(GameState.HallOfFame, true, "Hall of Fame")]
    [InlineData(GameState.Stable, true, "")]
    [InlineData(GameState.Gunsmith, false, null)]
    [InlineData(GameState.ArmsDealerWeapons, false, null)]
    [InlineData(GameState.Fight, false, null)]
    [InlineData(GameState.MainMenu, false, null)]
    public void TheBannerShowsInItsPlacesTitledWithThePlace(GameState state, bool shown, string? title)
    {
        var t = new TestGame();
        t.LogInToTown();
        Settle(t);
        Assert.True(Banner.IsShown);
        t.States.SetGameState(state);
        Settle(t);
        Assert.Equal(shown, Banner.IsShown);
        if (title != null) Assert.Equal(title, Banner.CurrentGameStateInfoText.Text);

        // Back in town it is there again, titled afresh.
        t.States.SetGameState(GameState.Town);
        Settle(t);
        Assert.True(Banner.IsShown);
        Assert.Equal("Town", Banner.CurrentGameStateInfoText.Text);
    }

    [Fact]
    public void AChangeOfPlacePopsTheBannerAwayAndBackOnceTheCameraIsStill()
    {
        var t = new TestGame();
        t.LogInToTown();
        Settle(t);
        t.States.SetGameState(GameState.Saloon);
        // No frame has run yet: the banner goes at the very moment of the change, while its text
        // still says Town.
        Assert.False(Banner.IsShown);
        Assert.Equal("Town", Banner.CurrentGameStateInfoText.Text);
        t.RunFor(UI_Screen<UI_Banner>.OpenDelaySeconds / 2);
        Assert.False(Banner.IsShown);
        Settle(t);
        Assert.True(Banner.IsShown);
        Assert.Equal("Saloon", Banner.CurrentGameStateInfoText.Text);
    }

    [Fact]
    public void TheCountersFollowTheInventoryAndThePlayerIdFollowsTheLogin()
    {
        var t = new TestGame();
        var id = t.LogInToTown();
        var registry = Manager_Persistance.Instance;
        var inventory = Manager_Inventory.Instance;
        inventory.RemoveItemAmountFromInventory(registry.FoodReference, inventory.GetAmountOfItem(registry.FoodReference) - 45);
        inventory.AddItem(registry.GoldReference, 1234);
        inventory.AddItem(registry.VoucherReference, 3);
        Assert.Equal("45/100", Banner.FoodAmountText.Text);
        Assert.Equal((Gang.StartingGift.GiftGold + 1234).ToString(), Banner.GoldAmountText.Text);
        Assert.Equal(Gang.StartingGift.GiftDiamonds.ToString(), Banner.DiamondAmountText.Text);
        Assert.Equal("3", Banner.VoucherAmountText.Text);
        Assert.Equal("Player ID: " + id, Panel.Text_PlayerID.Text);
    }

    // ---- Settings ----

    /// <summary>A game on a machine of the test's choosing (a phone or not), with its preferences, past the first frame.</summary>
    sealed class Machine
    {
        /// <summary>
        /// The preferences are filled in before GameHost is built, as the settings are read while
        /// it boots. AgreementSaved spares the scripts the agreement screen. Passing prefs in lets
        /// a test plant values beforehand and look at them afterwards.
        /// </summary>
        public Machine(bool phone, MemoryPreferences? prefs = null)
        {
            Prefs = prefs ?? new MemoryPreferences();
            Prefs.SetInt("AgreementSaved", 1);
            var services = new GameServices
            {
                Input = Input, Audio = new NullAudio(), Preferences = Prefs, Credentials = new MemoryCredentialStore(),
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = new GameLog(),
                BackendFactory = d => new InMemoryBackend(d), ContentFolder = ContentLocator.Find(), IsMobilePlatform = phone,
            };
            Host = new GameHost(services, 1);
            Host.BootDirect();
            Host.Frame();
        }

        public readonly ScriptedInput Input = new();
        public readonly MemoryPreferences Prefs;
        public readonly GameHost Host;

        /// <summary>
        /// Each Tick lets the script act and each Frame lets the game respond, until Tick returns
        /// false. The loop ends for a finished script and a failed one alike, so Failure must be
        /// looked at afterwards. A step may take 3 seconds.
        /// </summary>
        public void Play(params string[] lines)
        {
            var driver = new GameDriver(Host.Game, Input, lines, stepTimeout: TimeSpan.FromSeconds(3));
            while (driver.Tick()) Host.Frame();
            Assert.True(driver.Failure == null, driver.Failure);
        }
    }

    /// <summary>
    /// On the phone the fixed step is as long as one frame, 1/30 s at 30 frames a second. The
    /// desktop steps every 0.02 s, 50 times a second, while it aims to draw 60 frames.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1f, 60, 0.02f)]
    [InlineData(true, 1, 0.65f, 30, 1f / 30f)]
    public void TheFirstRunUsesTheMachinesDefaultsAndKeepsThemAll(bool phone, int quality, float scale, int rate, float step)
    {
        var prefs = new MemoryPreferences();
        new Machine(phone, prefs);
        Assert.Equal(quality, Options.GraphicQuality);
        Assert.Equal(scale, Options.RenderScale, 4);
        Assert.Equal(rate, Options.TargetFrameRate);
        Assert.Equal(step, Options.FixedDeltaTime, 5);
        Assert.False(Options.VerticalSync);
        // Nobody has touched a setting, yet the values must already be in the preferences: the
        // first boot stores its defaults.
        Assert.Equal(1f, prefs.GetFloat("m_musicVolume"));
        Assert.Equal(1f, prefs.GetFloat("m_effectVolume"));
        Assert.Equal(quality, prefs.GetInt("m_graphicQuality"));
        Assert.Equal(scale, prefs.GetFloat("m_renderScale"), 4);
        Assert.Equal(Manager_Options.QualityNames[quality], Panel.GraphicQualityText.Text);
        Assert.Equal(scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Panel.RenderScaleText.Text);
        Assert.Equal(rate == 30, Panel.Toggle_Framerate30.IsOn);
        Assert.Equal(rate == 60, Panel.Toggle_Framerate60.IsOn);
    }

    /// <summary>
    /// Names are used instead of the sliders themselves because theory data is collected before the
    /// test body has built a game.
    /// </summary>
    public static TheoryData<string> Sliders => new() { "MusicVolumeSlider", "EffectVolumeSlider", "GraphicQualitySlider", "RenderScaleSlider" };

    /// <summary>
    /// The last arm takes every other name, RenderScaleSlider included, so a name added to Sliders
    /// needs an arm of its own, or the render scale is tested in its place.
    /// </summary>
    static Slider SliderNamed(string name) => name switch
    {
        "MusicVolumeSlider" => Panel.MusicVolumeSlider,
        "EffectVolumeSlider" => Panel.EffectVolumeSlider,
        "GraphicQualitySlider" => Panel.GraphicQualitySlider,
        _ => Panel.RenderScaleSlider,
    };

    /// <summary>
    /// Joins stored values, live values and shown texts into one string, so a single comparison
    /// notices a change in any of them. Slider positions are not part of it: only the effects of a
    /// move count.
    /// </summary>
    static string Settings(MemoryPreferences prefs) => string.Join(";",
        prefs.GetFloat("m_musicVolume"), prefs.GetFloat("m_effectVolume"), prefs.GetInt("m_graphicQuality"), prefs.GetFloat("m_renderScale"),
        Options.MusicVolume, Options.EffectVolume, Options.GraphicQuality, Options.RenderScale, Panel.GraphicQualityText.Text, Panel.RenderScaleText.Text);

    [Theory]
    [MemberData(nameof(Sliders))]
    public void ASliderMovedWhileTheOptionsAreClosedChangesAndStoresNothing(string name)
    {
        var prefs = new MemoryPreferences();
        new Machine(false, prefs);
        var before = Settings(prefs);
        SliderNamed(name).Value = 0.1f;
        Assert.Equal(before, Settings(prefs));

        // Open, the same move acts and is kept.
        Panel.OpenOptions();
        SliderNamed(name).Value = 0.3f;
        Assert.NotEqual(before, Settings(prefs));
    }

    [Fact]
    public void OpenSlidersStopOnQualityLevelsAndOnRenderScaleSteps()
    {
        var prefs = new MemoryPreferences();
        new Machine(false, prefs);
        Panel.OpenOptions();
        // Three quality levels, 0 to 2, put the stops of the slider at 0, 0.5 and 1. The nearest
        // to 0.3 is 0.5, so level 1 is kept and the slider itself moves there.
        Panel.GraphicQualitySlider.Value = 0.3f;
        Assert.Equal(1, prefs.GetInt("m_graphicQuality"));
        Assert.Equal("Medium", Panel.GraphicQualityText.Text);
        Assert.Equal(0.5f, Panel.GraphicQualitySlider.Value);
        Panel.RenderScaleSlider.Value = 0.33f;
        Assert.Equal(0.65f, prefs.GetFloat("m_renderScale"), 4);
        Assert.Equal("0.65", Panel.RenderScaleText.Text);
    }

    /// <summary>
    /// The values follow 20 * log10(volume): 0.5 gives -6.02 and 0.1 gives -20. Zero would give
    /// minus infinity, and a negative number or NaN no number at all, so these end at the floor of
    /// -80. A volume of 3 is held at full, 0 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(-0.5f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(float.NegativeInfinity, -80f)]
    [InlineData(3f, 0f)]
    public void VolumesBecomeDecibelsWithinTheMixersRange(float volume, float decibels)
    {
        Assert.Equal(decibels, Manager_Options.Decibels(volume), 3);
        Assert.True(float.IsFinite(Manager_Options.Decibels(volume)));
    }

    /// <summary>
    /// The lower limit of 0.0001 matches the -80 dB floor, since 20 * log10(0.0001) = -80. A stored
    /// 0 therefore comes back as 0.0001, and so does NaN.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.0001f)]
    [InlineData(float.NaN, 0.0001f)]
    [InlineData(0f, 0.0001f)]
    [InlineData(7f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void AStoredVolumeIsReadWithinItsRangeAndStoredBackSo(float stored, float kept)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("m_musicVolume", stored);
        prefs.SetFloat("m_effectVolume", stored);
        new Machine(false, prefs);
        Assert.Equal(kept, prefs.GetFloat("m_musicVolume"), 6);
        Assert.Equal(kept, prefs.GetFloat("m_effectVolume"), 6);
        Assert.Equal(Manager_Options.Decibels(kept), Options.MusicVolumeDecibels, 4);
        Assert.True(float.IsFinite(Options.EffectVolumeDecibels));
        Assert.Equal(kept, Panel.MusicVolumeSlider.Value, 4);
    }

    /// <summary>
    /// The rows fit a range from 0.75 to 1.5 in steps of 0.05: position 0.52 gives 0.75 + 0.52 *
    /// 0.75 = 1.14, which stops at 1.15, and 0.34 gives 1.005, which stops at 1.
    /// </summary>
    [Theory]
    // slider position, kept scale, its text
    [InlineData(0f, 0.75f, "75 %")]
    [InlineData(0.34f, 1f, "100 %")]
    [InlineData(0.52f, 1.15f, "115 %")]
    [InlineData(1f, 1.5f, "150 %")]
    public void TheScreenSizeSliderStopsEveryFivePercentAndActsWhenLetGo(float position, float scale, string text)
    {
        var prefs = new MemoryPreferences();
        var t = new Machine(false, prefs);
        var display = t.Host.Game.Services.Display;
        Panel.UIScaleSlider.Value = 0.9f;
        t.Host.Frame();
        Assert.Equal(1f, display.UiScale); // closed: nothing happens

        Panel.OpenOptions();
        // Tells the game that the pointer is down; the slider itself is moved by code. The size is
        // applied in the frame after the release, so until then the text runs ahead of the
        // display.
        t.Input.Press(new Vector2(5, 5));
        Panel.UIScaleSlider.Value = position;
        t.Host.Frame();
        Assert.Equal(text, Panel.UIScaleText.Text);
        Assert.Equal(1f, display.UiScale); // held: the screens wait for the slider to be let go
        t.Input.Release(new Vector2(5, 5));
        t.Host.Frame();
        Assert.Equal(scale, display.UiScale, 4);
        Assert.Equal(scale, prefs.GetFloat("m_uiScale"), 4);
    }

    /// <summary>
    /// Scales outside the range go to the nearest limit (9 to 1.5, 0.1 to 0.75), while NaN falls
    /// back to 1. For full screen a stored 1 counts as on, but 7 is read as off.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, 1.25f, true)]
    [InlineData(9f, 0, 1.5f, false)]
    [InlineData(0.1f, 7, 0.75f, false)]
    [InlineData(float.NaN, 1, 1f, true)]
    public void TheScreenSizeAndFullScreenComeBackFromTheLastRunWithinRange(float storedScale, int storedFullscreen, float scale, bool fullscreen)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("m_uiScale", storedScale);
        prefs.SetInt("m_fullscreen", storedFullscreen);
        var t = new Machine(false, prefs);
        Assert.Equal(scale, t.Host.Game.Services.Display.UiScale, 4);
        Assert.Equal(fullscreen, Options.Fullscreen);
        Assert.Equal(fullscreen, Panel.Toggle_Fullscreen.IsOn);
        Assert.Equal(scale, prefs.GetFloat("m_uiScale"), 4);
    }

    [Fact]
    public void F11SwitchesFullScreenFromAnywhereAndTheToggleFollows()
    {
        var prefs = new MemoryPreferences();
        var t = new Machine(false, prefs);
        // The options are closed here, so the key has to work without the panel and the toggle has
        // to follow the setting. The second half goes the other way, from the toggle to the
        // setting.
        t.Play("key F11");
        Assert.True(Options.Fullscreen);
        Assert.True(Panel.Toggle_Fullscreen.IsOn);
        Assert.Equal(1, prefs.GetInt("m_fullscreen"));
        Panel.OpenOptions();
        t.Play("click ButtonClick_OpenSettings", "toggle Toggle_Fullscreen off");
        Assert.False(Options.Fullscreen);
        Assert.Equal(0, prefs.GetInt("m_fullscreen"));
    }

    [Fact]
    public void AtALargeUiScaleTheOptionsGrowAsFarAsTheyFitWhileWholeScreensKeepToTheWindow()
    {
        var t = new Machine(false, new MemoryPreferences());
        var display = t.Host.Game.Services.Display;
        (display.Width, display.Height, display.UiScale) = (1920, 1080, 1.5f);
        var ui = t.Host.Game.Ui;
        Panel.OpenOptions();
        t.Host.Frame();
        Assert.Equal(1.5f, ui.Scale, 4);                   // a whole screen: its fit, 1080 / 720
        Assert.Equal(1080f / 620f, Panel.CanvasOptions.LaidOutScale, 4); // the options: as tall as the window allows
        t.Play("click ButtonClick_OpenSettings", "wait-shown Window_Settings");
        var settings = Panel.Window_Settings.Rect;
        // At the plain scale a window of 570 units would be 570 * 1.5 = 855 pixels tall. The
        // bounds of 856 and 1080 demand more than that, but no more than the game window holds.
        Assert.InRange(settings.Height * Panel.CanvasOptions.LaidOutScale, 570 * 1.5f + 1, 1080);
    }

    [Fact]
    public void DefaultsPutEverySettingBack()
    {
        var prefs = new MemoryPreferences();
        var t = new Machine(false, prefs);
        // The main menu has no banner; the options open all the same.
        Panel.OpenOptions();
        // Moves settings off their defaults first, as putting back untouched values would prove
        // nothing. The click on the music slider leaves it at 0.5.
        t.Play("click ButtonClick_OpenSettings", "click MusicVolumeSlider", "click RenderScaleSlider",
            "toggle Toggle_Framerate30 on", "click GraphicQualitySlider");
        Assert.Equal(0.5f, prefs.GetFloat("m_musicVolume"), 3);
        Assert.Equal(30, Options.TargetFrameRate);
        Assert.False(Panel.Toggle_Framerate60.IsOn);
        t.Play("click ButtonClick_SetDefaultSettings");
        Assert.Equal("1;1;2;1", string.Join(";", prefs.GetFloat("m_musicVolume"), prefs.GetFloat("m_effectVolume"), prefs.GetInt("m_graphicQuality"), prefs.GetFloat("m_renderScale")));
        Assert.Equal(60, Options.TargetFrameRate);
        Assert.Equal(1f, Panel.MusicVolumeSlider.Value);
        Assert.True(Panel.Toggle_Framerate60.IsOn);
        Assert.Equal("High", Panel.GraphicQualityText.Text);
    }

    [Fact]
    public void TheWindowsOfTheOptionsLeadToOneAnother()
    {
        var t = new TestGame();
        t.LogInToTown();
        Settle(t);
        t.Play("click ButtonClick_OpenOptions", "click ButtonClick_OpenAccount");
        Assert.True(Panel.Window_Account.ActiveInHierarchy);
        Assert.True(Panel.Window_AccountAndroid.ActiveInHierarchy);
        Assert.False(Panel.Window_AccountIOS.ActiveInHierarchy);
        Assert.False(Panel.Window_Options.ActiveInHierarchy);
        t.Play("click ButtonClick_BackFromAccount", "click ButtonClick_OpenSettings");
        Assert.True(Panel.Window_Settings.ActiveInHierarchy);
        t.Play("click ButtonClick_SaveOptions");
        Assert.False(Panel.CanvasOptions.ActiveSelf);
        // Opened again, it starts on its main window.
        t.Play("click ButtonClick_OpenOptions");
        Assert.True(Panel.Window_Options.ActiveInHierarchy);
        Assert.False(Panel.Window_Settings.ActiveInHierarchy);
        // Leaving the game asks first. Cancelling must close the question alone: the options stay
        // open, their back button can still be clicked, and no quit is requested.
        t.Play("click ButtonClick_ExitGame");
        Assert.Equal(UI_ConfirmationBox.QuitGameText, UI_ConfirmationBox.Instance.Text_Confirmation.Text);
        t.Play("click ButtonCancel", "click ButtonClick_BackFromOptions");
        Assert.False(Panel.CanvasOptions.ActiveSelf);
        Assert.False(t.Game.QuitRequested);
    }

    // ---- Starting afresh ----

    /// <summary>A player in town with a saved game of some standing: gold and diamonds earned, a zone reached.</summary>
    static (TestGame T, string Id) PlayerWithProgress()
    {
        var t = new TestGame();
        var id = t.LogInToTown();
        Settle(t);
        var registry = Manager_Persistance.Instance;
        Manager_Inventory.Instance.AddItem(registry.GoldReference, 900);
        Manager_Inventory.Instance.AddItem(registry.DiamondReference, 40);
        // These entries go straight into three of the save groups, so that a reset has something
        // to remove in each. Zone and Misc_Test serve later as marks: where they are found, the
        // old game is still there.
        t.Saving.AddSaveData("Zone", "7", t.Saving.PlayerData);
        t.Saving.AddSaveData("Misc_Test", "1", t.Saving.MiscData);
        t.Saving.AddSaveData("Cowboy_test", "{}", t.Saving.CowboyData);
        // The write follows a change only after a delay of about a second. Running for 1.5 seconds
        // lets it happen, and the assert makes sure that a test starts from data that is really
        // stored.
        t.RunFor(1.5f);
        Assert.Contains("Zone", t.Backend.StoredData(id, "PlayerData"));
        return (t, id);
    }

    /// <summary>
    /// True only for a save that exists, can be parsed and has no entries. Where nothing is stored
    /// the result is false, which keeps a missing group from passing as an emptied one.
    /// </summary>
    static bool StoredEmpty(TestGame t, string id, string key) =>
        t.Backend.StoredData(id, key) is { } text && Manager_Saving.TryParse(text, out var save) && save.SaveContent.Count == 0;

    [Fact]
    public void AConfirmedResetEmptiesEveryGroupAndStartsTheGameAfresh()
    {
        var (t, id) = PlayerWithProgress();
        var registry = Manager_Persistance.Instance;
        // A gang that has hired: the camp's tab is open.
        UI_Town.Instance.Signal_FirstCowboyHired!.DoSignal();
        t.Events.GameStateEvents.NewGameState(GameState.Town);
        Settle(t);
        t.RunFor(1f);
        Assert.True(UI_Town.Instance.Tab_Camp.IsOpen);
        UI_Town.Instance.GangNameWindow.SetShown(false);
        t.Play("click ButtonClick_OpenOptions", "click ButtonClick_OpenAccount", "click ButtonClick_ResetGameData");
        Assert.Equal(UI_Options.ResetText, UI_ConfirmationBox.Instance.Text_Confirmation.Text);
        t.Play("click ButtonConfirm");
        // The reset waits for the back-end's answer, so its prompt comes some frames later. The
        // stored groups are then checked before more time passes, because the fresh game will soon
        // write its own data into them.
        Assert.True(t.Host.RunUntil(() => UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf, 5f));
        Assert.Equal("Game reset", UI_ScreenPrompt.Instance.TextTitle.Text);

        // The moment it is answered, the back-end holds all five groups empty.
        foreach (var key in new[] { "PlayerData", "SignalData", "MiscData", "CowboyData", "InventoryData" })
            Assert.True(StoredEmpty(t, id, key), key);

        // The game in memory is the fresh game: the starting gift again, no zone, back in town.
        Assert.Null(t.Saving.PlayerData.Get("Zone"));
        Assert.Null(t.Saving.MiscData.Get("Misc_Test"));
        Assert.Empty(t.Saving.CowboyData.SaveContent);
        // Exactly the gift, not the gift plus 900: the old gold is gone and the gift is given
        // once.
        Assert.Equal(Gang.StartingGift.GiftGold, Manager_Inventory.Instance.GetAmountOfItem(registry.GoldReference));
        Assert.Equal(Gang.StartingGift.GiftDiamonds, Manager_Inventory.Instance.GetAmountOfItem(registry.DiamondReference));
        Assert.Equal(Gang.StartingGift.GiftGold.ToString(), Banner.GoldAmountText.Text);
        Assert.Empty(Manager_Camp.Instance.OwnedCharacters);
        Assert.False(Panel.CanvasOptions.ActiveSelf);
        Settle(t);
        Assert.Equal(GameState.Town, t.States.CurrentGameState);
        // The town stands as on the first day: only the saloon open, the camp waiting for a hire.
        var town = UI_Town.Instance;
        t.RunFor(1f);
        Assert.True(town.Tab_Saloon.IsOpen);
        Assert.False(town.Tab_Camp.IsOpen);
        Assert.Equal(UI_Town.FirstHireHint, town.Tab_Camp.UninteractableHintObject.Text);

        // And what the back-end keeps is that fresh game, not the old one.
        t.RunFor(2f);
        Assert.DoesNotContain("Zone", t.Backend.StoredData(id, "PlayerData"));
        Assert.True(StoredEmpty(t, id, "CowboyData"));
        Assert.DoesNotContain("Misc_Test", t.Backend.StoredData(id, "MiscData"));
    }

    [Fact]
    public void ACancelledResetChangesNothing()
    {
        var (t, id) = PlayerWithProgress();
        // ToList reads the data now. Left lazy, the query would run at the comparison and match
        // the later state with itself.
        var stored = new[] { "PlayerData", "MiscData", "CowboyData", "InventoryData", "SignalData" }.Select(k => t.Backend.StoredData(id, k)).ToList();
        t.Play("click ButtonClick_OpenOptions", "click ButtonClick_OpenAccount", "click ButtonClick_ResetGameData", "click ButtonCancel");
        t.RunFor(2f);
        Assert.Equal(stored, new[] { "PlayerData", "MiscData", "CowboyData", "InventoryData", "SignalData" }.Select(k => t.Backend.StoredData(id, k)).ToList());
        Assert.Equal("7", t.Saving.PlayerData.Get("Zone"));
        Assert.Equal(Gang.StartingGift.GiftGold + 900, Manager_Inventory.Instance.GetAmountOfItem(Manager_Persistance.Instance.GoldReference));
    }

    [Fact]
    public void AResetTheBackEndRefusesChangesNothingAndSaysSo()
    {
        var (t, id) = PlayerWithProgress();
        var stored = t.Backend.StoredData(id, "PlayerData");
        t.Play("click ButtonClick_OpenOptions", "click ButtonClick_OpenAccount", "click ButtonClick_ResetGameData");
        // Set only once the confirmation box is open, so that the confirmed reset is what meets
        // the failure.
        t.Backend.FailEverything = new BackendError(1123, "Service unavailable", "503");
        t.Play("click ButtonConfirm");
        Assert.True(t.Host.RunUntil(() => UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf, 5f));
        Assert.Equal("Couldn't reset", UI_ScreenPrompt.Instance.TextTitle.Text);
        Assert.Contains("nothing was changed", UI_ScreenPrompt.Instance.TextDescription.Text);
        Assert.Equal("7", t.Saving.PlayerData.Get("Zone"));
        Assert.Equal("1", t.Saving.MiscData.Get("Misc_Test"));
        Assert.Equal(Gang.StartingGift.GiftGold + 900, Manager_Inventory.Instance.GetAmountOfItem(Manager_Persistance.Instance.GoldReference));
        // A count left above 0 would mean a load that never ended, so a refused reset has to bring
        // it back down too.
        Assert.Equal(0, UI_Loading.Instance.LoadCount);

        // Once the back-end is back, the game goes on saving as it was.
        t.Backend.FailEverything = null;
        Manager_Inventory.Instance.AddItem(Manager_Persistance.Instance.GoldReference, 1);
        t.RunFor(2f);
        // PlayerData is as it was before the refusal, while the inventory holds 900 + 1 on top of
        // the gift: later changes still reach the back-end.
        Assert.Equal(stored, t.Backend.StoredData(id, "PlayerData"));
        Assert.Contains((Gang.StartingGift.GiftGold + 901).ToString(), t.Backend.StoredData(id, "InventoryData"));
    }

    [Fact]
    public void AResetAskedWhileAWriteIsOutGoesAfterItsAnswerAndWins()
    {
        var (t, id) = PlayerWithProgress();
        // With answers held, the write of Zone 8 goes out after its delay and stays unanswered, as
        // the WriteInFlight assert confirms. The reset is asked in that gap.
        t.Backend.HoldAnswers = true;
        t.Saving.AddSaveData("Zone", "8", t.Saving.PlayerData);
        t.RunFor(1.2f);
        Assert.True(t.Saving.WriteInFlight);
        // A successful reset answers with null, so the start value has to be something else for
        // the wait to tell "no answer" from success.
        string? answer = "none yet";
        t.Saving.ResetAllSaveData(e => answer = e);
        // Holding ends before the old write is answered, so that the reset sent after it is not
        // held as well. The loop runs over a copy because answering may change Held.
        t.Backend.HoldAnswers = false;
        foreach (var held in t.Backend.Held.ToList()) t.Backend.Answer(held);
        Assert.True(t.Host.RunUntil(() => answer != "none yet", 5f));
        Assert.Null(answer);
        t.RunFor(2f);
        Assert.DoesNotContain("Zone", t.Backend.StoredData(id, "PlayerData"));
        Assert.Null(t.Saving.PlayerData.Get("Zone"));
    }

    [Fact]
    public void SettingsChangedInTheOptionsAreThereAtTheNextRun()
    {
        // Two runs of the program on one machine: one back-end, one preferences file.
        var backend = new InMemoryBackend(new MainThreadDispatcher());
        var prefs = new MemoryPreferences();
        // Plays one run and leaves its game current for the asserts. The back-end and the
        // preferences are carried over between runs, while credentials and the save archive are
        // new each time. Rebind moves the shared back-end to the dispatcher of the new game, as
        // its answers must arrive there.
        GameHost Run(IReadOnlyList<string> script)
        {
            var input = new ScriptedInput();
            var services = new GameServices
            {
                Input = input, Audio = new NullAudio(), Preferences = prefs, Credentials = new MemoryCredentialStore(),
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = new GameLog(),
                BackendFactory = d => { backend.Rebind(d); return backend; }, ContentFolder = ContentLocator.Find(),
            };
            var host = new GameHost(services, seed: 3);
            host.BootDirect();
            var driver = new GameDriver(host.Game, input, script, stepTimeout: TimeSpan.FromSeconds(5));
            Assert.True(HeadlessRun.Run(host, driver, null, TextWriter.Null) == 0, driver.Failure);
            host.Game.MakeCurrent();
            return host;
        }

        Run(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "drive", "options.drive")));
        Assert.Equal(0.5f, prefs.GetFloat("m_musicVolume"), 2);
        Assert.Equal(30, prefs.GetInt("m_frameRate"));
        Assert.Equal(1.5f, prefs.GetFloat("m_uiScale"), 3);

        var second = Run(new[] { "wait 0.5" });
        Assert.Equal(1.5f, Options.UiScale, 3);
        Assert.Equal(1.5f, second.Game.Services.Display.UiScale, 3);
        Assert.Equal("150 %", Panel.UIScaleText.Text);
        Assert.Equal(0.5f, Options.MusicVolume, 2);
        Assert.Equal(Manager_Options.Decibels(0.5f), Options.MusicVolumeDecibels, 3);
        Assert.Equal(0.5f, Panel.MusicVolumeSlider.Value, 2);
        Assert.Equal(30, Options.TargetFrameRate);
        Assert.True(Panel.Toggle_Framerate30.IsOn);
        Assert.False(Panel.Toggle_Framerate60.IsOn);
        // What was not touched keeps this machine's defaults.
        Assert.Equal(1f, Options.EffectVolume);
        Assert.Equal(2, Options.GraphicQuality);
        Assert.Equal(1f, Options.RenderScale);
    }

    [Window.WindowFact]
    public void AtTheLowestQualityAndHalfScaleTheWindowStillShowsTheTownTheRightWayUp()
    {
        using var dir = Window.DesktopProgram.NewFolder();
        Directory.CreateDirectory(dir["data"]);
        // Written before the start, because the program has to find these preferences when it
        // boots. AgreementSaved keeps the agreement from covering the town.
        File.WriteAllText(Path.Combine(dir["data"], "preferences.json"),
            """{"ints":{"AgreementSaved":1,"m_graphicQuality":0},"floats":{"m_renderScale":0.5},"strings":{}}""");
        var shot = dir["town.png"];
        var script = dir["town.txt"];
        File.WriteAllLines(script, new[] { "wait-state Town", "wait 2", "screenshot " + shot, "quit" });
        string[] args = ["--data-dir", dir["data"], "--seed", "5", "--start-state", "Town", "--drive", script];
        var run = Window.DesktopProgram.RunWindowed(args);
        // Virtual displays started at the same moment by other window tests can collide and end the program at once; once more then.
        if (run.ExitCode == 139 && !File.Exists(shot)) run = Window.DesktopProgram.RunWindowed(args);

        Assert.True(run.ExitCode == 0, run.ToString());
        var picture = Window.Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // The world drawn off the window is laid over all of it: sky along the top edge, sand low down.
        static bool Sky(int p) => (p & 0xFF) > 150 && (p & 0xFF) > (p >> 16 & 0xFF) + 25;
        // Red sits in bits 16 to 23 of a pixel and blue in the lowest eight. Red 210 with blue 140
        // passes as sand; red 210 with blue 190 does not, being only 20 apart.
        static bool Sand(int p) => (p >> 16 & 0xFF) > 150 && (p >> 16 & 0xFF) > (p & 0xFF) + 30;
        // Gives the share of pixels from one row up to, but not including, another that pass the
        // test. Pixels lie row by row from the top, so rows 90 to 130 are 40 * 1280 = 51200 pixels
        // from index 115200 on.
        double Rows(int from, int to, Func<int, bool> test) =>
            picture.Pixels.Skip(from * picture.Width).Take((to - from) * picture.Width).Count(test) / (double)((to - from) * picture.Width);
        double skyTop = Rows(90, 130, Sky), sandLow = Rows(440, 560, Sand), skyLow = Rows(440, 560, Sky);
        // A picture turned over would put sky into rows 440 to 560 and break the 5 % limit, and an
        // empty one would have neither sky nor sand.
        Assert.True(skyTop > 0.3 && sandLow > 0.15 && skyLow < 0.05, $"Sky at the top {skyTop:P0}, sand low down {sandLow:P0}, sky low down {skyLow:P0}.\n{run}");
        // The banner is drawn over it at full size.
        Assert.True(picture.DistinctColours > 300, $"Only {picture.DistinctColours} colours.\n{run}");
    }
}
