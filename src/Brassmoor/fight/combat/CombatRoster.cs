namespace Brassmoor.Fight;

/// <summary>
/// The two sides of the fight under way, as the combat and movement parts see them: the player's side
/// (the player's cowboys, and the story allies once the fight has started) and the computer's side. Every
/// cowboy joins its list when its fighting parts are attached and leaves it when it is destroyed; lists keep
/// the order of joining, and the fight runs its cowboys in that order (player's side first).
///
/// Also holds what the fighters need to know about the fight itself (its kind, whether it is active, the
/// player's campaign zone). The fight manager sets these; without one the defaults are a plain campaign fight.
/// </summary>
public sealed class CombatRoster : Singleton<CombatRoster>
{
    /// <summary>Room for a full field of cowboys, so joining a fight never grows a list.</summary>
    public const int Capacity = 64;

    readonly List<AI_Combat> m_player = new(Capacity);
    readonly List<AI_Combat> m_computer = new(Capacity);
    readonly List<AI_Combat> m_allies = new(Capacity);
    readonly List<AI_Combat> m_display = new(Capacity);
    readonly List<AI_Combat> m_order = new(Capacity * 2);
    bool? m_townFight;
    int? m_zoneIndex;
    bool? m_fightIsActive;

    /// <summary>The roster of <paramref name="game"/>, made when it has none.</summary>
    public static CombatRoster For(Game game)
    {
        if (game.GetSingleton<CombatRoster>() is { } existing) return existing;
        if (Game.Current != game) game.MakeCurrent();
        return game.Add(new CombatRoster());
    }

    /// <summary>The player's cowboys (and the allies once the fight has started).</summary>
    public IReadOnlyList<AI_Combat> PlayerCowboys => m_player;

    /// <summary>The computer's cowboys.</summary>
    public IReadOnlyList<AI_Combat> ComputerCowboys => m_computer;

    /// <summary>Story allies waiting for the start of the fight, when they join the player's side.</summary>
    public IReadOnlyList<AI_Combat> AllyCowboys => m_allies;

    /// <summary>A player-versus-player fight: every cowboy uses the player's formulas.</summary>
    public bool Pvp { get; set; }

    /// <summary>A wilderness fight: enemies farther than 20 are not noticed, everyone walks at 4, the player's cowboys follow the formation.</summary>
    public bool Wilderness { get; set; }

    /// <summary>Bandits in the town: they cannot finish off the player's last cowboy. Follows the fight manager unless set.</summary>
    public bool TownFight
    {
        // Fighters in a game without a fight manager (the class's note) fight a plain campaign fight.
        get => m_townFight ?? (Manager_Fight.InstanceOrNull?.IsTownFight() ?? false);
        set => m_townFight = value;
    }

    /// <summary>The player's campaign zone, which scales the bandits' health. Follows the fight manager unless set.</summary>
    public int ZoneIndex
    {
        get => m_zoneIndex ?? (Manager_Fight.InstanceOrNull?.ZoneIndex ?? 0);
        set => m_zoneIndex = value;
    }

    /// <summary>From the start of the fight until it ends; before the start the player's cowboys stand still.</summary>
    public bool FightIsActive
    {
        get => m_fightIsActive ?? false;
        set => m_fightIsActive = value;
    }

    /// <summary>The fight screen's switch that hides every health bar; cowboys made later follow it too.</summary>
    public bool HealthBarsHidden { get; set; }

    /// <summary>Bandits fallen over the whole run.</summary>
    public int BanditDefeats { get; private set; }

    /// <summary>Raised at every bandit's fall, in every kind of fight (the sheriff's activity counts them).</summary>
    public event Action OnBanditDefeated = delegate { };

    /// <summary>A replay is fought: its fallen bandits count for nothing.</summary>
    public bool Replaying { get; set; }

    internal void BanditDefeated()
    {
        if (Replaying) return;
        BanditDefeats++;
        OnBanditDefeated();
    }

    public int PlayerAliveCount => CountAlive(m_player);
    public int ComputerAliveCount => CountAlive(m_computer);

    static int CountAlive(List<AI_Combat> side)
    {
        int n = 0;
        for (int i = 0; i < side.Count; i++) if (side[i].CurrentHealth > 0) n++;
        return n;
    }

    internal void Join(AI_Combat cowboy)
    {
        Leave(cowboy);
        if (cowboy.IsDisplayCowboy)
        {
            m_display.Add(cowboy);
            RebuildOrder();
            return;
        }
        switch (cowboy.Team)
        {
            case AI_Combat.TeamSettings.TeamComputer: m_computer.Add(cowboy); break;
            case AI_Combat.TeamSettings.PlayerAlly: m_allies.Add(cowboy); break;
            default: m_player.Add(cowboy); break;
        }
        RebuildOrder();
    }

    internal void Leave(AI_Combat cowboy)
    {
        bool removed = m_player.Remove(cowboy) | m_computer.Remove(cowboy) | m_allies.Remove(cowboy) | m_display.Remove(cowboy);
        if (removed) RebuildOrder();
    }

    void RebuildOrder()
    {
        m_order.Clear();
        m_order.AddRange(m_player);
        m_order.AddRange(m_allies);
        m_order.AddRange(m_computer);
        m_order.AddRange(m_display);
    }

    /// <summary>
    /// Starts the fight: the allies join the player's side, the fight becomes active and every cowboy
    /// starts fighting and walking, player's side first, each side in its order.
    /// </summary>
    public void StartFight()
    {
        for (int i = 0; i < m_allies.Count; i++) m_player.Add(m_allies[i]);
        m_allies.Clear();
        RebuildOrder();
        FightIsActive = true;
        for (int i = 0; i < m_order.Count; i++)
            if (!m_order[i].IsDisplayCowboy) m_order[i].StartFighting();
    }

    /// <summary>The fight has ended (won, lost or timed out): the player's cowboys stop walking.</summary>
    public void EndFight() => FightIsActive = false;

    /// <summary>Forgets the fight's settings (kind, town fight, zone) so the next fight starts from the fight manager's.</summary>
    public void ResetSettings()
    {
        Pvp = false;
        Wilderness = false;
        m_townFight = null;
        m_zoneIndex = null;
        m_fightIsActive = null;
    }

    /// <summary>Every fighter, player's side first: the fixed order in which they act each frame.</summary>
    internal IReadOnlyList<AI_Combat> Order => m_order;


    protected internal override bool InFixedStep => true;

    protected override void Update()
    {
        // The fighters act here, in the roster's order, rather than in the order their objects were made.
        // A display cowboy standing about in a game nobody sees does nothing that anyone could notice.
        bool shown = Game.Services.ShowsScene;
        for (int i = 0; i < m_order.Count; i++)
        {
            var c = m_order[i];
            if (!c.IsDestroyed && (shown || !c.OnlyForShow)) c.Tick();
        }
        for (int i = 0; i < m_order.Count; i++)
        {
            var c = m_order[i];
            if (!c.IsDestroyed && (shown || !c.OnlyForShow) && c.AIMovement is { IsDestroyed: false } m) m.Tick();
        }
    }
}
