namespace Brassmoor.Core;

/// <summary>Plays an object's "Start" animation whenever its state is entered.</summary>
public sealed class Global_GameStateAnimation : GameBehaviour
{
    public Global_GameStateAnimation(GameState animationOnState, Animator animationToPlay)
    {
        AnimationOnState = animationOnState;
        AnimationToPlay = animationToPlay;
    }

    public GameState AnimationOnState { get; }
    public Animator AnimationToPlay { get; }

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
        if (Manager_GameState.Instance.CurrentGameState == AnimationOnState) AnimationToPlay.SetTrigger("Start");
    }
}
