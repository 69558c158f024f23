namespace Brassmoor.Progression;

/// <summary>
/// Fires once every trigger of <see cref="Signals"/> has fired. One with an empty list fires as the saved game
/// is read, before anything else of that load runs on: the starting gift is one, and its food must be in the
/// pot before the first server time fills it.
/// </summary>
public sealed class Signal_SignalCombo : Signal
{
    public List<Signal> Signals { get; init; } = new();

    protected override void Restored()
    {
        if (Signals.Count == 0) TrySignal();
    }

    protected override void Update()
    {
        if (ForcedComplete()) return;
        if (Signals.TrueForAll(s => s.SignalComplete)) TrySignal();
    }
}
