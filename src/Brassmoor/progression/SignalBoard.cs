/*
 * Builds the live triggers from their definitions and lets them be looked up by save key. Awake
 * works in two passes: it filters the definitions, makes and places a trigger for each, then uses
 * Find to link every combo to the triggers it waits for. The definitions and the tutorial switch
 * are init-only and read in Awake, so they have to be given when the board is created.
 */
namespace Brassmoor.Progression;

/// <summary>The game's authored one-time triggers, placed in the game from the signals file when the hub is built.</summary>
public sealed class SignalBoard : Singleton<SignalBoard>
{
    /// <summary>
    /// Filled in Awake in the order of the filtered definitions; the combo pass relies on both
    /// lists sharing the same index.
    /// </summary>
    readonly List<Signal> m_signals = new();

    public List<SignalDefinition> Definitions { get; init; } = new();

    /// <summary>Whether the tutorial's triggers are placed; those that are not the tutorial's (the starting gift, the first hire) always are.</summary>
    public bool TutorialTriggers { get; init; } = true;

    public IReadOnlyList<Signal> Signals => m_signals;

    /// <summary>
    /// A trigger without an asset has a null ID here, so no text finds it and no combo can wait for
    /// it.
    /// </summary>
    public Signal? Find(string id) => m_signals.FirstOrDefault(s => s.SignalAsset?.ID == id);

    /// <summary>
    /// An ID that Find does not know is passed over silently, leaving the combo with fewer triggers
    /// to wait for; SignalContent.Read rejects files that would lead to this.
    /// </summary>
    protected override void Awake()
    {
        var placed = Definitions.Where(d => TutorialTriggers || !d.Tutorial).ToList();
        foreach (var d in placed) m_signals.Add(Game.Add(Make(d)));
        // A combo's triggers are found once all are placed.
        for (int i = 0; i < placed.Count; i++)
            if (m_signals[i] is Signal_SignalCombo combo)
                foreach (var id in placed[i].Signals)
                    if (Find(id) is { } signal) combo.Signals.Add(signal);
    }

    /// <summary>
    /// Any kind without an arm of its own becomes a combo, so a kind added to SignalContent.Kinds
    /// needs an arm here too. A combo leaves this method with no triggers linked.
    /// </summary>
    static Signal Make(SignalDefinition d)
    {
        var start = d.OperationsOnSignalAndStartup;
        var once = d.OperationsOnSignalOneShot;
        return d.Kind switch
        {
            "CowboysOwned" => new Signal_CowboysOwned { SignalAsset = d.Asset, SignalOnAmount = d.Amount, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            "DialogueFinish" => new Signal_DialogueFinish { SignalAsset = d.Asset, DialogueToTrack = d.Dialogue, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            "FirstTimeGameState" => new Signal_FirstTimeGameState { SignalAsset = d.Asset, GameStateSignal = d.State, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            "GangNameSet" => new Signal_GangNameSet { SignalAsset = d.Asset, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            "LevelWonAndGameState" => new Signal_LevelWonAndGameState
            {
                SignalAsset = d.Asset, SignalOnGameStates = d.States, CheckChapterInsteadOfZone = d.CheckChapterInsteadOfZone,
                SignalOnZone = d.Zone, SignalOnFight = d.Fight, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once,
            },
            "OnStoryIndexFight" => new Signal_OnStoryIndexFight { SignalAsset = d.Asset, SignalOnStoryIndex = d.StoryIndex, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            "OnZone" => new Signal_OnZone { SignalAsset = d.Asset, SignalOnGameStates = d.States, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
            _ => new Signal_SignalCombo { SignalAsset = d.Asset, OperationsOnSignalAndStartup = start, OperationsOnSignalOneShot = once },
        };
    }
}
