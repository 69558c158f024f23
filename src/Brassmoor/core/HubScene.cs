namespace Brassmoor.Core;

/// <summary>
/// The hub scene: the 3D world, every manager and every screen. Loading builds the world step by step;
/// activation creates every hub object from <see cref="Parts"/>, in its order (first pass, the event hub
/// first), and then lets each subscribe (second pass).
/// </summary>
public sealed class HubScene
{
    readonly Game m_game;
    readonly HubOptions m_options;
    readonly TownScenery m_scenery;
    readonly ContentLoader m_content;

    public HubScene(Game game, HubOptions options)
    {
        m_game = game;
        m_options = options;
        m_scenery = new TownScenery(game.Scene);
        m_content = new ContentLoader(game.Services.ContentFolder);
    }

    public SceneLoad BeginLoad() => new(LoadSteps(), Activate);

    IEnumerable<(string, Action)> LoadSteps()
    {
        // A broken content file stops the load with a ContentException naming the file, asset and fault.
        foreach (var step in m_content.Steps()) yield return step;
        foreach (var step in m_scenery.Steps()) yield return step;
        // The game's sounds are made in code; where they can be heard, making them all starts now.
        if (m_game.Services.Audio.IsAvailable) yield return ("band's instruments", () => SoundBank.StartMaking());
    }

    /// <summary>Loads and activates at once (tests and tools).</summary>
    public void Build()
    {
        var load = BeginLoad();
        load.Activate();
    }

    /// <summary>
    /// One step of the hub's making: the class it makes and how. <see cref="Make"/> returns what it made (or
    /// found made), already added to the game; only a step of the scene's own structures may make nothing.
    /// </summary>
    public sealed record Part(Type Type, Func<HubScene, GameBehaviour?> Make)
    {
        public static Part Of<T>(Func<HubScene, T?> make) where T : GameBehaviour => new(typeof(T), hub => make(hub));
    }

