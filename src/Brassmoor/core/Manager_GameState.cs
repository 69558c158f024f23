namespace Brassmoor.Core;

/// <summary>
/// Where the player is, and the road from launch to the town. Any part asks for a place by raising
/// <see cref="Events_GameStates.NewGameState"/>; once the privacy policy is agreed this applies it and
/// every screen and scene object decides from <see cref="CurrentGameState"/> whether it shows.
/// </summary>
public sealed class Manager_GameState : Singleton<Manager_GameState>
{
    /// <summary>Developer start: skip the main menu, start in <see cref="OverrideState"/>, no saving, no loading screen.</summary>
    public bool OverrideGameState { get; set; }

    public GameState OverrideState { get; set; } = GameState.Town;

    /// <summary>The state that was left; follows the current state only while the camera stands still.</summary>
    public GameState LastGameState { get; private set; }

    public GameState CurrentGameState { get; private set; }

    bool m_mainMenuInitiated;

    // ---- Login ----

    /// <summary>The logged-in player's back-end identifier.</summary>
    public string UserPlayfabID { get; set; } = "";

    /// <summary>The account's display name within the game (the gang name); empty when it has none.</summary>
    public string DisplayName { get; set; } = "";

    /// <summary>The back-end title identifier set when none is configured.</summary>
    public string DefaultTitleId { get; set; } = "B7A55";

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    /// <summary>The banner's title for a state.</summary>
    public static string GameStateNameString(GameState state) => state switch
    {
        GameState.Saloon => "Saloon",
        GameState.Camp => "Camp",
        GameState.Town => "Town",
        GameState.Campaign => "Map",
        GameState.Fight => "Fight",
        GameState.CampCowboys => "Cowboys",
        GameState.Sheriff => "Sheriff",
        GameState.MainMenu => "Main Menu",
        GameState.HallOfFame => "Hall of Fame",
        _ => "",
    };

    protected override void Awake()
    {
        // The developer log is not part of the game.
        Log.Enabled = false;
    }

    protected override void Start()
    {
        StartRoutine(InitiateLogin());
    }

    protected override void Update()
    {
        if (!m_mainMenuInitiated && !OverrideGameState)
        {
            SetGameState(GameState.MainMenu);
            m_mainMenuInitiated = true;
        }

        if (Game.Services.Input.KeyPressed(Key.Escape)) Events.GameStateEvents.EscapePress();

        if (LastGameState != CurrentGameState && !CameraMoving()) LastGameState = CurrentGameState;
    }

    static bool CameraMoving() => Player_Camera.InstanceOrNull?.CameraMoving == true;

    static bool PrivacyPolicyAgreed() => UI_PrivacyPolicy.InstanceOrNull?.PrivacyPolicyAgreed ?? true;

    IEnumerator<Wait?> InitiateLogin()
    {
        while (!PrivacyPolicyAgreed()) yield return Wait.Frame;

        Events.GameStateEvents.OnNewGameState += SetGameState;
        StartLogin();
        if (Manager_Saving.InstanceOrNull is { } saving) saving.OnFetchSaveDataComplete += SavingFetched;
        if (string.IsNullOrEmpty(Game.Backend.TitleId)) Game.Backend.TitleId = DefaultTitleId;
        if (OverrideGameState) SetGameState(OverrideState);
    }

    /// <summary>Starts the login once the policy is agreed (the login window takes over on the desktop).</summary>
    void StartLogin()
    {
    }

    /// <summary>Enters <paramref name="newState"/> and tells every screen; entering the current state tells them again.</summary>
    public void SetGameState(GameState newState)
    {
        CurrentGameState = newState;
        Events.GameStateEvents.GameStateIsSet();
        Log.Info("Game state set to: " + newState);
    }

    void SavingFetched()
    {
        if (!OverrideGameState) Events.GameStateEvents.NewGameState(GameState.Town);
    }
}
