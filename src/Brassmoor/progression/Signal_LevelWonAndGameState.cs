namespace Brassmoor.Progression;

/// <summary>
/// Fires once a progress mark is passed (a campaign zone and fight, or a story chapter) and the game is in one
/// of <see cref="SignalOnGameStates"/>: a mark reached in a fight fires it at the first later visit to one of
/// them, and a mark already passed in the saved progress at the first visit after loading.
/// </summary>
public sealed class Signal_LevelWonAndGameState : Signal
{
    public List<GameState> SignalOnGameStates { get; init; } = new();
    public bool CheckChapterInsteadOfZone { get; init; }
    public int SignalOnZone { get; init; }
    public int SignalOnFight { get; init; }
    public bool FightFinished { get; private set; }
    public bool GameStateCorrect { get; private set; }
    public bool EnableDebug { get; init; }

    protected override void Start()
    {
        base.Start();
        Events.FightEvents.OnPlayerWin += CheckWinSignal;
        Manager_Fight.Instance.OnSaveSetupFinished += CheckWinSignal;
        Events.GameStateEvents.OnGameStateIsSet += CheckLocationSignal;
    }

    public void CheckWinSignal()
    {
        if (!CanGiveSignal()) return;
        var fight = Manager_Fight.Instance;
        if (CheckChapterInsteadOfZone) { if (fight.CurrentStoryChapterIndex > SignalOnZone) FightFinished = true; }
        else if (fight.CurrentZoneIndex > SignalOnZone || (fight.CurrentZoneIndex == SignalOnZone && fight.CurrentFightIndex >= SignalOnFight))
            FightFinished = true;
        GameStateCorrect = SignalOnGameStates.Contains(Manager_GameState.Instance.CurrentGameState);
        if (EnableDebug) Log.Info($"Trigger {SignalAsset?.ID}: mark passed {FightFinished}, place right {GameStateCorrect}");
        if (FightFinished && GameStateCorrect) DoSignal();
    }

    public void CheckLocationSignal()
    {
        if (!CanGiveSignal()) return;
        GameStateCorrect = SignalOnGameStates.Contains(Manager_GameState.Instance.CurrentGameState);
        if (GameStateCorrect && FightFinished) DoSignal();
    }
}
