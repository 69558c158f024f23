namespace Brassmoor.Fight;

/// <summary>
/// A treasure of a wilderness location. The first of the player's own cowboys to touch it collects it:
/// the location records the find (which may win the fight), its item is added to the inventory, "+" and
/// the amount and name float above it, and it disappears in a sparkle. A collected treasure stays
/// collected across visits and restarts.
/// </summary>
public sealed class Global_Treasure : GameBehaviour, IContactHandler
{
    Global_Effect? m_effect;

    public Global_Treasure(InventorySettings? treasure, SceneObject triggerDeactivation)
    {
        Treasure = treasure;
        TriggerDeactivation = triggerDeactivation;
    }

    /// <summary>What finding it pays.</summary>
    public InventorySettings? Treasure { get; }

    public bool Collected { get; set; }

    /// <summary>The visible and touchable part, hidden once collected.</summary>
    public SceneObject TriggerDeactivation { get; }

    public IFloatingText? FloatingText { get; set; }

    /// <summary>Makes the collect effect at a point.</summary>
    public Func<Scene, Vector3, Global_Effect>? CollectEffect { get; set; }

    public string Sound_Collect { get; set; } = "coin";

    /// <summary>The location it belongs to: the nearest one above it, found when it is created.</summary>
    public Global_FightSetup? ParentSetup { get; private set; }

    /// <summary>The words that float up when it is found.</summary>
    public string FoundText() => Treasure == null ? "" : "+" + Treasure.Amount + " " + Treasure.Item.Name;

    protected override void Awake()
    {
        for (var obj = SceneObject?.Parent; obj != null && ParentSetup == null; obj = obj.Parent)
            ParentSetup = obj.GetComponent<Global_FightSetup>();
    }

    /// <summary>At every setup of its location: shown while still to be found, hidden once collected.</summary>
    public void Setup() => TriggerDeactivation.SetActive(!Collected);

    public void OnContactEnter(in Contact contact)
    {
        if (Collected) return;
        if (contact.Other?.GetComponentInParent<IFightCowboy>() is { IsTeamPlayer: true }) Collect();
    }

    /// <summary>Found: recorded, paid, announced and gone (once; a found treasure pays nothing more).</summary>
    public void Collect()
    {
        if (Collected) return;
        Collected = true;
        ParentSetup?.SaveTreasureProgress();
        if (Treasure != null) Manager_Inventory.Instance.AddItem(Treasure.Item, Treasure.Amount);
        Game.Services.Audio.PlayEffect(Sound_Collect);
        FloatingText?.Show(FoundText(), true, true);
        TriggerDeactivation.SetActive(false);
        if (CollectEffect != null && SceneObject != null) m_effect = CollectEffect(Game.Scene, SceneObject.Position);
    }

    protected internal override bool InFixedStep => true;

    protected override void Update()
    {
        if (m_effect is { IsPlaying: false } done)
        {
            if (done.SceneObject is { } obj) Game.Scene.Destroy(obj);
            m_effect = null;
        }
    }
}
