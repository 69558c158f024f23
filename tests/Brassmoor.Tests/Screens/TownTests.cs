/*
 * All but the walk-script test run on TownGame, which boots a headless game, makes an account and
 * then logs it in. Saved data has to be seeded before LogInToTown, since the login is what loads
 * it. Zones, tab settings and marks changed afterwards show their effect only when the town is
 * entered again, which is what Reenter is for. Buttons are pressed through script lines given to a
 * GameDriver, and results are read from the town's tabs, the prompts, the sounds played and the
 * back-end's received requests.
 */
namespace Brassmoor.Tests.Screens;

/// <summary>
/// The town's screen: building tabs open at their zone and lock one below with a hint, buildings not yet
/// built stay "Coming soon", the sheriff's and gunsmith's marks follow what waits there, nothing is touched
/// before the first hire, and the gang-name window checks a name in its order before the back-end sees it.
/// </summary>
public class TownTests
{
    /// <summary>Flags what the game's lists flag, and one more made-up word, so a bad word can be shorter than any real one.</summary>
    sealed class ExtraWordFilter(IProfanityFilter lists, string word) : IProfanityFilter
    {
        /// <summary>
        /// The extra word is looked for first, anywhere in the text and in any case; only without
        /// it do the game's own lists decide.
        /// </summary>
        public ProfanityMatch? FindProfanity(string text) =>
            text.Contains(word, StringComparison.OrdinalIgnoreCase) ? new ProfanityMatch(word, word, InsideWords: true) : lists.FindProfanity(text);
    }

    /// <summary>The sheriff and the gunsmith as a test wants them.</summary>
    sealed class Waiting : ITownNotices
    {
        /// <summary>
        /// Both start as false, meaning nothing waits; a test sets the one it needs.
        /// </summary>
        public bool Quest, Upgrade;
        public bool QuestCanBeCollected() => Quest;
        public bool ItemsCanBeUpgraded() => Upgrade;
    }

    /// <summary>A headless game with an account whose saved game a test seeds before it logs into town.</summary>
    sealed class TownGame
    {
        /// <summary>
        /// Used both to create the account and to log in, so the login lands on the account whose
        /// data was seeded.
        /// </summary>
        const string Device = "device-1";
        /// <summary>
        /// Two characters, one fewer than a gang name needs. Being refused for profanity and not
        /// for length shows that the word check comes first.
        /// </summary>
        public const string ShortBadWord = "zq";

        /// <summary>
        /// Holds what has been seeded in each group so far. The back-end stores a group as a whole,
        /// so without this a second seed would wipe out the first.
        /// </summary>
        readonly Dictionary<string, Manager_Saving.SaveSettings> m_seed = new();

        public TownGame()
        {
            Input = new ScriptedInput();
            var log = new GameLog();
            var content = ContentLocator.Find();
            Services = new GameServices
            {
                Input = Input, Audio = new NullAudio(), Preferences = new MemoryPreferences(), Credentials = new MemoryCredentialStore(),
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = log,
                BackendFactory = d => new InMemoryBackend(d), ContentFolder = content, Headless = true,
                ProfanityFilter = new ExtraWordFilter(WordListProfanityFilter.FromContentFolder(content, log), ShortBadWord),
            };
            // Records the agreement as already accepted, before the host is built and booted.
            Services.Preferences.SetInt("AgreementSaved", 1);
            Host = new GameHost(Services, seed: 3, new HubOptions { Triggers = false });
            Host.BootDirect();
            Host.Frame();
            // The back-end is reached through the host's game, so the account is made once that is
            // running.
            PlayerId = Backend.CreateAccountForTests(Device);
        }

        public ScriptedInput Input { get; }
        public GameServices Services { get; }
        public GameHost Host { get; }
        public string PlayerId { get; }
        /// <summary>
        /// The cast holds because the BackendFactory given above returns an InMemoryBackend.
        /// </summary>
        public InMemoryBackend Backend => (InMemoryBackend)Host.Game.Backend;
        public UI_Town Town => UI_Town.Instance;
        public NullAudio Audio => (NullAudio)Services.Audio;
        public Manager_GameEvents Events => Manager_GameEvents.Instance;

