namespace Brassmoor.Fight;

/// <summary>
/// The fighting part of a cowboy on the field. It turns the cowboy's record, weapon, hat, traits and horse
/// into fighting values; once the fight starts it picks a target, attacks on its reload cycle (a ray shot,
/// a shotgun blast, a thrown stick of dynamite or a melee swing), takes hits through the traits and hat
/// abilities, shows the numbers and words over its head, and falls when its health is gone.
///
/// Outcomes draw only from <see cref="Game.Random"/>; pitch and sound picks from <see cref="Game.LooksRandom"/>.
/// Fighters act in the order of <see cref="CombatRoster"/>, not in the order their objects were made.
/// </summary>
public sealed class AI_Combat : GameBehaviour, IFightCowboy
{
    public enum TeamSettings { TeamPlayer = 0, TeamComputer = 1, PlayerAlly = 2 }

    /// <summary>A muzzle or hit effect that plays once and is busy until it has stopped.</summary>
    public sealed class AttackFeedbackSettings
    {
        public AttackFeedbackSettings(SceneObject effect, float duration) => (FeedbackEffect, Duration) = (effect, duration);
        public SceneObject FeedbackEffect { get; }
        public float Duration { get; }
        public bool Busy { get; internal set; }
        internal float TimeLeft;
        public bool IsPlaying => TimeLeft > 0;
    }

    /// <summary>One text popped up over the cowboy: its words, where, its colour, and how long it has shown.</summary>
    public sealed class FloatingTextSetting
    {
        public string Text { get; internal set; } = "";
        public Vector3 Position { get; internal set; }
        public Rgba Colour { get; internal set; }
        public bool Ability { get; internal set; }
        public bool Positive { get; internal set; }
        public float Age { get; internal set; }
        public bool Busy { get; internal set; }
        /// <summary>How much of the text shows: whole until its last second, then the life it has left.</summary>
        public float Alpha => Global_FloatingText.AlphaAt(Age);
        /// <summary>Counts the texts shown by this cowboy; the newest has the highest.</summary>
        public int Serial { get; internal set; }
    }

    // ---- Fixed values ----

    public const float NearestEnemyWildernessThreshold = 20f;

    /// <summary>No weapon attacks faster than this, whatever its content says.</summary>
    public const float MinimumReloadTime = 0.1f;
    /// <summary>A text over a cowboy shows this long, rising, and fades over its last second.</summary>
    public const float FloatingTextLifetime = Global_FloatingText.Lifetime;
    public const int FloatingTextPoolSize = 8;
    public static readonly Rgba DefaultTextColour = Rgba.White;
    public static readonly Rgba PositiveTextColour = Rgba.Hex("#5BE06A");
    public static readonly Rgba NegativeTextColour = Rgba.Hex("#FF5A4A");

    /// <summary>Seconds of shots at the target striking cover after which it is given up.</summary>
    public const float BlockedRetargetSeconds = 2f;
    /// <summary>A target given up for cover counts as out of sight until the cowboy has walked this far…</summary>
    public const float BlockedWalkDistance = 1f;
    /// <summary>…or until this long has passed.</summary>
    public const float BlockedForgetSeconds = 3f;
    /// <summary>With nobody in sight, the sight is looked at again this often.</summary>
    public const float SightRecheckSeconds = 0.25f;
    /// <summary>How far above the body point a cowboy's eyes (and gun) are.</summary>
    public const float EyeHeightAboveBody = 0.3f;

    float m_coverStreak = -1f;
    AI_Combat? m_blockedTarget;
    Vector3 m_blockedAt;
    float m_blockedForget;
    float m_sightRecheck;

    /// <summary>How many times this cowboy gave up a target whose shots struck cover.</summary>
    public int Retargets { get; private set; }

    float m_shootTimer = 2f;
    readonly float m_stunTime = 2f;
    float m_stunTimer;
    bool m_doubleAttackSpeedActivated;
    readonly float m_attackSpeedTime = 4f;
    float m_attackSpeedTimer;
    readonly float m_dynimateThrowForce = 0.2f;
    readonly float m_NPCDamage_UpgradeStatIncrease = 2f;
    /// <summary>Bandits' health growth per zone of the player's campaign progress.</summary>
    public float NCPHealthProgressMultiplier = 0.1f;

    Scriptable_Weapon? m_cachedEquippedWeapon;
    readonly FloatingTextSetting[] m_texts = new FloatingTextSetting[FloatingTextPoolSize];
    int m_textSerial;
    CombatRoster? m_roster;

    // ---- Parts and settings ----

    public AI_Character? AICharacter { get; private set; }
    public AI_Melee? AIMelee { get; private set; }
    public AI_Movement? AIMovement { get; private set; }
    public CombatVisuals? Visuals { get; private set; }

    /// <summary>Bottles this cowboy shoots at outside fights.</summary>
    public List<Global_Breakable> TargetPracticeObjects { get; } = new();

    /// <summary>A thrown dynamite is made by this; by default the arena's stick of dynamite.</summary>
    public Func<Scene, Vector3, Quaternion, Scriptable_Weapon?, Global_Weapon>? DynamiteReference { get; set; } = Global_Weapon.CreateThrownDynamite;

    /// <summary>Set at spawn for enemies on fixed spots: they never walk and reach 40.</summary>
    public bool StationaryCombat { get; set; }

    public TeamSettings Team { get; private set; }

    /// <summary>From the start of the fight until death.</summary>
    public bool Fighting { get; private set; }

    /// <summary>Health left; 0 until the fight starts and after death.</summary>
    public float CurrentHealth { get; private set; }

    public float CachedMaxHealth { get; private set; }
    public float CachedAttackRange { get; private set; }

    public Scriptable_Weapon? CachedEquippedWeapon
    {
        get => m_cachedEquippedWeapon;
        set => m_cachedEquippedWeapon = value;
    }

    public Scriptable_Hat? CachedEquippedHat { get; set; }

    /// <summary>The horse whose bonuses apply; every bonus 0 without one.</summary>
    public Global_Horse.HorseInfoSetup CachedHorseSetup { get; set; } = new();

    public Global_Horse? VisualHorse { get; set; }

    public bool Stunned { get; private set; }
    public float StunTimeLeft => m_stunTimer;
    public bool DoubleAttackSpeedActivated => m_doubleAttackSpeedActivated;
    public float AttackSpeedTimeLeft => m_attackSpeedTimer;
    public float ShootTimer => m_shootTimer;

    /// <summary>Doubles walking speed for the rest of the fight.</summary>
    public bool RunSpeedAbilityActivated { get; set; }

