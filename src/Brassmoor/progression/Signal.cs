namespace Brassmoor.Progression;

/// <summary>
/// A one-time trigger: it watches for its condition (a place reached, a fight won, a conversation over, …),
/// and when it is met fires once, runs its operations and marks itself fired in the signal data. At every
/// later load a fired trigger runs its start-up operations again (to restore what it set up) and never its
/// one-shot ones. Nothing is watched before the saved game has been read: a trigger that cannot yet know
/// whether it fired in an earlier run does not fire.
/// </summary>
public class Signal : GameBehaviour
{
    public const string m_signalCompleteValue = "1";

    /// <summary>The save key holder; a trigger without one is never saved, and may fire again in the next run.</summary>
    public Scriptable_Signal? SignalAsset { get; init; }

    public bool SignalComplete { get; protected set; }
    public bool SignalCompleteFromSave { get; protected set; }

    /// <summary>An authoring aid: where a kind checks it every frame, a true value fires the trigger once.</summary>
    public bool DevForceComplete { get; set; }

    public bool DevIgnoreInconsistentChildOperationError { get; set; }

    public List<Operation> OperationsOnSignalAndStartup { get; init; } = new();
    public List<Operation> OperationsOnSignalOneShot { get; init; } = new();

    /// <summary>The saved game has been read since the game started.</summary>
    public bool Loaded { get; private set; }

    protected static Manager_GameEvents Events => Manager_GameEvents.Instance;

    protected override void Start() => Manager_Saving.Instance.OnFetchSaveDataComplete += SetupSignalSave;

    public bool CanGiveSignal() => Loaded && !SignalComplete && !SignalCompleteFromSave;

    public void SetupSignalSave()
    {
        SignalComplete = false;
        SignalCompleteFromSave = false;
        Loaded = true;
        var saved = SignalAsset == null ? null : Manager_Saving.Instance.SignalData.SaveContent.FirstOrDefault(e => e.ID == SignalAsset.ID);
        if (saved?.SaveValue == m_signalCompleteValue)
        {
            foreach (var operation in OperationsOnSignalAndStartup) operation.DoOperation();
            SignalComplete = true;
            SignalCompleteFromSave = true;
        }
        Restored();
    }

    /// <summary>After every read of the saved game, once the trigger knows whether it fired before.</summary>
    protected virtual void Restored() { }

    public void DoSignal()
    {
        SignalComplete = true;
        foreach (var operation in OperationsOnSignalAndStartup) operation.DoOperation();
        foreach (var operation in OperationsOnSignalOneShot) operation.DoOperation();
        if (SignalAsset != null)
        {
            var saving = Manager_Saving.Instance;
            saving.AddSaveData(SignalAsset.ID, m_signalCompleteValue, saving.SignalData);
        }
    }

    /// <summary>Fires when it may.</summary>
    protected void TrySignal()
    {
        if (CanGiveSignal()) DoSignal();
    }

    /// <summary>For kinds checked every frame: the authoring aid fires the trigger once.</summary>
    protected bool ForcedComplete()
    {
        if (!DevForceComplete) return false;
        DevForceComplete = false;
        TrySignal();
        return true;
    }
}
