/*
 * Listens for ended conversations from Start on and tries the signal on a match.
 */
namespace Brassmoor.Progression;

/// <summary>Fires when the conversation <see cref="DialogueToTrack"/> ends.</summary>
public sealed class Signal_DialogueFinish : Signal
{
    public Scriptable_Dialogue? DialogueToTrack { get; init; }

    protected override void Start()
    {
        base.Start();
        Events.DialogueEvents.OnDialogueEnd += ended =>
        {
            // Compared by ID, not by reference; with no conversation set, nothing matches.
            if (DialogueToTrack != null && ended.ID == DialogueToTrack.ID) TrySignal();
        };
    }
}
