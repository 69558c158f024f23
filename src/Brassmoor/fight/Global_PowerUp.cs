namespace Brassmoor.Fight;

/// <summary>
/// A pick-up of a wilderness location. The first of the player's own cowboys to touch it takes it for the
/// whole side: a health token heals every living cowboy of the player's side by <see cref="Amount"/>.
/// Power-ups are not saved: every fight in the location finds them all again.
/// </summary>
public sealed class Global_PowerUp : GameBehaviour, IContactHandler
{
    public enum PowerupTypes
    {
        Health = 0,
    }

    public const string HealText = " Restored!";

    bool m_collected;
    Global_Effect? m_effect;

    public Global_PowerUp(PowerupTypes powerup, int amount, SceneObject triggerDeactivation)
    {
        Powerup = powerup;
        Amount = amount;
        TriggerDeactivation = triggerDeactivation;
    }

    public PowerupTypes Powerup { get; }
    public int Amount { get; }

    /// <summary>The visible and touchable part, hidden once taken.</summary>
    public SceneObject TriggerDeactivation { get; }

    public Func<Scene, Vector3, Global_Effect>? CollectEffect { get; set; }

    public string Sound_Collect { get; set; } = "coin";

    public bool IsCollected => m_collected;

    /// <summary>At every setup of its location: available again.</summary>
    public void Setup()
    {
        m_collected = false;
        TriggerDeactivation.SetActive(true);
    }

    public void OnContactEnter(in Contact contact)
    {
        if (m_collected) return;
        if (contact.Other?.GetComponentInParent<IFightCowboy>() is { IsTeamPlayer: true } cowboy) Collect(cowboy);
    }

    /// <summary>Taken by <paramref name="collector"/>: its whole side gets the power-up (the dead are left alone).</summary>
    public void Collect(IFightCowboy collector)
    {
        if (m_collected) return;
        m_collected = true;
        Game.Services.Audio.PlayEffect(Sound_Collect);
        if (Powerup == PowerupTypes.Health)
            foreach (var cowboy in collector.GetTeammates().ToList())
                if (cowboy.CurrentHealth > 0) cowboy.Heal(Amount, HealText);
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
