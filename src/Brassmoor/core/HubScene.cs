namespace Brassmoor.Core;

/// <summary>
/// The hub scene: the 3D world, every manager and every screen. Loading builds the world step by step;
/// activation creates every hub object (first pass, the event hub first) and then lets each subscribe
/// (second pass).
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
    }

    /// <summary>Loads and activates at once (tests and tools).</summary>
    public void Build()
    {
        var load = BeginLoad();
        load.Activate();
    }

    void Activate()
    {
        var game = m_game;
        game.MakeCurrent();

        // First pass: every hub object exists (and registers) before any subscribes.
        game.Add(new Manager_GameEvents());
        var content = m_content.Result;
        game.Add(new Manager_Persistance(content));
        ItemIcons.Register(game.Icons, content);
        // The gang's managers come before the save store, so that they have subscribed to its fetch by
        // the time a developer start announces one.
        game.Add(new Manager_Inventory());
        game.Add(new Global_StartingGift());
        game.Add(new Manager_Camp { CowboySpots = m_scenery.CampCowboySpots, HorseSpots = m_scenery.CampHorseSpots });
        game.Add(new Manager_Tents { TentObjects = m_scenery.CampTents });
        var saloon = game.Add(new Manager_Saloon { OfferSpots = m_scenery.SaloonOfferSpots });
        game.Add(new UI_Saloon());
        game.Add(new Manager_Fight());
        Manager_FightLocations.Build(game);
        game.Add(new Manager_Saving());
        var camera = game.Add(new Player_Camera());
        game.Add(new UI_MainMenu());
        game.Add(new UI_PrivacyPolicy());
        game.Add(new UI_Login());
        game.Add(new UI_SponsorCard());
        game.Add(new UI_ScreenPrompt());
        game.Add(new UI_ConfirmationBox());
        game.Add(new Manager_Ads());
        game.Add(new UI_Loading());
        game.Add(new UI_Fade());
        PlaceCamera(camera);
        camera.CameraLocationsSaloon.AddRange(saloon.CameraLocations);
        AddStructures(game);
        // The state machine comes last, so that when the saved game has been read every other manager
        // has restored itself before the town is entered.
        game.Add(new Manager_GameState
        {
            OverrideGameState = m_options.OverrideGameState,
            OverrideState = m_options.OverrideState,
        });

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

    void AddStructures(Game game)
    {
        // The camp's fire burns only while the gang is at camp.
        if (m_scenery.Camp.FindChild("Fire") is { } fire)
            game.Add(new Global_GameStateStructure(fire, GameState.Camp, GameState.CampCowboys, GameState.CampHorses,
                GameState.Campaign, GameState.Story, GameState.Wilderness) { ActiveDuringTownFight = false });
    }
}