        /// <summary>
        /// Adds one property to its group and stores the whole group again. An ID seeded twice is
        /// kept twice, as nothing is replaced.
        /// </summary>
        public void Seed(string group, string id, string value)
        {
            if (!m_seed.TryGetValue(group, out var settings)) m_seed[group] = settings = new Manager_Saving.SaveSettings();
            settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
            Backend.SetStoredData(PlayerId, group, Manager_Saving.Serialize(settings));
        }

        /// <summary>The first hire as an earlier run saved it.</summary>
        public void SeedFirstHire() => Seed("SignalData", UI_Town.FirstHireSignalID, "1");

        /// <summary>A cowboy in the saved camp, with real content behind every ID.</summary>
        public void SeedCowboy(string id, bool armed = false)
        {
            // The IDs come from the running game's content, so the host must be booted before this
            // is called. An unarmed cowboy gets an empty weapon ID, which the town-fight tests
            // depend on.
            var content = Manager_Persistance.Instance;
            var looks = content.Appearance;
            var record = new AI_Character.CharacterInfoSetup
            {
                CharacterID = id, CharacterName = "Jeb", CharacterTitle = "the Loud",
                ID_GoodTrait = content.Trait_Good_MoreRange.ID, ID_BadTrait = content.Trait_Bad_MoreAimSpread.ID,
                ID_BodyMesh = looks.MaleBodies[0].ID, ID_Hair = looks.Hairs[0].ID,
                ID_ClothingMaterial = looks.ClothingMaterialCowboy!.ID, ID_SkinMaterial = looks.SkinMaterials[0].ID, CharacterLevel = 1,
                ID_EquippedWeapon = armed ? content.AllWeapons[0].ID : "",
            };
            // The key joins a prefix and the ID: cowboy "c1" is saved as "Cowboy_c1" in the
            // CowboyData group.
            Seed("CowboyData", "Cowboy_" + id, record.ToJson());
        }

        /// <summary>Logs in (the gang named as given) and runs until the town's screen has opened.</summary>
        public void LogInToTown(string gangName = "", int zone = 0)
        {
            Events.MiscEvents.GameLoadStart();
            string? id = null;
            // The answer arrives through the callback during the next frame, which is why one is
            // run before the ID is used. A failed login throws and ends the test.
            Backend.LoginWithDevice(Device, true, r => id = r.PlayFabId, e => throw new InvalidOperationException(e.Message));
            Host.Frame();
            // The ID and the gang name are set before LoginSuccess is raised, so whatever that
            // event starts, such as the question for a name, already finds them.
            Manager_GameState.Instance.UserPlayfabID = id!;
            Manager_GameState.Instance.DisplayName = gangName;
            Events.GameStateEvents.LoginSuccess();
            Assert.True(Host.RunUntil(() => Town.IsShown && !Town.IsChanging && !Player_Camera.Instance.CameraMoving, 10f), "the town never opened");
            // Zone 0 skips the second entry, so the town fights then keep the state they were
            // loaded with.
            if (zone != 0) Reenter(zone);
        }

        /// <summary>Walks into the town again with the campaign at <paramref name="zone"/>, its town fights won.</summary>
        public void Reenter(int zone)
        {
            // A town fight due at this zone would keep the town hidden and the wait below would
            // fail. The zone is set before the state event because tabs are judged on entry.
            foreach (var fight in Manager_Fight.Instance.TownFights) fight.IsFinished = true;
            Manager_Fight.Instance.ZoneIndex = zone;
            Events.GameStateEvents.NewGameState(GameState.Town);
            // The town may already be showing when this is called, so being shown is not enough:
            // the change must be over too.
            Assert.True(Host.RunUntil(() => Town.IsShown && !Town.IsChanging, 5f), "the town did not open again");
        }

