/*
 * Signals a conversation's start without saying which one; only the end passes the dialogue to
 * handlers.
 */
namespace Brassmoor.Core;

public sealed class Events_Dialogue
{
    public event Action OnDialogueStart = delegate { };
    public event Action<Scriptable_Dialogue> OnDialogueEnd = delegate { };

    public void DialogueStart() => OnDialogueStart();
    public void DialogueEnd(Scriptable_Dialogue dialogue) => OnDialogueEnd(dialogue);
}