    /// <summary>The current target: an adversary that was within range when chosen; kept until it dies.</summary>
    public AI_Combat? AttackRangeEnemy { get; private set; }

    /// <summary>The nearest adversary seen, in range or not (movement follows it).</summary>
    public AI_Combat? NearestEnemy { get; private set; }

    public float DistanceToEnemy { get; private set; } = 100f;

    /// <summary>The body point fight distances are measured from.</summary>
    public SceneObject? BodyForward { get; private set; }

    /// <summary>The point others aim at.</summary>
    public SceneObject? AimArea { get; private set; }

    /// <summary>
    /// Where shots start and which way they go; not a child of the cowboy, it follows the weapon's muzzle.
    /// Worked out at the start of a frame in which the cowboy may fire, and otherwise when asked for.
    /// </summary>
    public SceneObject? BulletStartLocation
    {
        get
        {
            if (m_bulletStart != null && m_bulletStartFrame != Game.Clock.FrameCount) UpdateBulletStart();
            return m_bulletStart;
        }
        private set => m_bulletStart = value;
    }

    SceneObject? m_bulletStart;
    long m_bulletStartFrame = -1;

    /// <summary>What a shot of the player's side may strike.</summary>
    public LayerMask BulletRaycastLayerMaskPlayerTeam { get; set; }

    /// <summary>What a shot of a bandit may strike.</summary>
    public LayerMask BulletRaycastLayerMaskComputerTeam { get; set; }

    /// <summary>Hit sparks on this cowboy.</summary>
    public List<AttackFeedbackSettings> HitFeedbackParticles { get; } = new();

    public List<AttackFeedbackSettings> AttackFeedbackRevolverParticles { get; } = new();
    public List<AttackFeedbackSettings> AttackFeedbackRifleParticles { get; } = new();
    public List<AttackFeedbackSettings> AttackFeedbackShotgunParticles { get; } = new();
    public List<AttackFeedbackSettings> AttackFeedbackMeleeParticles { get; } = new();

    public List<string> SoundsRevolver { get; } = new() { "revolver1", "revolver2", "revolver3" };
    public List<string> SoundsRifle { get; } = new() { "rifle1", "rifle2" };
    public List<string> SoundShotgun { get; } = new() { "shotgun1", "shotgun2" };
    public List<string> SoundsMelee { get; } = new() { "melee1", "melee2", "melee3" };
    public string SoundHonk { get; set; } = "honk";
    public string SoundWhoosh { get; set; } = "whoosh";

    /// <summary>Pitch of the attack and bonus sounds, set afresh before each attack's sound.</summary>
    public float AudioAttackPitch { get; private set; } = 1f;
    public float AudioBonusPitch { get; private set; } = 1f;

    /// <summary>The sounds played, newest last (attack and bonus), for the sound layer and for checks.</summary>
    public string LastAttackSound { get; private set; } = "";

    /// <summary>The pool of texts over the cowboy.</summary>
    public IReadOnlyList<FloatingTextSetting> DamageFloatingTexts => m_texts;

    /// <summary>Makes the per-frame update run outside fights (developer switch).</summary>
    public bool DEBUGForceFighting { get; set; }

    public event Action OnFire = delegate { };
    public event Action OnHit = delegate { };

    /// <summary>
    /// Raised as each attack is made: a shot (a shotgun blast is one), a swing, a throw. A throw passes the
    /// stick thrown (null when none came), whose blast does its damage later; the others do theirs at once.
    /// </summary>
    public event Action<Global_Weapon?> OnAttack = delegate { };

    /// <summary>Raised with <see cref="OnHit"/>, naming the cowboy whose attack did the damage.</summary>
    public event Action<AI_Combat> OnHitBy = delegate { };
    public event Action OnDeath = delegate { };

    // ---- IFightCowboy ----

    public bool IsTeamPlayer => Team == TeamSettings.TeamPlayer;
    public bool IsTeamComputer => Team == TeamSettings.TeamComputer;
    public Vector3 BodyForwardPosition => BodyForward?.Position ?? SceneObject?.Position ?? Vector3.Zero;
    public Vector3 AimAreaPosition => AimArea?.Position ?? BodyForwardPosition;

    public CombatRoster Roster => m_roster ??= CombatRoster.For(Game);

    static Manager_Persistance Registry => Manager_Persistance.Instance;

    // ---- Creation ----

    /// <summary>
    /// Puts the fighting parts on a cowboy whose record is set (<see cref="AI_Character.SetupCharacter"/>):
    /// combat, movement and swing, its body points and hit collider on the side's physics layer, its
    /// health bar, and its place in the roster. The cowboy stands where its object stands.
    /// </summary>
    public static AI_Combat Attach(AI_Character character, TeamSettings team, bool stationaryCombat = false, bool rider = false)
    {
        var obj = character.SceneObject ?? throw new InvalidOperationException("A fighting cowboy needs a scene object.");
        var combat = new AI_Combat { Team = team, StationaryCombat = stationaryCombat, AICharacter = character };
        obj.AddComponent(combat);
        combat.Build(rider);
        return combat;
    }

    /// <summary>
    /// Puts the walking and target-practice parts on a display cowboy of the town, saloon or camp: it never
    /// fights and is no one's adversary. With <paramref name="walks"/> it roams, feeling its way with its
    /// sensors; with bottles in <see cref="TargetPracticeObjects"/> it keeps shooting at them.
    /// </summary>
    public static AI_Combat AttachDisplay(AI_Character character, bool walks)
    {
        var obj = character.SceneObject ?? throw new InvalidOperationException("A display cowboy needs a scene object.");
        var combat = new AI_Combat { Team = TeamSettings.TeamPlayer, AICharacter = character, IsDisplayCowboy = true };
        obj.AddComponent(combat);
        combat.Build(false);
        combat.AIMovement!.CharacterPoser = true;
        if (walks)
        {
            // A display cowboy walks only with some health (it is never hit).
            combat.CurrentHealth = combat.CachedMaxHealth;
            combat.AIMovement.ProceduralWalking = true;
        }
        return combat;
    }

    /// <summary>A cowboy of the town, saloon or camp, outside every fight.</summary>
    public bool IsDisplayCowboy { get; private set; }

    /// <summary>
    /// A display cowboy standing about: not fighting, shooting no bottles and walking nowhere, so everything
    /// it does in a frame is only seen (its pose, its glances, its aim).
    /// </summary>
    internal bool OnlyForShow =>
        IsDisplayCowboy && !Fighting && !DEBUGForceFighting && TargetPracticeObjects.Count == 0 && AIMovement is not { ProceduralWalking: true };

