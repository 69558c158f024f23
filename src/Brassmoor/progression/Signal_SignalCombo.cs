namespace Brassmoor.Progression;

/// <summary>Fires once every trigger of <see cref="Signals"/> has fired (at once, for an empty list).</summary>
public sealed class Signal_SignalCombo : Signal
{
    public List<Signal> Signals { get; init; } = new();

    protected override void Update()
    {
        if (ForcedComplete()) return;
        if (Signals.TrueForAll(s => s.SignalComplete)) TrySignal();
    }
}
