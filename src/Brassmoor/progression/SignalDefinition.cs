namespace Brassmoor.Progression;

/// <summary>One authored trigger as the signals file describes it, before it is placed in the game.</summary>
public sealed class SignalDefinition
{
    public string Kind { get; init; } = "";
    public Scriptable_Signal? Asset { get; init; }

    /// <summary>A tutorial trigger (the default); one that is not is part of the game's own rules and is placed in every start.</summary>
    public bool Tutorial { get; init; } = true;
    public int Amount { get; init; } = 1;
    public Scriptable_Dialogue? Dialogue { get; init; }
    public GameState State { get; init; }
    public List<GameState> States { get; init; } = new();
    public bool CheckChapterInsteadOfZone { get; init; }
    public int Zone { get; init; }
    public int Fight { get; init; }
    public int StoryIndex { get; init; }
    public List<string> Signals { get; init; } = new();
    public List<Operation> OperationsOnSignalAndStartup { get; init; } = new();
    public List<Operation> OperationsOnSignalOneShot { get; init; } = new();
}
