namespace Brassmoor.Progression;

/// <summary>
/// What a line's script text does: every line (or, with <see cref="DialogueEndActivation"/>, only a
/// conversation's end) whose script equals <see cref="ScriptMessage"/> runs the operations in order.
/// </summary>
public sealed class DialogueScriptMessageSetting
{
    public string ScriptMessage { get; init; } = "";
    public List<Operation> OperationsOnMessage { get; init; } = new();
    public bool DialogueEndActivation { get; init; }
}