        /// <summary>
        /// Alternates one driver step with one frame until the script ends. A step stuck for three
        /// seconds stops the script, and its message becomes the test's failure.
        /// </summary>
        public void Play(params string[] lines)
        {
            var driver = new GameDriver(Host.Game, Input, lines, stepTimeout: TimeSpan.FromSeconds(3));
            while (driver.Tick()) Host.Frame();
            Assert.True(driver.Failure == null, driver.Failure);
        }

        /// <summary>
        /// Call this before the action under test: only later prompts are collected. The returned
        /// list goes on filling, one "title: description" for each prompt.
        /// </summary>
        public List<string> Prompts()
        {
            var prompts = new List<string>();
            Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title + ": " + p.description);
            return prompts;
        }

        /// <summary>
        /// Maps the names used in the test cases to the town's tabs. An unknown name throws, so a
        /// misspelt case cannot pass quietly.
        /// </summary>
        public UI_ButtonTab Tab(string building) => building switch
        {
            "Saloon" => Town.Tab_Saloon,
            "Camp" => Town.Tab_Camp,
            "Sheriff" => Town.Tab_Sheriff,
            "ArmsDealer" => Town.Tab_ArmsDealer,
            "Gunsmith" => Town.Tab_Gunsmith,
            "HallOfFame" => Town.Tab_HallOfFame,
            "Stable" => Town.Tab_Stable,
            _ => throw new ArgumentException(building),
        };