    /// <summary>
    /// Every manager and screen of the hub, in the order they are made: the event hub first, the state machine
    /// last. Each singleton class of the game is here exactly once (a test holds the game to that), so a
    /// manager is never missing by accident; whoever asks for one that is not here gets an error naming it.
    /// </summary>
    public static IReadOnlyList<Part> Parts { get; } = new[]
    {
        Part.Of(h => h.Add(new Manager_GameEvents())),
        Part.Of(h =>
        {
            var content = h.m_content.Result;
            var registry = h.Add(new Manager_Persistance(content));
            ItemIcons.Register(h.m_game.Icons, content);
            return registry;
        }),
        // The gang's managers come before the save store, so that they have subscribed to its fetch by
        // the time a developer start announces one.
        Part.Of(h => h.Add(new Manager_Inventory())),
        Part.Of(h => h.Add(new Manager_Camp { CowboySpots = h.m_scenery.CampCowboySpots, HorseSpots = h.m_scenery.CampHorseSpots })),
        // The camp's pooled cowboys bring the physics world and the fight roster into being as they are made;
        // these steps find them (and would make them, were the camp to make none).
        Part.Of(h => PhysicsWorld.For(h.m_game)),
        Part.Of(h => CombatRoster.For(h.m_game)),
        Part.Of(h => h.Add(new Manager_Tents { TentObjects = h.m_scenery.CampTents })),
        Part.Of(h => h.Add(new Manager_Saloon { OfferSpots = h.m_scenery.SaloonOfferSpots })),
        Part.Of(h => h.Add(new UI_Saloon())),
        Part.Of(h => h.Add(new Manager_Stable { StallSpots = h.m_scenery.StableStallSpots })),
        Part.Of(h => h.Add(new UI_Stable())),
        Part.Of(h => h.Add(new UI_Camp())),
        Part.Of(h => h.Add(new UI_CharacterInfo())),
        Part.Of(h => h.Add(new UI_HorseInfo())),
        Part.Of(h => h.Add(new UI_Inventory())),
        Part.Of(h => h.Add(new UI_Gunsmith { CelebrationPoint = h.m_scenery.GunsmithAnvilTop })),
        Part.Of(h => h.Add(new Manager_ArmsDealer { BoxSpots = h.m_scenery.WeaponBoxSpots })),
        Part.Of(h => h.Add(new UI_ArmsDealer())),
        Part.Of(h => h.Add(new UI_Town())),
        Part.Of(h =>
        {
            var content = h.m_content.Result;
            return h.Add(new Manager_Dialogue
            {
                DialogueDataBase = content.DialogueDataBase, DialogueScriptMessages = content.DialogueScriptMessages.ToList(),
                TownFightDialogues = content.TownFightDialogues.ToList(),
            });
        }),
        Part.Of(h => h.Add(new UI_Dialogue())),
        Part.Of(h => h.Add(new Manager_ActivityTracker())),
        // The starting gift and the first hire are the game's own triggers and are placed in every start; the
        // tutorial's are left out of simulated fights, developer starts and tests of one screen.
        Part.Of(h => h.Add(new SignalBoard { Definitions = h.m_content.Result.Signals, TutorialTriggers = h.m_options.Triggers && !h.m_options.OverrideGameState })),
        Part.Of(h => h.Add(new Manager_Fight())),
        // The sheriff reads the saved game after the fight manager and the camp: its board and quests are of
        // the zone reached and the gang as restored.
        Part.Of(h => h.Add(new Manager_Sheriff
        {
            PriceRefreshBountiesFirst = h.m_content.Result.BountyRefreshPrices[0],
            PriceRefreshBountiesSecond = h.m_content.Result.BountyRefreshPrices[1],
            PriceRefreshBountiesThird = h.m_content.Result.BountyRefreshPrices[2],
        })),
        Part.Of(h => h.Add(new UI_Sheriff { QuestContent = h.m_content.Result.QuestLists })),
        Part.Of(h =>
        {
            Manager_FightLocations.Build(h.m_game);
            return Manager_FightLocations.For(h.m_game);
        }),
        Part.Of(h => Manager_Town.For(h.m_game)),
        Part.Of(h => h.Add(new Manager_Saving())),
        Part.Of(h =>
        {
            var camera = h.Add(new Player_Camera());
            h.PlaceCamera(camera);
            camera.CameraLocationsSaloon.AddRange(Manager_Saloon.Instance.CameraLocations);
            h.PlaceWalks(camera);
            camera.LoadFlights(h.m_game.Services.ContentFolder, TownScenery.BuildingBoxes(h.m_scenery.Town));
            return camera;
        }),
        Part.Of(h => h.Add(new UI_MainMenu())),
        Part.Of(h => h.Add(new UI_PrivacyPolicy())),
        Part.Of(h => h.Add(new UI_Login())),
        Part.Of(h => h.Add(new UI_SponsorCard())),
        Part.Of(h => h.Add(new UI_ScreenPrompt())),
        Part.Of(h => h.Add(new UI_ConfirmationBox())),
        Part.Of(h => h.Add(new Manager_Options())),
        Part.Of(h => h.Add(new UI_Banner())),
        Part.Of(h => h.Add(new UI_Options())),
        Part.Of(h => h.Add(new Manager_Ads())),
        Part.Of(h => h.Add(new UI_Loading())),
        Part.Of(h => h.Add(new UI_Fade())),
        Part.Of(h => h.Add(new Audio_EventSounds())),
        Part.Of(h => h.Add(new Audio_GameState())),
        Part.Of(h => h.AddCampFire()),
        Part.Of(h => h.Add(new UI_CampaignMap())),
        Part.Of(h => h.Add(new UI_HallOfFame())),
        Part.Of(h => h.Add(new UI_Wilderness())),
        Part.Of(h => h.Add(new UI_Story())),
        Part.Of(h => h.Add(new UI_FightBrief())),
        Part.Of(h => h.Add(new UI_Fight())),
        // The state machine comes last, so that when the saved game has been read every other manager
        // has restored itself before the town is entered.
        Part.Of(h => h.Add(new Manager_GameState
        {
            OverrideGameState = h.m_options.OverrideGameState,
            OverrideState = h.m_options.OverrideState,
        })),
    };

