/*
 * Relays two story signals; the gang name is not passed, but the ended dialogue is.
 */
namespace Brassmoor.Core;

public sealed class Events_Signals
{
    public event Action OnGangNameSet = delegate { };
    public event Action<Global_Dialogue> OnDialogueEnd = delegate { };

    public void GangNameSet() => OnGangNameSet();
    public void DialogueEnd(Global_Dialogue dialogue) => OnDialogueEnd(dialogue);
}
