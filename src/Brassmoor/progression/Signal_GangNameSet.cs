namespace Brassmoor.Progression;

/// <summary>Fires when the player has named the gang.</summary>
public sealed class Signal_GangNameSet : Signal
{
    protected override void Start()
    {
        base.Start();
        Events.SignalEvents.OnGangNameSet += TrySignal;
    }
}