    T Add<T>(T behaviour) where T : GameBehaviour => m_game.Add(behaviour);

    void Activate()
    {
        var game = m_game;
        game.MakeCurrent();

        // First pass: every hub object exists (and registers) before any subscribes.
        foreach (var part in Parts)
        {
            var made = part.Make(this);
            if (made == null)
            {
                if (typeof(ISingleton).IsAssignableFrom(part.Type)) throw new InvalidOperationException($"The hub made no {part.Type.Name}.");
                continue;
            }
            if (made.GetType() != part.Type) throw new InvalidOperationException($"The hub's {part.Type.Name} step made a {made.GetType().Name}.");
            // A singleton made twice is destroyed before it wakes: here that is a step listed twice, or one made too early.
            if (made.IsDestroyed) throw new InvalidOperationException($"The hub made a second {part.Type.Name}; each is made by one step only.");
        }

        // Second pass: subscriptions.
        game.RunStartPass();
    }

    void PlaceCamera(Player_Camera camera)
    {
        var places = m_scenery.CameraPlaces;
        SceneObject? P(string name) => places.FindChild(name);
        camera.CameraLocationMainMenu = P("CameraLocationMainMenu");
        camera.CameraLocationTown = P("CameraLocationTown");
        camera.CameraLocationCamp = P("CameraLocationCamp");
        camera.CameraLocationCampaignMap = P("CameraLocationCampaignMap");
        camera.CameraLocationStory = P("CameraLocationStory");
        camera.CameraLocationWilderness = P("CameraLocationWilderness");
        camera.CameraLocationSheriff = P("CameraLocationSheriff");
        camera.CameraLocationArmsDealer = P("CameraLocationArmsDealer");
        camera.CameraLocationArmsDealerWeapons = P("CameraLocationArmsDealerWeapons");
        camera.CameraLocationGunsmith = P("CameraLocationGunsmith");
        camera.CameraLocationHallOfFame = P("CameraLocationHallOfFame");
        if (P("CameraLocationStable0") is { } stable) camera.CameraLocationsStable.Add(stable);
    }

    /// <summary>The walks back to the town: from the saloon's first place and the stable's, through a place between, to the town's.</summary>
    void PlaceWalks(Player_Camera camera)
    {
        if (camera.CameraLocationTown is not { } town) return;
        void Walk(SceneObject? from, List<SceneObject> walk, string name, (Vector3 At, Vector3 LookAt)? through = null)
        {
            if (from == null) return;
            var between = m_game.Scene.Create(name, m_scenery.CameraPlaces);
            between.Position = Vector3.Lerp(from.Position, town.Position, 0.5f) + new Vector3(0, 1f, 0);
            between.Rotation = Quaternion.Slerp(from.Rotation, town.Rotation, 0.5f);
            if (through is { } p) (between.Position, between.Rotation) = (p.At, Look.At(p.At, p.LookAt));
            walk.Add(between);
            walk.Add(town);
        }
        // Out through the saloon's doors into the street, looking up it, before rising back over the town.
        Walk(camera.CameraLocationsSaloon.Count > 0 ? camera.CameraLocationsSaloon[0] : null, camera.CameraLocationsSaloonGoBack, "CameraLocationSaloonGoBack0",
            (new Vector3(0.3f, 3.2f, 1.5f), new Vector3(2.5f, 1.8f, 12)));
        Walk(camera.CameraLocationsStable.Count > 0 ? camera.CameraLocationsStable[0] : null, camera.CameraLocationsStableGoBack, "CameraLocationStableGoBack0");
    }

    /// <summary>The camp's fire burns only while the gang is at camp.</summary>
    Global_GameStateStructure? AddCampFire() =>
        m_scenery.Camp.FindChild("Fire") is { } fire
            ? Add(new Global_GameStateStructure(fire, GameState.Camp, GameState.CampCowboys, GameState.CampHorses,
                GameState.Campaign, GameState.Story, GameState.Wilderness) { ActiveDuringTownFight = false })
            : null;
}