        /// <summary>
        /// Returns the town's own settings object, not a copy, so a test can change BuildingOpen or
        /// ZoneRequirement in place. Single throws unless exactly one entry belongs to the tab.
        /// </summary>
        public UI_Town.TabAccessSettings Access(string building) => Town.Tabs_Town.Single(a => a.Tab == Tab(building));
    }

    /// <summary>The two clips were played one right after the other (what the building plays on arrival may follow).</summary>
    static void AssertPlayedInTurn(TownGame g, string first, string second)
    {
        // Requests without a clip name are dropped, so they cannot stand between the two sounds.
        var played = g.Audio.Played.Where(c => c.Length > 0).ToList();
        // Looks at each pair of neighbours. A single clip makes no pair and fails; with no clips
        // at all the range gets a count of -1 and throws, which fails the test as well.
        Assert.Contains(Enumerable.Range(0, played.Count - 1), i => played[i] == first && played[i + 1] == second);
    }

    // Every building takes visitors now; a new one would be listed here until it does.
    static readonly string[] s_unbuilt = { };

    /// <summary>
    /// The cases stand on the border: a zone equal to the requirement opens the tab, and one less
    /// locks it.
    /// </summary>
    [Theory]
    [InlineData("Camp", 0, 0, true)]
    [InlineData("Camp", 2, 2, true)]
    [InlineData("Camp", 2, 1, false)]
    [InlineData("Sheriff", 1, 1, true)]
    [InlineData("Sheriff", 1, 0, false)]
    [InlineData("HallOfFame", 4, 5, true)]
    [InlineData("HallOfFame", 4, 3, false)]
    public void ATabOpensAtItsZoneAndIsLockedWithAHintOneBelow(string building, int requirement, int zone, bool open)
    {
        var g = new TownGame();
        // With a first hire and a proper name, the tabs follow their zones and the name window
        // stays away.
        g.SeedFirstHire();
        g.LogInToTown("Wild Bunch");
        var access = g.Access(building);
        // Both settings are fixed by the test, so a case does not depend on how the building is
        // set up in the game.
        access.BuildingOpen = true;
        access.ZoneRequirement = requirement;
        g.Reenter(zone);

        var tab = access.Tab;
        Assert.Equal(open, tab.IsOpen);
        Assert.Equal(!open, tab.ShowsHint);
        // Requirements count from zero and the hint from one: requirement 2 reads "Opens at zone
        // 3".
        if (!open) Assert.Equal("Opens at zone " + (requirement + 1), tab.UninteractableHintObject.Text);

        // A tab that opened locks again when the campaign stands below it (a saved game of another account).
        if (open && requirement > 0)
        {
            g.Reenter(requirement - 1);
            Assert.False(tab.IsOpen);
            Assert.True(tab.ShowsHint);
        }
    }

    [Fact]
    public void BuildingsNotYetBuiltStayComingSoonWhileTheSaloonAndTheCampOpen()
    {
        var g = new TownGame();
        g.SeedFirstHire();
        // Zone 9 lies above the requirements tried here, so a tab that stays locked is not locked
        // by its zone.
        g.LogInToTown("Wild Bunch", zone: 9);
        foreach (var building in s_unbuilt)
        {
            var tab = g.Tab(building);
            Assert.False(tab.IsOpen, building);
            Assert.Equal(UI_Town.ComingSoonHint, tab.UninteractableHintObject.Text);
            Assert.True(tab.UninteractableHintObject.ActiveInHierarchy, building);
        }
        Assert.True(g.Tab("Saloon").IsOpen);
        Assert.True(g.Tab("Camp").IsOpen);
        Assert.False(g.Tab("Camp").ShowsHint);
        Assert.False(g.Town.GangNameWindow.IsShown);

        // Through its tab, with the camp's two sounds.
        g.Play("click ButtonClick_Camp", "wait-state Camp");
        AssertPlayedInTurn(g, "carriage", "confirm");
        Assert.False(g.Town.IsShown);
    }

    /// <summary>
    /// An open tab takes its mark from what waits, whatever it showed before; a locked tab keeps
    /// the old one. In the seventh case something waits at the locked gunsmith, yet the unmarked
    /// tab stays unmarked.
    /// </summary>
    [Theory]
    [InlineData("Sheriff", true, true, false, true)]
    [InlineData("Sheriff", true, false, true, false)]
    [InlineData("Sheriff", false, true, false, false)]
    [InlineData("Sheriff", false, false, true, true)]
    [InlineData("Gunsmith", true, true, false, true)]
    [InlineData("Gunsmith", true, false, true, false)]
    [InlineData("Gunsmith", false, true, false, false)]
    [InlineData("Gunsmith", false, false, true, true)]
    public void AMarkShowsWhatWaitsOnAnOpenTabAndALockedTabKeepsItsMark(string building, bool tabOpen, bool waits, bool markedBefore, bool markedAfter)
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown("Wild Bunch");
        var access = g.Access(building);
        access.BuildingOpen = true;
        access.ZoneRequirement = 2;
        // Something waits at this building only; the other one asks after its own.
        g.Town.Notices = new Waiting { Quest = building == "Sheriff" && waits, Upgrade = building == "Gunsmith" && waits };
        var otherName = building == "Sheriff" ? "Gunsmith" : "Sheriff";
        // Keeps the other tab locked, so the mark set on it by hand below must survive the entry.
        g.Access(otherName).BuildingOpen = false;
        var other = g.Tab(otherName);
        access.Tab.ExclamationObject.SetActive(markedBefore);
        other.ExclamationObject.SetActive(true);

        // With the requirement at 2, zone 2 opens the tab and zone 1 leaves it locked.
        g.Reenter(tabOpen ? 2 : 1);

        Assert.Equal(tabOpen, access.Tab.IsOpen);
        Assert.Equal(markedAfter, access.Tab.IsMarked);
        Assert.True(other.IsMarked, "a locked tab's mark is left as it was");
    }

    [Fact]
    public void TheTownAsBuiltMarksTheSheriffForAQuestMetAndNotTheGunsmith()
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown("Wild Bunch");
        foreach (var building in new[] { "Sheriff", "Gunsmith" })
        {
            g.Access(building).BuildingOpen = true;
            // Both marks are switched on first, so the gunsmith's missing mark at the end shows
            // that it was taken away. Notices is left untouched here, so the town's own source of
            // what waits is the one tested.
            g.Tab(building).ExclamationObject.SetActive(true);
        }
        g.Reenter(5);
        // Five zones in, the sheriff has quests met to collect.
        Assert.True(UI_Sheriff.Instance.QuestCanBeCollected());
        Assert.True(g.Tab("Sheriff").IsMarked);
        Assert.False(g.Tab("Gunsmith").IsMarked);
    }

    [Fact]
    public void BeforeTheFirstHireTheTabsAreLeftAloneAndNoNameIsAskedThenTheHireOpensTheCampAndAsks()
    {
        var g = new TownGame();
        // Zone 6 would open the camp by its number alone; it stays locked because nobody has been
        // hired.
        g.LogInToTown(gangName: "", zone: 6);
        Assert.True(g.Tab("Saloon").IsOpen);
        Assert.False(g.Tab("Camp").IsOpen);
        Assert.Equal(UI_Town.FirstHireHint, g.Tab("Camp").UninteractableHintObject.Text);
        Assert.False(g.Town.GangNameWindow.IsShown);
        foreach (var building in s_unbuilt) Assert.False(g.Tab(building).IsOpen, building);

        g.Play("click ButtonClick_Saloon", "wait-shown CanvasSaloon");
        AssertPlayedInTurn(g, "walk", "confirm");
        // Hires, confirms, checks that the cowboy now counts as owned and walks back. The name
        // window is awaited last because it comes up only on the return to town.
        g.Play("click ButtonHire", "click ButtonConfirm", "expect-text Text_Hire Owned", "click BackButton", "wait-state Town", "wait-shown CanvasGangName");

        Assert.True(g.Town.FirstCowboyHired());
        // The hire must also reach the saved signals, since that is where a later login can find
        // it.
        Assert.Equal("1", Manager_Saving.Instance.SignalData.Get(UI_Town.FirstHireSignalID));
        Assert.True(g.Tab("Camp").IsOpen);
        Assert.False(g.Tab("Camp").ShowsHint);
        // The window is over the town: its tabs cannot be pressed until the gang has a name.
        Assert.Same(g.Town.GangNameWindow.DimPanel, g.Host.Game.Ui.HitTest(g.Tab("Camp").TabButton.Rect.Center));
    }

    /// <summary>
    /// Either trace is enough by itself: the saved signal without a cowboy, or a saved cowboy
    /// without the signal.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void ALaterLoginKnowsTheFirstHireFromTheSavedMarkOrTheSavedGang(bool savedMark, bool savedCowboy, bool hired)
    {
        var g = new TownGame();
        if (savedMark) g.SeedFirstHire();
        if (savedCowboy) g.SeedCowboy("c1");
        g.LogInToTown(gangName: "");
        Assert.Equal(hired, g.Town.FirstCowboyHired());
        Assert.Equal(hired, g.Tab("Camp").IsOpen);
        // The gang name is empty, so the window's question depends only on the first hire.
        Assert.Equal(hired, g.Town.GangNameWindow.IsShown);
    }

    /// <summary>
    /// Length alone decides here: "Jo" with two characters is asked, "Joe" with three is not. A
    /// stored name ending in "_Google" is left in peace, although typing such a name is refused.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("Jo", true)]
    [InlineData("Joe", false)]
    [InlineData("Wild Bunch_Google", false)]
    public void TheNameWindowAsksOnlyAGangWithoutANameOfThreeCharacters(string gangName, bool asked)
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown(gangName);
        Assert.Equal(asked, g.Town.GangNameWindow.IsShown);
    }

    /// <summary>
    /// The checks give different answers: a short or empty name and a bad word share the title and
    /// the "denied" sound, while the "_Google" ending has its own title and no sound.
    /// </summary>
    [Theory]
    [InlineData("Jo", "Couldn't create name: Name needs to be at least 3 characters.", "denied")]
    [InlineData("Shit Kickers", "Couldn't create name: Profanity was found in name.", "denied")]
    [InlineData(TownGame.ShortBadWord, "Couldn't create name: Profanity was found in name.", "denied")]
    [InlineData("Wild Bunch_Google", "Name unavailable: Couldn't create name.", null)]
    [InlineData("", "Couldn't create name: Name needs to be at least 3 characters.", "denied")]
    public void ARefusedNameIsSaidAndNeverReachesTheBackEnd(string typed, string prompt, string? sound)
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown();
        var prompts = g.Prompts();
        // Login and arrival have played sounds already, so only those after this count belong to
        // the refusal.
        int playedBefore = g.Audio.Played.Count;
        g.Town.Text_GangName.Text = typed;
        // The half second gives a request or a second prompt time to turn up, so the checks that
        // there was none mean something.
        g.Play("click ButtonClick_CreateGangName", "wait 0.5");

        Assert.Equal(new[] { prompt }, prompts);
        var played = g.Audio.Played.Skip(playedBefore).Where(c => c.Length > 0).ToArray();
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, played);
        Assert.DoesNotContain("UpdateDisplayName", g.Backend.Received);
        Assert.True(g.Town.GangNameWindow.IsShown);
        Assert.Equal("", Manager_GameState.Instance.DisplayName);
    }

    /// <summary>
    /// "Joe" is the shortest length allowed. "_Google" is refused only at the end of a name, so
    /// "The_Google Riders", with more text after it, goes through.
    /// </summary>
    [Theory]
    [InlineData("Joe")]
    [InlineData("The_Google Riders")]
    [InlineData("Hancock Gang")]
    public void AnAcceptedNameGoesToTheBackEndAndTheWindowClosesWhenItIsTaken(string typed)
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown();
        var prompts = g.Prompts();
        // Everything after the widget's name is typed, spaces included.
        g.Play("type Text_GangName " + typed, "click ButtonClick_CreateGangName");
        Assert.Contains("confirm", g.Audio.Played);
        // The window waits for the back-end's answer, so frames are run until it closes, for three
        // seconds at most.
        Assert.True(g.Host.RunUntil(() => !g.Town.GangNameWindow.IsShown, 3f), "the window stayed");
        Assert.Equal(typed, Manager_GameState.Instance.DisplayName);
        Assert.Empty(prompts);
        Assert.Contains("UpdateDisplayName", g.Backend.Received);

        // Back in town with the name taken: not asked again.
        g.Reenter(0);
        Assert.False(g.Town.GangNameWindow.IsShown);
    }

    [Fact]
    public void ANameTakenByAnotherGangKeepsTheWindowOpen()
    {
        var g = new TownGame();
        // A second account owns the name before the login, so the refusal can only come from the
        // back-end and not from the window's own checks.
        g.Backend.SetDisplayNameForTests(g.Backend.CreateAccountForTests("device-2"), "Dalton Boys");
        g.SeedFirstHire();
        g.LogInToTown();
        var prompts = g.Prompts();
        g.Play("type Text_GangName Dalton Boys", "click ButtonClick_CreateGangName", "wait 0.5");
        Assert.Equal(new[] { "Name unavailable: Name is already picked by another player." }, prompts);
        Assert.True(g.Town.GangNameWindow.IsShown);
        // The refused name must not be kept as the gang's own, and the window stays up for another
        // try.
        Assert.Equal("", Manager_GameState.Instance.DisplayName);
    }

    [Fact]
    public void ATownFightHidesTheTownUntilItIsWon()
    {
        var g = new TownGame();
        g.SeedFirstHire();
        // An armed cowboy is needed, as no town fight is due without one.
        g.SeedCowboy("a1", armed: true);
        g.LogInToTown("Wild Bunch");
        var fights = Manager_Fight.Instance.TownFights;
        Assert.NotEmpty(fights);
        var due = fights[0];
        // Leaves exactly one fight unfinished, so no other can be the one that hides the town.
        foreach (var fight in fights) fight.IsFinished = fight != due;
        Manager_Fight.Instance.ZoneIndex = due.ZoneTrigger;
        g.Events.GameStateEvents.NewGameState(GameState.Town);
        // Three seconds pass instead of one frame, to catch a town that opens late.
        g.Host.RunFor(3f);
        Assert.False(g.Town.IsShown);

        due.IsFinished = true;
        g.Events.GameStateEvents.NewGameState(GameState.Town);
        Assert.True(g.Host.RunUntil(() => g.Town.IsShown && !g.Town.IsChanging, 10f));
    }

    [Fact]
    public void ATownFightIsNotDueWhileNoCampCowboyIsArmed()
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.SeedCowboy("u1");
        g.LogInToTown("Wild Bunch");
        var due = Manager_Fight.Instance.TownFights[0];
        Manager_Fight.Instance.ZoneIndex = due.ZoneTrigger;
        // Raised directly and not through Reenter, which would mark the fights as finished and
        // leave nothing to test.
        g.Events.GameStateEvents.NewGameState(GameState.Town);
        Assert.True(g.Host.RunUntil(() => g.Town.IsShown && !g.Town.IsChanging, 10f));
        Assert.False(Manager_Fight.Instance.IsTownFight());
        Assert.False(UI_Fight.Instance.IsShown);
        // The fight was passed over, not used up, so it can still come once someone is armed.
        Assert.False(due.IsFinished);
    }

    [Fact]
    public void TheTownOpensOnlyOnceTheCameraHasArrivedAndGoesTheMomentItIsLeft()
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown("Wild Bunch");
        g.Play("click ButtonClick_Camp", "wait-state Camp");
        Assert.False(g.Town.IsShown);
        // The camera has to come to rest at the camp first, so that the way back is a full trip.
        Assert.True(g.Host.RunUntil(() => !Player_Camera.Instance.CameraMoving, 10f));

        g.Events.GameStateEvents.NewGameState(GameState.Town);
        int movingFrames = 0;
        while (!g.Town.IsShown)
        {
            // Sampled before the frame, so a frame counts as moving when the camera was on its way
            // as it began.
            bool moving = Player_Camera.Instance.CameraMoving;
            g.Host.Frame();
            if (moving) movingFrames++;
            Assert.False(g.Town.IsShown && Player_Camera.Instance.CameraMoving, "the town showed while the camera travelled");
            Assert.True(movingFrames < 2000, "the town never opened");
        }
        // Guards the test itself: with a camera that hardly moves, the check in the loop would
        // hold without proving anything.
        Assert.True(movingFrames > 10, "the camera did not travel, so this shows nothing");
    }

    [Fact]
    public void TheTownWalkScriptReachesTheCampByTabsAlone()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "drive", "town-walk.drive"));
        // A request-state line would jump straight to a state, and the script is meant to get
        // there by pressing tabs.
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("request-state", StringComparison.Ordinal));
        // Starts without an accepted agreement and with the hub's default options, unlike
        // TownGame, which presets both.
        var t = new TestGame(agreed: false, options: new HubOptions());
        var driver = new GameDriver(t.Game, t.Input, lines, stepTimeout: TimeSpan.FromSeconds(10));
        Assert.True(HeadlessRun.Run(t.Host, driver, quitAfter: 600, TextWriter.Null) == 0, driver.Failure);
        // The checks below go through static instances, so this game is made the current one
        // first.
        t.Game.MakeCurrent();
        Assert.Equal(GameState.Camp, t.States.CurrentGameState);
        Assert.Equal("Doc's Riders", t.States.DisplayName);
        Assert.Single(Manager_Camp.Instance.OwnedCharacters);
        Assert.False(UI_Town.Instance.GangNameWindow.IsShown);
    }

    /// <summary>
    /// The first value is the building's name in the scene, which can differ from its title: the
    /// "Hotel" carries the Hall of Fame's sign. The number is the depth, in the building's own
    /// space, that the sign must stand in front of.
    /// </summary>
    [Theory]
    [InlineData("Saloon", "Saloon", 4.25f)]
    [InlineData("Sheriff", "Sheriff", 3.75f)]
    [InlineData("ArmsDealer", "Arms Dealer", 3.75f)]
    [InlineData("Gunsmith", "Gunsmith", 3.75f)]
    [InlineData("Hotel", "Hall of Fame", 3.75f)]
    [InlineData("Stable", "Stable", 4.1f)]
    public void EachBuildingsHangingSignCarriesItsNameAndReadsFromTheTownsCameraPlace(string building, string title, float frontOfWalls)
    {
        var g = new TownGame();
        g.LogInToTown();
        var game = g.Host.Game;
        // Only an object directly under "Town" counts, and Single fails if there are two of that
        // name.
        var house = game.Scene.All().Single(o => o.Name == building && o.Parent?.Name == "Town");
        Assert.Equal(title, house.FindChild("Sign")?.Text);
        var board = Assert.Single(game.Scene.All(), o => o.Name == "Board" && o.Parent?.Name == "StreetSign" && o.Text == title);

        // Clear of the building: every corner stands in front of its walls.
        Assert.True(Matrix4x4.Invert(house.WorldMatrix, out var toHouse));
        foreach (var (x, y) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f) })
        {
            // The board is a unit box, so its front corners lie at plus or minus 0.5 with z at
            // 0.5. They go to world space and then into the building's own space, where Z can be
            // compared whichever way the building faces.
            var corner = Vector3.Transform(Vector3.Transform(new Vector3(x, y, 0.5f), board.WorldMatrix), toHouse);
            Assert.True(corner.Z > frontOfWalls, $"a corner of the {title} sign is inside the building ({corner})");
        }

        // Seen from the town's camera place: turned toward it, within the picture and tall enough to read.
        var camera = game.Camera;
        Assert.True(Vector3.Distance(TownScenery.TownCameraPosition, camera.Position) < 1f, "the camera is not at the town's place");
        var centre = board.Position;
        // Both directions have length one, so a product above 0.7 means the sign is turned at most
        // about 45 degrees away from the camera.
        Assert.True(Vector3.Dot(board.Forward, Vector3.Normalize(camera.Position - centre)) > 0.7f, "the sign is turned away from the town's camera place");
        var display = g.Services.Display;
        // Projects the middle of the board's upper and lower front edges; the distance between the
        // two points is its height on screen.
        var top = camera.WorldToScreen(Vector3.Transform(new Vector3(0, 0.5f, 0.5f), board.WorldMatrix), display);
        var bottom = camera.WorldToScreen(Vector3.Transform(new Vector3(0, -0.5f, 0.5f), board.WorldMatrix), display);
        Assert.NotNull(top);
        Assert.NotNull(bottom);
        Assert.InRange(top!.Value.X, 0, display.Width);
        Assert.InRange(top.Value.Y, 0, display.Height * 0.78f); // above the tab bar
        // Screen Y grows downwards, so bottom minus top is positive; below 18 pixels the sign
        // counts as unreadable.
        Assert.True(bottom!.Value.Y - top.Value.Y >= 18, $"the {title} sign is {bottom.Value.Y - top.Value.Y:0} pixels tall");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void EveryTabStaysOnScreenBesideTheNextWhateverTheWindowsShape(int width, int height)
    {
        var g = new TownGame();
        g.SeedFirstHire();
        g.LogInToTown("Wild Bunch");
        // The window is resized after the town has opened, so the layout has to follow the change.
        // Three frames give it time to do so.
        g.Services.Display.Width = width;
        g.Services.Display.Height = height;
        g.Host.Frames(3);
        // Tab rectangles are in canvas units, so they are held against the canvas width and not
        // the window's pixel width.
        float canvasWidth = g.Host.Game.Ui.CanvasSize.X;
        var rects = g.Town.Tabs_Town.Select(a => a.Tab.TabButton.Rect).ToList();
        foreach (var r in rects)
        {
            Assert.InRange(r.X, 0, canvasWidth);
            Assert.InRange(r.X + r.Width, 0, canvasWidth);
            Assert.True(r.Width >= 90, $"a tab is {r.Width:0} wide");
        }
        // Relies on Tabs_Town being listed from left to right. Tabs may touch: one at 100 with a
        // width of 90 allows the next at 190.
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].X >= rects[i - 1].X + rects[i - 1].Width, "two tabs overlap");
        // A hint has to be as wide as its tab, so at narrow window shapes it neither leaves part
        // of the tab bare nor reaches over the next one.
        foreach (var access in g.Town.Tabs_Town.Where(a => a.Tab.ShowsHint))
            Assert.Equal(access.Tab.TabButton.Rect.Width, access.Tab.UninteractableHintObject.Rect.Width);
    }
}
