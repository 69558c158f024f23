namespace Brassmoor.Core;

/// <summary>Shows a scene structure in certain states only, once the camera has arrived.</summary>
public sealed class Global_GameStateStructure : GameBehaviour
{
    public Global_GameStateStructure(SceneObject structure, params GameState[] activeOnStates)
    {
        Structure = structure;
        ActiveOnStates = activeOnStates.ToList();
    }

    public List<GameState> ActiveOnStates { get; }
    public SceneObject Structure { get; }
    public bool ActiveDuringTownFight { get; set; } = true;
    public bool InstantActivation { get; set; }

    protected override void Start()
    {
        Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += OnStateSet;
    }

    protected override void OnDestroy()
    {
        // Destroyed with the game, the event hub may have gone first.
        Manager_GameEvents.InstanceOrNull?.GameStateEvents.OnGameStateIsSet -= OnStateSet;
    }

    void OnStateSet()
    {
        bool show = Manager_Fight.Instance.IsTownFight()
            ? ActiveDuringTownFight
            : ActiveOnStates.Contains(Manager_GameState.Instance.CurrentGameState);
        if (InstantActivation && show)
        {
            Structure.SetActive(true);
            return;
        }
        StartRoutine(ApplyLater(show));
    }

    IEnumerator<Wait?> ApplyLater(bool show)
    {
        yield return Wait.Seconds(0.1f);
        // A game without a camera (a test takes it away) has nothing moving.
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;
        Structure.SetActive(show);
    }
}
