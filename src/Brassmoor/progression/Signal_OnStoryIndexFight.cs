/*
 * Checks every game state change, from Start on, against the fight manager's current fight type
 * and chapter, and tries the signal when all conditions hold.
 */
namespace Brassmoor.Progression;

/// <summary>Fires when a story fight of chapter <see cref="SignalOnStoryIndex"/> begins.</summary>
public sealed class Signal_OnStoryIndexFight : Signal
{
    public int SignalOnStoryIndex { get; init; }

    protected override void Start()
    {
        base.Start();
        Events.GameStateEvents.OnGameStateIsSet += () =>
        {
            var fight = Manager_Fight.Instance;
            // The chapter must match exactly, so a story fight of a later chapter does not count.
            if (Manager_GameState.Instance.CurrentGameState == GameState.Fight && fight.CurrentFightType == Manager_Fight.FightTypeSetting.Story
                && fight.CurrentStoryChapterIndex == SignalOnStoryIndex)
                TrySignal();
        };
    }
}
