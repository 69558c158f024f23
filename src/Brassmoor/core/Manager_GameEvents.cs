namespace Brassmoor.Core;

/// <summary>
/// The event hub: one events object per area of the game. Parts announce what happened by raising an
/// event here; handlers run at once, in the order they subscribed, on the list as it stood when the
/// raise began (a handler that subscribes or unsubscribes during a raise changes the next raise).
/// </summary>
public sealed class Manager_GameEvents : Singleton<Manager_GameEvents>
{
    public Events_Application ApplicationEvents { get; private set; } = null!;
    public Events_Dialogue DialogueEvents { get; private set; } = null!;
    public Events_Signals SignalEvents { get; private set; } = null!;
    public Events_Cowboy CowboyEvents { get; private set; } = null!;
    public Events_GameStates GameStateEvents { get; private set; } = null!;
    public Events_Misc MiscEvents { get; private set; } = null!;
    public Events_Gunsmith GunsmithEvents { get; private set; } = null!;
    public Events_Saloon SaloonEvents { get; private set; } = null!;
    public Events_Camp CampEvents { get; private set; } = null!;
    public Events_Sheriff SheriffEvents { get; private set; } = null!;
    public Events_Fight FightEvents { get; private set; } = null!;
    public Events_Options OptionsEvents { get; private set; } = null!;
    public Events_Stable StableEvents { get; private set; } = null!;
    public Events_Inventory InventoryEvents { get; private set; } = null!;

    protected override void Awake()
    {
        ApplicationEvents = new Events_Application();
        DialogueEvents = new Events_Dialogue();
        SignalEvents = new Events_Signals();
        CowboyEvents = new Events_Cowboy();
        GameStateEvents = new Events_GameStates();
        MiscEvents = new Events_Misc();
        GunsmithEvents = new Events_Gunsmith();
        SaloonEvents = new Events_Saloon();
        CampEvents = new Events_Camp();
        SheriffEvents = new Events_Sheriff();
        FightEvents = new Events_Fight();
        OptionsEvents = new Events_Options();
        StableEvents = new Events_Stable();
        InventoryEvents = new Events_Inventory();
    }
}
