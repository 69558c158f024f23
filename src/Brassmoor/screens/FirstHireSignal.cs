namespace Brassmoor.Screens;

/// <summary>
/// Whether the gang has hired its first cowboy: the town keeps its tabs as they first stand, and asks for no
/// gang name, until it has. It fires once, on the first cowboy added, and is kept in the signal data under
/// <see cref="SignalID"/> (value "1"), so it holds from every later login on.
/// </summary>
public sealed class FirstHireSignal
{
    /// <summary>The save key of the mark in the signal data.</summary>
    public const string SignalID = "b41e";

    public const string m_signalCompleteValue = "1";

    /// <summary>Fired this run, or read back as fired.</summary>
    public bool SignalComplete { get; private set; }

    /// <summary>Read back as fired from the saved game.</summary>
    public bool SignalCompleteFromSave { get; private set; }

    /// <summary>
    /// After the saved game is read (and the camp has restored its gang): fired when the mark was saved, or
    /// when the gang already has cowboys (a gang that hired before the mark was kept needs no second hire).
    /// </summary>
    public void Restore(Manager_Saving saving, Manager_Camp camp)
    {
        SignalCompleteFromSave = saving.SignalData.Get(SignalID) == m_signalCompleteValue;
        SignalComplete = SignalCompleteFromSave || camp.OwnedCharacters.Count > 0;
    }

    /// <summary>A cowboy joined the gang: the first one fires the signal and saves it.</summary>
    public void CowboyAdded(Manager_Saving saving)
    {
        if (SignalComplete) return;
        SignalComplete = true;
        saving.AddSaveData(SignalID, m_signalCompleteValue, saving.SignalData);
    }
}