    /// <summary>Where the texts are drawn, when a screen shows them; the pool keeps them either way.</summary>
    public IFloatingText? FloatingTextView { get; set; }

    /// <summary>The physics layer of a side's cowboys: "AIPlayer" for the player's side, "AIComputer" for bandits.</summary>
    public static int SideLayer(TeamSettings team) =>
        LayerMask.Define(team == TeamSettings.TeamComputer ? "AIComputer" : "AIPlayer");

    void Build(bool rider)
    {
        var obj = SceneObject!;
        var scene = Game.Scene;
        BodyForward = scene.Create("BodyForward", obj);
        BodyForward.LocalPosition = new Vector3(0, 1.0f, 0);
        AimArea = scene.Create("AimArea", obj);
        AimArea.LocalPosition = new Vector3(0, 1.15f, 0);
        BulletStartLocation = scene.Create(obj.Name + " BulletStart");
        var hitbox = scene.Create("Hitbox", obj);
        hitbox.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), Layer = SideLayer(Team) });

        int obstacle = LayerMask.NameToLayer("Obstacle"), ground = LayerMask.NameToLayer("Ground");
        BulletRaycastLayerMaskPlayerTeam = LayerMask.Of(SideLayer(TeamSettings.TeamComputer)).With(obstacle).With(ground).With(LayerMask.NameToLayer("Breakable"));
        BulletRaycastLayerMaskComputerTeam = LayerMask.Of(SideLayer(TeamSettings.TeamPlayer)).With(obstacle).With(ground);

        for (int i = 0; i < m_texts.Length; i++) m_texts[i] = new FloatingTextSetting();

        SetupCachedEquipment(AICharacter!);
        CachedMaxHealth = MaxHealth();
        // Tracers, flashes, dust and the health bar are only seen: a fight nobody watches goes without them.
        if (Game.Services.ShowsScene) Visuals = obj.AddComponent(new CombatVisuals(this));
        AIMelee = obj.AddComponent(new AI_Melee { ParentCombat = this });
        AIMovement = obj.AddComponent(new AI_Movement(this));
        AIMovement.SetRiderState(rider);
        AIMovement.SetupMovement();
        Roster.Join(this);
    }

    protected override void Start()
    {
        var events = Manager_GameEvents.Instance;
        events.FightEvents.OnPlayerWin += StopFighting;
        events.FightEvents.OnHideHealthBars += SetupHealthBar;
    }

    protected override void OnDestroy()
    {
        m_roster?.Leave(this);
        if (m_bulletStart is { IsDestroyed: false } bullet) Game.Scene.Destroy(bullet);
        // Destroyed with the game, the event hub may have gone first.
        if (Manager_GameEvents.InstanceOrNull is not { } events) return;
        events.FightEvents.OnPlayerWin -= StopFighting;
        events.FightEvents.OnHideHealthBars -= SetupHealthBar;
    }

    /// <summary>
    /// Takes the weapon, hat and horse from the cowboy's record, resolved as the cowboy itself resolves them
    /// (an ID that names nothing is nothing); only for this part's own cowboy.
    /// </summary>
    public void SetupCachedEquipment(AI_Character cowboy)
    {
        if (cowboy != AICharacter) return;
        var r = cowboy.CurrentSetup;
        m_cachedEquippedWeapon = CowboyStats.ResolveWeapon(r);
        CachedEquippedHat = CowboyStats.ResolveHat(r);
        CachedHorseSetup = CowboyStats.ResolveHorse(r);
    }

    // ---- Fighting values ----

    bool ComputerFormula => Team != TeamSettings.TeamPlayer && !Roster.Pvp;
    AI_Character.CharacterInfoSetup Record => AICharacter?.CurrentSetup ?? s_emptyRecord;
    static readonly AI_Character.CharacterInfoSetup s_emptyRecord = new();
    Scriptable_Trait? GoodTrait => AICharacter?.CachedGoodTrait;
    Scriptable_Trait? BadTrait => AICharacter?.CachedBadTrait;
    Scriptable_Weapon.WeaponTypeSetting? WeaponType => m_cachedEquippedWeapon?.WeaponType;
    bool IsMelee => WeaponType == Scriptable_Weapon.WeaponTypeSetting.Melee;

    /// <summary>The player's formula for this cowboy's record and traits with the weapon and horse it fights with.</summary>
    public CowboyStats Stats => new(Record, GoodTrait, BadTrait, m_cachedEquippedWeapon, CachedHorseSetup,
        AICharacter?.UpgradeStatIncrease ?? CowboyStats.DefaultStatIncrease,
        AICharacter?.Range_UpgradeStatIncrease ?? CowboyStats.DefaultRangeIncrease,
        AICharacter?.UpgradeStatReloadDecrease ?? CowboyStats.DefaultReloadDecrease);

    static bool Is(Scriptable_Trait? trait, Scriptable_Trait named) => trait != null && trait.ID == named.ID;
    static bool Is(Scriptable_Ability? ability, Scriptable_Ability named) => ability != null && ability.ID == named.ID;

    /// <summary>Bandits' health per health level: 6 plus the zone bracket.</summary>
    public float m_NPCHealth_UpgradeStatIncrease() => NCPHealthProgressMultiplier * Roster.ZoneIndex + 6f;

    /// <summary>Maximum health: the player's formula, or for bandits outside fights against players 50 plus a bracket per health level.</summary>
    public float MaxHealth()
    {
        var stats = Stats;
        return ComputerFormula ? stats.WithHealthTraitAndHorse(50f + Record.HealthLevel * m_NPCHealth_UpgradeStatIncrease()) : stats.MaxHealth();
    }

    public float DamageMin() => m_cachedEquippedWeapon?.BaseDamageMin ?? 0;
    public float DamageMax() => m_cachedEquippedWeapon?.BaseDamageMax ?? 0;

    /// <summary>The damage of one hit, drawn anew each call; traits and hats are applied by the receiver.</summary>
    public float GetDamage() => ScaleDamage(Game.Random.Range(DamageMin(), DamageMax()));

    /// <summary>A roll of the weapon grown by training (bandit or player formula) and the horse.</summary>
    public float ScaleDamage(float roll)
    {
        var stats = Stats;
        return ComputerFormula ? stats.WithHorseDamage(roll / 10f + m_NPCDamage_UpgradeStatIncrease * Record.DamageLevel) : stats.ScaleDamage(roll);
    }

    public float AttackRange()
    {
        if (TargetPracticeObjects.Count > 0 || StationaryCombat) return 40f;
        return Stats.AttackRange();
    }

    public float AttackSpread() => Stats.AimSpread();

    public float ReloadTime()
    {
        if (TargetPracticeObjects.Count > 0) return Game.Random.Range(5f, 12f);
        if (m_cachedEquippedWeapon == null) return 0;
        return Stats.ReloadTime(m_doubleAttackSpeedActivated ? 0.5f : 1f) + Game.Random.Range(-0.05f, 0.05f);
    }

    public float DamageReduction() => CachedEquippedHat?.BaseDamageReduction ?? 0;

    public string DamageMinDisplayString() =>
        m_cachedEquippedWeapon == null ? "0" : Stats.DisplayedDamage(DamageMin()).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    public string DamageMaxDisplayString() =>
        m_cachedEquippedWeapon == null ? "0" : Stats.DisplayedDamage(DamageMax()).ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

    public string ReloadTimeDisplayString() =>
        m_cachedEquippedWeapon == null ? "0" : Stats.ReloadTime().ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    static Scriptable_Trait? BadTraitFor(Scriptable_Weapon.WeaponTypeSetting? type)
    {
        var r = Registry;
        return type switch
        {
            Scriptable_Weapon.WeaponTypeSetting.Revolver => r.Trait_Bad_MoreDamageFromRevolvers,
            Scriptable_Weapon.WeaponTypeSetting.Rifle => r.Trait_Bad_MoreDamageFromRifles,
            Scriptable_Weapon.WeaponTypeSetting.Melee => r.Trait_Bad_MoreDamageFromMelee,
            Scriptable_Weapon.WeaponTypeSetting.Shotgun => r.Trait_Bad_MoreDamageFromShotguns,
            Scriptable_Weapon.WeaponTypeSetting.Dynamite => r.Trait_Bad_MoreDamageFromDynamite,
            _ => null,
        };
    }

    // ---- Start and stop ----

    /// <summary>The fight starts: attack range and health are fixed, the reload cycle (or the swing) begins.</summary>
    public void StartFighting()
    {
        if (IsDisplayCowboy || AIMovement is { CharacterPoser: true }) return;
        CachedAttackRange = AttackRange();
        CurrentHealth = CachedMaxHealth = MaxHealth();
        if (IsMelee) AIMelee?.StartSwing(MathF.Max(ReloadTime(), MinimumReloadTime));
        else m_shootTimer = ReloadTime() / 5f;
        Fighting = true;
        Visuals?.SetHealth(1f);
        Visuals?.SetHealthBarShown(!Roster.HealthBarsHidden);
        AIMovement?.StartFighting();
    }

    /// <summary>The player has won: melee cowboys stop swinging.</summary>
    public void StopFighting()
    {
        if (IsMelee) AIMelee?.StopSwing();
    }

    public void SetupHealthBar(bool hidden)
    {
        Roster.HealthBarsHidden = hidden;
        if (CurrentHealth > 0) Visuals?.SetHealthBarShown(!hidden);
    }

    // ---- Per frame ----

    // The game's state keeper, asked each frame: kept once found while it lives.
    Manager_GameState? m_states;

    bool ShouldRun()
    {
        var states = m_states is { IsDestroyed: false } kept ? kept : m_states = Manager_GameState.Instance;
        if (states.CurrentGameState == GameState.MainMenu) return false;
        return DEBUGForceFighting || Fighting || TargetPracticeObjects.Count > 0;
    }

    /// <summary>One frame of this fighter, run by the roster in its fixed order.</summary>
    internal void Tick()
    {
        float dt = DeltaTime;
        // A shot can only come this frame once the reload has run out.
        if (m_shootTimer <= 0) UpdateBulletStart();
        TickFeedback(dt);
        if (!ShouldRun()) return;
        Visuals?.SetHealth(CachedMaxHealth > 0 ? CurrentHealth / CachedMaxHealth : 0);

        if (Stunned)
        {
            m_stunTimer -= dt;
            if (m_stunTimer < 0) SetStunState(false);
            return;
        }
        if (m_doubleAttackSpeedActivated)
        {
            m_attackSpeedTimer -= dt;
            if (m_attackSpeedTimer < 0) SetDoubleAttackSpeed(false);
        }

        if (AttackRangeEnemy != null && AttackRangeEnemy.CurrentHealth == 0) AttackRangeEnemy = null;
        if (!IsDisplayCowboy) TickBlocked(dt);
        if (AttackRangeEnemy == null && !IsDisplayCowboy) FindTarget();

        if (IsMelee)
        {
            AIMelee?.Tick(dt);
            return;
        }
        if (AttackRangeEnemy == null && FirstStandingBottle() == null) return;
        // Without a weapon there is nothing to fire: the cycle would come round every frame.
        if (m_cachedEquippedWeapon == null) return;

        if (m_shootTimer > 0) m_shootTimer -= dt;
        else
        {
            Fire();
            // A weapon authored with no reload would otherwise fire every frame.
            m_shootTimer = MathF.Max(ReloadTime(), MinimumReloadTime);
            if (ReloadSounds.For(m_cachedEquippedWeapon.WeaponType) is { } reload)
                Game.Services.Audio.PlayEffectAt(reload, SceneObject?.Position ?? Vector3.Zero, volume: 0.45f);
        }
    }

    /// <summary>
    /// Picks a target: the nearest living adversary this cowboy can see (within 20 on a hunt), as
    /// <see cref="AttackRangeEnemy"/> when it is within attack range, else only as <see cref="NearestEnemy"/>
    /// to walk toward. Seeing none, the nearest adversary is walked toward until one comes into sight; the
    /// sight is looked at again every <see cref="SightRecheckSeconds"/> meanwhile.
    /// </summary>
    void FindTarget()
    {
        NearestEnemy = null;
        DistanceToEnemy = 100f;
        var adversaries = GetAdvesaryList();
        bool wilderness = Roster.Wilderness;
        var from = BodyForwardPosition;
        // Each adversary's distance once (nothing moves while the target is picked); a fallen or unnoticed one is left out.
        int count = adversaries.Count;
        Span<float> distances = count <= 128 ? stackalloc float[count] : new float[count];
        for (int i = 0; i < count; i++)
        {
            var a = adversaries[i];
            float d = a.CurrentHealth > 0 ? Vector3.Distance(from, a.BodyForwardPosition) : float.NaN;
            distances[i] = wilderness && d > NearestEnemyWildernessThreshold ? float.NaN : d;
        }
        // The nearest living adversary within reach of notice, seen or not: walked toward when none is seen.
        int nearestIndex = -1;
        for (int i = 0; i < count; i++)
        {
            var a = adversaries[i];
            float d = distances[i];
            if (float.IsNaN(d)) continue;
            if (d < DistanceToEnemy)
            {
                NearestEnemy = a;
                DistanceToEnemy = d;
                nearestIndex = i;
            }
        }
        if (NearestEnemy == null) return;
        if (m_sightRecheck > 0)
        {
            WalkTowardGivenUp(from, wilderness);
            return;
        }

        // Then the adversaries nearest first (of two as near, the earlier in the list), until one is in sight.
        // The nearest is the one just found, and most often it is in sight: the rest are put in order only
        // when it is not.
        if (TakeIfSeen(NearestEnemy, DistanceToEnemy)) return;
        Span<int> order = count <= 128 ? stackalloc int[count] : new int[count];
        int waiting = 0;
        for (int i = 0; i < count; i++)
        {
            float d = distances[i];
            // Fallen, unnoticed (and, as ever, endlessly far) adversaries are never looked at.
            if (!(d < float.MaxValue) || i == nearestIndex) continue;
            // Insertion by distance: one as near as one already in place goes after it, as it comes later in the list.
            int j = waiting++;
            while (j > 0 && distances[order[j - 1]] > d) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        for (int k = 0; k < waiting; k++)
            if (TakeIfSeen(adversaries[order[k]], distances[order[k]])) return;
        // None in sight: walk toward the one that was given up, or the nearest, and look again shortly.
        WalkTowardGivenUp(from, wilderness);
        m_sightRecheck = SightRecheckSeconds;
    }

    /// <summary>Targets <paramref name="adversary"/> if it is in sight (and not the one given up); its distance is <paramref name="distance"/>.</summary>
    bool TakeIfSeen(AI_Combat adversary, float distance)
    {
        if (adversary == m_blockedTarget || !CanSee(adversary)) return false;
        NearestEnemy = adversary;
        DistanceToEnemy = distance;
        if (distance < CachedAttackRange) AttackRangeEnemy = adversary;
        m_blockedTarget = null;
        return true;
    }

    void WalkTowardGivenUp(Vector3 from, bool wilderness)
    {
        if (m_blockedTarget is not { CurrentHealth: > 0 } given) return;
        float d = Vector3.Distance(from, given.BodyForwardPosition);
        if (wilderness && d > NearestEnemyWildernessThreshold) return;
        NearestEnemy = given;
        DistanceToEnemy = d;
    }

    /// <summary>
    /// The fighter a collider belongs to: the first living one on its object or the nearest parent that has one
    /// (as <see cref="Collider.GetComponentInParent{T}"/> finds it, asked of this one class by name, for the sight and shot rays).
    /// </summary>
    static AI_Combat? FighterOf(Collider? collider)
    {
        for (var obj = collider?.SceneObject; obj != null; obj = obj.Parent)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is AI_Combat found && !found.IsDestroyed) return found;
        }
        return null;
    }

    /// <summary>Whether a shot's line from this cowboy's eyes reaches <paramref name="adversary"/> before any cover.</summary>
    public bool CanSee(AI_Combat adversary)
    {
        var eye = BodyForwardPosition + new Vector3(0, EyeHeightAboveBody, 0);
        var to = adversary.AimAreaPosition - eye;
        float length = to.Length();
        if (!(length > 1e-4f)) return true;
        var mask = Team == TeamSettings.TeamComputer ? BulletRaycastLayerMaskComputerTeam : BulletRaycastLayerMaskPlayerTeam;
        if (!PhysicsWorld.For(Game).Raycast(eye, to / length, length + 0.5f, mask, out var hit)) return true;
        return FighterOf(hit.Collider) == adversary;
    }

    /// <summary>
    /// Counts the time this cowboy's shots at its target have struck cover (or fallen short of a target that
    /// walked out of range); after <see cref="BlockedRetargetSeconds"/> the target is given up for the nearest
    /// adversary in sight, or, with none in sight, walked toward. The one given up counts as out of sight
    /// until the cowboy has walked <see cref="BlockedWalkDistance"/> or <see cref="BlockedForgetSeconds"/> have passed.
    /// </summary>
    void TickBlocked(float dt)
    {
        if (m_sightRecheck > 0) m_sightRecheck -= dt;
        if (m_blockedTarget != null)
        {
            m_blockedForget -= dt;
            float walked = Vector3.Distance(BodyForwardPosition, m_blockedAt);
            if (m_blockedForget <= 0 || walked >= BlockedWalkDistance || !(m_blockedTarget.CurrentHealth > 0))
            {
                m_blockedTarget = null;
                m_sightRecheck = 0;
            }
        }
        if (m_coverStreak < 0) return;
        if (AttackRangeEnemy == null) { m_coverStreak = -1; return; }
        m_coverStreak += dt;
        if (m_coverStreak < BlockedRetargetSeconds) return;
        m_coverStreak = -1;
        m_blockedTarget = AttackRangeEnemy;
        m_blockedAt = BodyForwardPosition;
        m_blockedForget = BlockedForgetSeconds;
        m_sightRecheck = 0;
        AttackRangeEnemy = null;
        Retargets++;
    }

    /// <summary>A shot at the target struck cover (or fell short): the blocked time runs from the first such shot.</summary>
    void ShotBlocked()
    {
        if (m_coverStreak < 0) m_coverStreak = 0;
    }

    /// <summary>A shot reached a cowboy: the target is not blocked.</summary>
    void ShotReached() => m_coverStreak = -1;

    Global_Breakable? FirstStandingBottle()
    {
        for (int i = TargetPracticeObjects.Count - 1; i >= 0; i--)
            if (TargetPracticeObjects[i] is not { IsDestroyed: false }) TargetPracticeObjects.RemoveAt(i);
        return TargetPracticeObjects.Count > 0 ? TargetPracticeObjects[0] : null;
    }

    /// <summary>The point the weapon points at: the target's aim point, else the first bottle's.</summary>
    public Vector3? AimPoint()
    {
        if (AttackRangeEnemy != null) return AttackRangeEnemy.AimAreaPosition;
        if (FirstStandingBottle() is { } bottle) return bottle.AimArea.Position;
        return null;
    }

    /// <summary>The shot's origin follows the weapon's muzzle (the hand when there is no weapon), turned toward the aim point.</summary>
    void UpdateBulletStart()
    {
        var bullet = m_bulletStart;
        if (bullet == null || SceneObject == null) return;
        m_bulletStartFrame = Game.Clock.FrameCount;
        var root = SceneObject;
        var muzzle = WeaponObject();
        var at = muzzle != null ? WeaponHeldAt(muzzle) + root.Forward * 0.25f : root.Position + new Vector3(0, 1.2f, 0) + root.Forward * 0.4f;
        bullet.LocalPosition = at;
        var aim = AimPoint();
        var dir = aim.HasValue ? aim.Value - at : root.Forward;
        bullet.LocalRotation = dir.LengthSquared() > 1e-8f ? LookRotation(dir) : root.Rotation;
    }

    /// <summary>
    /// Where the weapon is: where the posed gun hand is being put (the hand holds it there once the arm
    /// is bent to it), or the weapon itself on an arm hanging at rest. The shot starts from here, so it
    /// never waits on how the arm is drawn.
    /// </summary>
    Vector3 WeaponHeldAt(SceneObject weapon) => AIMovement?.GunHandGoal ?? weapon.Position;

    SceneObject? m_weaponObject;
    SceneObject? m_weaponFigure;

    /// <summary>The weapon in the figure's hand, looked up again only when the figure is rebuilt.</summary>
    public SceneObject? WeaponObject()
    {
        var figure = AICharacter?.Figure;
        if (figure != m_weaponFigure)
        {
            m_weaponFigure = figure;
            m_weaponObject = figure?.FindChild("Weapon");
        }
        return m_weaponObject;
    }

    /// <summary>A rotation that turns +Z onto <paramref name="direction"/> with +Y kept as near up as it goes.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var f = Vector3.Normalize(direction);
        var up = MathF.Abs(f.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ---- Attacks ----

    /// <summary>One attack: the double-speed chance, then a swing's hit, a throw or a ray shot.</summary>
    public void Fire()
    {
        if (CurrentHealth <= 0 && !DEBUGForceFighting && !(IsDisplayCowboy && TargetPracticeObjects.Count > 0)) return;
        var registry = Registry;
        if (CachedEquippedHat is { } hat && Is(hat.HatAbility, registry.Ability_Aggressive_DoubleSpeed) && !m_doubleAttackSpeedActivated
            && Game.Random.Range(0, 100) < hat.AbilityPercentage)
        {
            SetDoubleAttackSpeed(true);
            Heal(0, " Attack speed!");
        }

        if (IsMelee)
        {
            OnAttack(null);
            AttackRangeEnemy?.GetHit(this);
            AttackFeedback();
            return;
        }
        if (m_cachedEquippedWeapon == null || BulletStartLocation == null) return;

        if (IsDisplayCowboy) CachedAttackRange = AttackRange();
        OnFire();
        float s = AttackSpread();
        float sx = Game.Random.Range(-s, s);
        float sy = Game.Random.Range(-s, s);
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(sx, sy, 1), BulletStartLocation.Rotation));
        var origin = BulletStartLocation.Position;

        if (WeaponType == Scriptable_Weapon.WeaponTypeSetting.Dynamite)
        {
            ThrowDynamite(origin, direction);
            AttackFeedback();
            return;
        }
        OnAttack(null);

        var mask = Team == TeamSettings.TeamComputer ? BulletRaycastLayerMaskComputerTeam : BulletRaycastLayerMaskPlayerTeam;
        bool hitSomething = false;
        Vector3 end = origin + direction * CachedAttackRange;
        if (PhysicsWorld.For(Game).Raycast(origin, direction, CachedAttackRange, mask, out var hit))
        {
            end = hit.Point;
            if (FighterOf(hit.Collider) is { } struck && struck != this)
            {
                if (CanHit())
                {
                    struck.GetHit(this);
                    if (WeaponType == Scriptable_Weapon.WeaponTypeSetting.Shotgun && struck.GetNearestAlly() is { } neighbour)
                        neighbour.GetHit(this);
                    hitSomething = true;
                }
            }
            else if (hit.Collider?.GetComponentInParent<Global_Breakable>() is { } bottle && TargetPracticeObjects.Contains(bottle))
            {
                bottle.GetHit();
                TargetPracticeObjects.Remove(bottle);
                hitSomething = true;
            }
            if (AttackRangeEnemy != null)
            {
                if (FighterOf(hit.Collider) is { } reached && reached != this) ShotReached();
                else ShotBlocked();
            }
            Visuals?.Dust(hit.Point);
        }
        else if (AttackRangeEnemy != null && Vector3.Distance(BodyForwardPosition, AttackRangeEnemy.BodyForwardPosition) >= CachedAttackRange)
            ShotBlocked();
        Visuals?.Shot(origin, end);
        if (!hitSomething && AttackRangeEnemy != null) AttackRangeEnemy.Missed();
        AttackFeedback();
    }

    void ThrowDynamite(Vector3 origin, Vector3 direction)
    {
        var weaponObject = WeaponObject();
        var at = weaponObject != null ? WeaponHeldAt(weaponObject) : origin;
        var rotation = weaponObject != null ? PoseMath.WorldRotation(weaponObject) : BulletStartLocation!.Rotation;
        var thrown = DynamiteReference?.Invoke(Game.Scene, at, rotation, m_cachedEquippedWeapon);
        OnAttack(thrown);
        if (thrown is not { } stick) return;
        var impulse = direction * (CachedAttackRange * m_dynimateThrowForce);
        if (AttackRangeEnemy is { SceneObject: { } target })
        {
            // Lobbed to land at the target's feet, off by the aim's spread (a straight push would fall short).
            var spreadDir = direction - Vector3.Normalize(AttackRangeEnemy.AimAreaPosition - origin);
            var landing = target.Position + new Vector3(spreadDir.X, 0, spreadDir.Z) * Vector3.Distance(origin, target.Position);
            impulse = Global_Weapon.ArcImpulse(at, landing);
        }
        stick.Throw(this, impulse);
    }

    /// <summary>In a town fight the bandits cannot finish off the player's last cowboy.</summary>
    public bool CanHit() => !(Roster.TownFight && Team == TeamSettings.TeamComputer && Roster.PlayerAliveCount == 1);

    /// <summary>The teammates' list: the player's side for the player's cowboys and allies, the bandits for a bandit.</summary>
    public IReadOnlyList<AI_Combat> GetTeammateList()
    {
        if (Team == TeamSettings.TeamComputer) return Roster.ComputerCowboys;
        if (Team == TeamSettings.PlayerAlly && !Roster.FightIsActive && !Fighting) return Roster.AllyCowboys;
        return Roster.PlayerCowboys;
    }

    /// <summary>The cowboys this one fights.</summary>
    public IReadOnlyList<AI_Combat> GetAdvesaryList() =>
        Team == TeamSettings.TeamComputer ? Roster.PlayerCowboys : Roster.ComputerCowboys;

    public IReadOnlyList<IFightCowboy> GetAdversaries() => GetAdvesaryList();
    public IReadOnlyList<IFightCowboy> GetTeammates() => GetTeammateList();

    /// <summary>
    /// The teammate a shotgun's spread and the abilities reach: the last living teammate in list order within
    /// 100 of this cowboy, or, when none qualifies, the first other teammate, dead or alive; none alone.
    /// </summary>
    public AI_Combat? GetNearestAlly()
    {
        var mates = GetTeammateList();
        if (mates.Count < 2) return null;
        var from = BodyForwardPosition;
        // The last one that qualifies is the one: looked for from the end, the first found.
        for (int i = mates.Count - 1; i >= 0; i--)
        {
            var m = mates[i];
            if (m == this || !(m.CurrentHealth > 0)) continue;
            if (Vector3.Distance(from, m.BodyForwardPosition) < 100f) return m;
        }
        return mates[0] == this ? mates[1] : mates[0];
    }

    // ---- Taking hits ----

    /// <summary>The trait factor for a hit by <paramref name="hitBy"/>: the receiver's weakness first, else the attacker's strength.</summary>
    public float GetModifiedDamageBasedOnTraits(AI_Combat hitBy)
    {
        var w = hitBy.WeaponType;
        if (BadTraitFor(w) is { } bad && Is(BadTrait, bad)) return BadTrait!.Multiplier;
        if (CowboyStats.GoodTraitFor(w) is { } good && Is(hitBy.GoodTrait, good)) return hitBy.GoodTrait!.Multiplier;
        return 1f;
    }

    public void GetHit(IFightCowboy hitBy)
    {
        if (hitBy is AI_Combat attacker) GetHit(attacker);
    }

    /// <summary>The full hit: damage and traits, the attacker's hat, this cowboy's hat, sparks and text, then health.</summary>
    public void GetHit(AI_Combat hitBy)
    {
        if (CurrentHealth == 0) return;
        var registry = Registry;
        float d = hitBy.GetDamage() * GetModifiedDamageBasedOnTraits(hitBy);
        bool crit = false, stun = false, speed = false, doubleHit = false;

        if (hitBy.CachedEquippedHat is { } attackerHat && Game.Random.Range(0, 100) < attackerHat.AbilityPercentage)
        {
            var ability = attackerHat.HatAbility;
            if (Is(ability, registry.Ability_Aggressive_DoubleDamage)) { d *= 2f; crit = true; }
            else if (Is(ability, registry.Ability_Aggressive_Stun))
            {
                if (!Stunned) { SetStunState(true); stun = true; }
            }
            else if (Is(ability, registry.Ability_Aggressive_DoubleHit))
            {
                GetNearestAlly()?.DoAbilityHit(hitBy, " Double hit!");
                doubleHit = true;
            }
        }

        if (CachedEquippedHat is { } hat)
        {
            d *= 1f - hat.BaseDamageReduction / 100f;
            if (Game.Random.Range(0, 100) < hat.AbilityPercentage)
            {
                var ability = hat.HatAbility;
                if (Is(ability, registry.Ability_Defensive_RunSpeed))
                {
                    if (!RunSpeedAbilityActivated) { RunSpeedAbilityActivated = true; speed = true; }
                }
                else if (Is(ability, registry.Ability_Defensive_Ricochet))
                {
                    hitBy.DoAbilityHit(hitBy, " Ricochet!");
                    return;
                }
                else if (Is(ability, registry.Ability_Defensive_RestoreHealth))
                {
                    Heal(hitBy.GetDamage(), " Restored!");
                    return;
                }
                else if (Is(ability, registry.Ability_Defensive_ZeroDamage))
                {
                    Heal(0, " Dodge!");
                    return;
                }
            }
        }

        if (hitBy.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee) TryDoHitParticles(hitBy);
        OnHit();
        OnHitBy(hitBy);

        int words = (crit ? 1 : 0) | (stun ? 2 : 0) | (speed ? 4 : 0) | (doubleHit ? 8 : 0);
        CreateFloatingText(Text(d, s_hitWords[words]), words != 0, speed);

        ApplyHealthChange(-d);
    }

    /// <summary>A hit from an ability (a double hit, a ricochet): damage and traits only, no hats.</summary>
    public void DoAbilityHit(AI_Combat hitBy, string abilityText)
    {
        if (CurrentHealth == 0) return;
        float d = hitBy.GetDamage() * GetModifiedDamageBasedOnTraits(hitBy);
        TryDoHitParticles(hitBy);
        OnHit();
        OnHitBy(hitBy);
        CreateFloatingText(Text(d, abilityText), true, false);
        ApplyHealthChange(-d);
    }

    public void Heal(float healAmount, string abilityText)
    {
        if (CurrentHealth <= 0) return;
        CreateFloatingText(healAmount != 0 ? Text(healAmount, abilityText) : abilityText, true, true);
        ApplyHealthChange(healAmount);
    }

    public void TakeDamage(float damage) => ApplyHealthChange(-damage);

    void ApplyHealthChange(float change)
    {
        // The fallen stay down: a later blow neither kills them again nor counts another death.
        if (CurrentHealth <= 0 && m_died) return;
        CurrentHealth += change;
        if (CurrentHealth <= 0)
        {
            CurrentHealth = 0;
            Death();
        }
        else if (CurrentHealth > CachedMaxHealth) CurrentHealth = CachedMaxHealth;
    }

    /// <summary>The words a hit can carry, in their fixed order, for every mix of them.</summary>
    static readonly string[] s_hitWords = BuildHitWords();

    static string[] BuildHitWords()
    {
        string[] words = { " Crit!", " Stunned!", " Speed!", " Double hit!" };
        var all = new string[16];
        for (int mask = 0; mask < 16; mask++)
        {
            var text = "";
            for (int i = 0; i < words.Length; i++) if ((mask & (1 << i)) != 0) text += words[i];
            all[mask] = text;
        }
        return all;
    }

    /// <summary>Texts already made, so a fight that shows the same number twice makes its text once.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, string), string> s_texts = new();

    /// <summary>The amount with no decimals, followed by the words.</summary>
    static string Text(float amount, string words) =>
        s_texts.GetOrAdd(((int)MathF.Round(amount, MidpointRounding.AwayFromZero), words),
            static k => k.Item1.ToString(System.Globalization.CultureInfo.InvariantCulture) + k.Item2);

    public void TryDoHitParticles(AI_Combat hitBy)
    {
        if (PlayFirstFree(HitFeedbackParticles)) return;
        Visuals?.HitSpark();
    }

    // ---- Texts ----

    public void Missed() => ShowText("Miss", DefaultTextColour, false, false);

    public void CreateFloatingText(string textToDisplay, bool ability, bool positiveTextColor) =>
        ShowText(textToDisplay, !ability ? DefaultTextColour : positiveTextColor ? PositiveTextColour : NegativeTextColour, ability, positiveTextColor);

    void ShowText(string text, Rgba colour, bool ability, bool positive)
    {
        for (int i = 0; i < m_texts.Length; i++)
        {
            var t = m_texts[i];
            if (t.Busy) continue;
            t.Busy = true;
            m_textsShowing++;
            t.Text = text;
            t.Colour = colour;
            t.Ability = ability;
            t.Positive = positive;
            t.Age = 0;
            t.Position = AimAreaPosition + new Vector3(0, 1.0f, 0);
            t.Serial = ++m_textSerial;
            FloatingTextView?.Show(text, ability, positive);
            return;
        }
    }

    /// <summary>The newest text shown, or none.</summary>
    public FloatingTextSetting? LatestText()
    {
        FloatingTextSetting? best = null;
        for (int i = 0; i < m_texts.Length; i++)
            if (m_texts[i].Busy && (best == null || m_texts[i].Serial > best.Serial)) best = m_texts[i];
        return best;
    }

    // ---- States ----

    public void SetStunState(bool state)
    {
        Stunned = state;
        m_stunTimer = state ? m_stunTime : 0;
        Visuals?.SetStunShown(state);
    }

    void SetDoubleAttackSpeed(bool state)
    {
        m_doubleAttackSpeedActivated = state;
        m_attackSpeedTimer = state ? m_attackSpeedTime : 0;
        if (IsMelee && Fighting) AIMelee?.StartSwing(MathF.Max(ReloadTime(), MinimumReloadTime));
    }

    /// <summary>The cowboy falls: no stun, a bandit defeat counted, bar hidden, limbs slack, out of every ray's way.</summary>
    public void Death()
    {
        m_died = true;
        if (Stunned) SetStunState(false);
        if (Team == TeamSettings.TeamComputer) CountBanditDefeat();
        Visuals?.SetHealthBarShown(false);
        Fighting = false;
        AIMelee?.StopSwing();
        AIMovement?.Collapse();
        VisualHorse?.SetHorseCollisionState(true);
        if (SceneObject != null) Collider.SetLayerInHierarchy(SceneObject, LayerMask.IgnoreRaycast);
        OnDeath();
    }

    bool m_died;

    /// <summary>Bandits defeated over the whole run, for the sheriff's activity tracking.</summary>
    public static int BanditDefeats(Game game) => CombatRoster.For(game).BanditDefeats;

    void CountBanditDefeat() => Roster.BanditDefeated();

    // ---- Feedback ----

    public void AttackFeedback()
    {
        AudioAttackPitch = RandomizePitch(0.9f, 1.1f);
        AudioBonusPitch = RandomizePitch(0.9f, 1.1f);
        switch (WeaponType)
        {
            case Scriptable_Weapon.WeaponTypeSetting.Revolver:
                PlayFirstFree(AttackFeedbackRevolverParticles); PlaySound(GetRandomSoundFromList(SoundsRevolver)); break;
            case Scriptable_Weapon.WeaponTypeSetting.Rifle:
                PlayFirstFree(AttackFeedbackRifleParticles); PlaySound(GetRandomSoundFromList(SoundsRifle)); break;
            case Scriptable_Weapon.WeaponTypeSetting.Shotgun:
                PlayFirstFree(AttackFeedbackShotgunParticles); PlaySound(GetRandomSoundFromList(SoundShotgun)); break;
            case Scriptable_Weapon.WeaponTypeSetting.Melee:
                if (AttackRangeEnemy != null)
                {
                    PlayFirstFree(AttackFeedbackMeleeParticles);
                    PlaySound(GetRandomSoundFromList(SoundsMelee));
                    if (m_cachedEquippedWeapon!.Name == "Honker") PlaySound(SoundHonk);
                }
                else PlaySound(SoundWhoosh);
                break;
        }
    }

    float RandomizePitch(float from, float to) => Game.LooksRandom.Range(from, to);

    void PlaySound(string sound)
    {
        if (sound.Length == 0) return;
        LastAttackSound = sound;
        Game.Services.Audio.PlayEffectAt(sound, SceneObject?.Position ?? Vector3.Zero, ReverbPreset.Canyon);
    }

    /// <summary>Shuffles the list in place and gives its first sound (looks only, never an outcome).</summary>
    public string GetRandomSoundFromList(List<string> list)
    {
        if (list.Count == 0) return "";
        var looks = Game.LooksRandom;
        for (int i = 0; i < list.Count; i++)
        {
            int j = looks.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list[0];
    }

    static bool PlayFirstFree(List<AttackFeedbackSettings> effects)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.Busy || !e.FeedbackEffect.ActiveInHierarchy) continue;
            e.Busy = true;
            e.TimeLeft = e.Duration;
            return true;
        }
        return false;
    }

    // How many of this cowboy's own texts are showing: with none, a frame has none to move on.
    int m_textsShowing;

    void TickFeedback(float dt)
    {
        for (int i = 0; m_textsShowing > 0 && i < m_texts.Length; i++)
        {
            var t = m_texts[i];
            if (!t.Busy) continue;
            t.Age += dt;
            t.Position += new Vector3(0, dt * Global_FloatingText.RiseSpeed, 0);
            if (t.Age >= FloatingTextLifetime) { t.Busy = false; m_textsShowing--; }
        }
        // The effects are most often none at all.
        if (HitFeedbackParticles.Count + AttackFeedbackRevolverParticles.Count + AttackFeedbackRifleParticles.Count
            + AttackFeedbackShotgunParticles.Count + AttackFeedbackMeleeParticles.Count == 0) return;
        TickEffects(HitFeedbackParticles, dt);
        TickEffects(AttackFeedbackRevolverParticles, dt);
        TickEffects(AttackFeedbackRifleParticles, dt);
        TickEffects(AttackFeedbackShotgunParticles, dt);
        TickEffects(AttackFeedbackMeleeParticles, dt);
    }

    static void TickEffects(List<AttackFeedbackSettings> effects, float dt)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (!e.Busy) continue;
            e.TimeLeft -= dt;
            if (e.TimeLeft <= 0) e.Busy = false;
        }
    }

    public override string ToString() => $"AI_Combat {AICharacter?.CurrentSetup.FullName ?? SceneObject?.Name} ({Team})";
}
