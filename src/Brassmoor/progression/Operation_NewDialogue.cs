namespace Brassmoor.Progression;

/// <summary>Starts a conversation through a scene's dialogue object (the dialogue manager's own when none is given).</summary>
public sealed class Operation_NewDialogue : Operation
{
    public Scriptable_Dialogue? NewDialogue { get; init; }
    public Global_Dialogue? AssignInScene { get; set; }

    public override void DoOperation()
    {
        if (NewDialogue == null) return;
        (AssignInScene ?? Manager_Dialogue.Instance.SceneDialogue).StartDialogue(NewDialogue);
    }
}
