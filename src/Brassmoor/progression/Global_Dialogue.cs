namespace Brassmoor.Progression;

/// <summary>A scene object through which scripted operations start a conversation.</summary>
public class Global_Dialogue : GameBehaviour
{
    public Scriptable_Dialogue? DialogueToStart { get; set; }

    public void StartDialogue(Scriptable_Dialogue dialogue)
    {
        DialogueToStart = dialogue;
        Manager_Dialogue.Instance.StartDialogue(dialogue);
    }
}
