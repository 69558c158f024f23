namespace Brassmoor.Progression;

/// <summary>Fires when the cowboys hired or given since the game started reach <see cref="SignalOnAmount"/> exactly.</summary>
public sealed class Signal_CowboysOwned : Signal
{
    public int CurrentAmount { get; private set; }
    public int SignalOnAmount { get; init; } = 1;

    protected override void Start()
    {
        base.Start();
        Events.CowboyEvents.OnNewCowboyAdded += _ =>
        {
            CurrentAmount++;
            if (CurrentAmount == SignalOnAmount) TrySignal();
        };
    }
}
