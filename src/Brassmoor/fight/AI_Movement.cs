namespace Brassmoor.Fight;

/// <summary>
/// Where a cowboy walks and how its body and legs follow. In a fight it chases the nearest enemy until one
/// is within range, keeps its distance from a crowding teammate, follows the formation in the wilderness,
/// and feels its way around cover with forward sensor rays on the "Obstacle" layer. The body trails a lead
/// point (<see cref="BodyMoveTo"/>), turns toward its target, and the legs step on their own: each foot
/// stays planted on the ground a ray found until it falls too far behind, then swings to the new spot,
/// one leg at a time, through two-bone limb solvers.
/// </summary>
public sealed class AI_Movement : GameBehaviour
{
    public enum DirectionSetting { Left = 0, Right = 1, Forward = 2, Backward = 3 }

    /// <summary>A forward-looking ray and what it saw last.</summary>
    public sealed class SensorSettings
    {
        public SensorSettings(float yawDegrees)
        {
            YawDegrees = yawDegrees;
            Turning = TurnOf(yawDegrees);
        }

        /// <summary>Its turn from the walking direction, in degrees (left negative).</summary>
        public float YawDegrees { get; }

        /// <summary>That turn about the vertical.</summary>
        internal Quaternion Turning { get; }
        public bool Active { get; set; } = true;
        public float DistanceToObstacle { get; internal set; } = 100f;
        public Vector3 ObstacleHitPoint { get; internal set; }
    }

    // ---- Fixed values ----

    public float PathForwardMultiplier = 1f;
    public float StepDistance = 0.2f;
    public float StepMagnitude = 5f;
    public float FootHeightOffset = 0.1f;
    /// <summary>Steps per second for each unit per second the body moves: the faster it walks, the quicker each step.</summary>
    public float StepMagnitudeMultiplier = 6f;
    readonly float m_handIKLerpStrength = 20f;
    readonly float m_lookIKLerpStrength = 3f;
    public float LegReleaseDistance = 1f;
    readonly float m_nextStepDistanceValue = 0.14f;
    readonly float m_defaultBodyHight = 0.78f, m_riderBodyHight = 1.49f;
    readonly float m_bodyTrackDistance = 1f;
    public float WeightMultiplier = 1f;
    public float MinRecognizableValue = 2f;
    public float RidingVelocityMultiplier = 1f;
    readonly float m_switchTimeMin = 2f, m_switchTimeMax = 4f;

    /// <summary>How far ahead a fighting cowboy looks for cover in its way.</summary>
    public float ObstacleLookAhead = 2.5f;

    /// <summary>A side whose clearest ray is shorter than this is a dead end: the cowboy tries the other side.</summary>
    public float DeadEndDistance = 0.6f;

    /// <summary>How far a foot may land off its ground point, for looks.</summary>
    public float FootJitter = 0.03f;

    /// <summary>Half the width the sensors keep clear on either side of the walking line.</summary>
    public float BodyRadius = 0.45f;

    /// <summary>Height above the ground of the sensor rays (below a cover's top).</summary>
    public float SensorHeight = 0.5f;

    /// <summary>How far each shot throws the weapon hand back before the pose brings it in again.</summary>
    public float RecoilDistance = 0.15f;

    /// <summary>How far ahead of the body (the cosine of the angle off its facing) a point must be for a display cowboy to glance at it.</summary>
    readonly float m_facingDotElevation = 0.2f;

    /// <summary>A step's speed stays within these, so a step takes a few frames whatever the frame rate.</summary>
    public const float MinStepMagnitude = 3f, MaxStepMagnitude = 60f;

    readonly AI_Combat m_combat;
    // Straight ahead first, then ever further out, a pair at a time.
    readonly SensorSettings[] m_fightSensors =
    {
        new(0), new(-25), new(25), new(-50), new(50), new(-75), new(75), new(-100), new(100),
    };
    int m_avoidSide;
    bool m_sensorLeftRightSwitch;
    float m_switchTimer;
    Vector3 m_bodyGroundPoint, m_stepLeftGroundPoint, m_stepRightGroundPoint;
    Vector3 m_leftLegEndPosition, m_rightLegEndPosition;
    /// <summary>One foot's step under way: from where, to where, how far through.</summary>
    sealed class StepState
    {
        public bool Active;
        public Vector3 Start, End;
        public float Progress;
    }

    readonly StepState m_legLeftStepRoutine = new(), m_legRightStepRoutine = new();
    SceneObject? m_wildernessMoveLocation;
    float m_recoil, m_hitRecoil;
    bool m_collapsed;

    public AI_Movement(AI_Combat combat) => m_combat = combat;

    public AI_Combat AICombat => m_combat;
    public AI_Character? AICharacter => m_combat.AICharacter;

    /// <summary>Ground for the body and feet.</summary>
    public LayerMask MovementRaycastingLayers { get; set; } = LayerMask.GetMask("Ground");

    /// <summary>What the sensors see as in the way.</summary>
    public LayerMask SensorRaycastingLayers { get; set; } = LayerMask.GetMask("Obstacle");

    /// <summary>The sensors of a free-walking display cowboy; the first two are the left and right ones.</summary>
    public List<SensorSettings> Sensors { get; } = new() { new(-30), new(30), new(0) };
    public SensorSettings SensorLeft => Sensors[0];
    public SensorSettings SensorRight => Sensors[1];

    /// <summary>The lead point the body follows.</summary>
    public Vector3 BodyMoveTo { get; set; }

    /// <summary>The steering target.</summary>
    public Vector3 PathPoint { get; private set; }

    /// <summary>The body point (hips), BodyHeight above the ground; the cowboy's object stands below it.</summary>
    public Vector3 BodyPosition
    {
        get => (SceneObject?.Position ?? Vector3.Zero) + new Vector3(0, BodyHeight, 0);
        private set { if (SceneObject != null) SceneObject.Position = value - new Vector3(0, BodyHeight, 0); }
    }

    public Quaternion BodyRotation
    {
        get => SceneObject?.Rotation ?? Quaternion.Identity;
        private set { if (SceneObject != null) SceneObject.Rotation = value; }
    }

    public DirectionSetting LastLegUsed { get; private set; } = DirectionSetting.Left;
    public bool LeftLegCanActivate { get; private set; } = true;
    public bool RightLegCanActivate { get; private set; } = true;
    public bool LeftLegStepping => m_legLeftStepRoutine.Active;
    public bool RightLegStepping => m_legRightStepRoutine.Active;

    /// <summary>Counts every step begun, each leg apart.</summary>
    public int LeftSteps { get; private set; }
    public int RightSteps { get; private set; }

    /// <summary>Set while both legs stepped at once (never, if the legs take turns).</summary>
    public bool BothLegsSteppedAtOnce { get; private set; }

    public Vector3 CurrentPosition { get; private set; }
    public Vector3 LastPosition { get; private set; }

    public bool Rider { get; private set; }
    public bool ProceduralWalking { get; set; }
    /// <summary>A display cowboy outside fights: it never fights.</summary>
    public bool CharacterPoser { get; set; }
    public bool LookAtPointOfInterests { get; set; }
    public bool LookAtPlayer { get; set; }

    public float BodyHeight { get; private set; } = 1f;

    /// <summary>The legs' solvers and the points their feet go to.</summary>
    public LimbIK? LeftFootIK { get; private set; }
    public LimbIK? RightFootIK { get; private set; }
    public SceneObject? LeftFootTarget { get; private set; }
    public SceneObject? RightFootTarget { get; private set; }

    public SceneObject? WildernessMoveLocation => m_wildernessMoveLocation;

    public string Audio_Voice { get; private set; } = "";
    public List<string> Male_Cheer { get; } = new() { "cheerMale1", "cheerMale2" };
    public List<string> Female_Cheer { get; } = new() { "cheerFemale1", "cheerFemale2" };
    public List<string> Male_Curious { get; } = new() { "curiousMale1", "curiousMale2" };
    public List<string> Female_Curious { get; } = new() { "curiousFemale1", "curiousFemale2" };
    public List<string> Footsteps { get; } = new() { "step1", "step2", "step3" };

    CombatRoster Roster => m_combat.Roster;

    // ---- Creation ----

    /// <summary>Whether anyone sees this game's scene; what is only seen is left be when nobody does.</summary>
    bool Shown => Game.Services.ShowsScene;

    protected override void Awake()
    {
        PathPoint = BodyMoveTo = BodyPosition;
        m_combat.OnFire += Recoil;
        m_combat.OnHit += HitBodyRecoil;
        if (SceneObject is { } root)
        {
            var scene = Game.Scene;
            RightHandTarget = scene.Create("RightHandTarget", root);
            LeftHandTarget = scene.Create("LeftHandTarget", root);
            LookTarget = scene.Create("LookTarget", root);
            LookTarget.LocalPosition = new Vector3(0, 1.6f, 3f);
            HeadLocation = scene.Create("HeadLocation", root);
            HeadLocation.LocalPosition = new Vector3(0, 1.6f, 0);
        }
    }

    /// <summary>A cowboy of the town, saloon or camp rather than of a fight.</summary>
    bool IsDisplay => CharacterPoser || m_combat.IsDisplayCowboy;

    protected override void Start()
    {
        var events = Manager_GameEvents.Instance;
        m_subscribedDisplay = IsDisplay;
        if (m_subscribedDisplay)
        {
            events.CampEvents.OnNewTentIsFinished += IK_Celebrate;
            Manager_Saloon.Instance.OnCowboyHire += IK_Celebrate;
            events.CowboyEvents.OnNewCowboyDisplay += TryMakeCuriousSound;
            if (SceneObject is { } root) ChildrenLocationResets.Add(new ChildrenLocationResetSetting(root, root.LocalPosition, root.LocalRotation));
        }
        else events.FightEvents.OnPlayerWin += FightWinCelebration;
    }

    bool m_subscribedDisplay;

    protected override void OnDestroy()
    {
        m_combat.OnFire -= Recoil;
        m_combat.OnHit -= HitBodyRecoil;
        // Destroyed with the game, the event hub and the saloon may have gone first.
        if (Manager_GameEvents.InstanceOrNull is { } events)
        {
            events.FightEvents.OnPlayerWin -= FightWinCelebration;
            if (m_subscribedDisplay)
            {
                events.CampEvents.OnNewTentIsFinished -= IK_Celebrate;
                if (Manager_Saloon.InstanceOrNull is { } saloon) saloon.OnCowboyHire -= IK_Celebrate;
                events.CowboyEvents.OnNewCowboyDisplay -= TryMakeCuriousSound;
            }
        }
        // The town's list is made when the first display cowboy shows: with none, there is nothing to take off.
        if (HeadLocation != null) Manager_Town.InstanceOrNull?.RemovePointOfInterest(HeadLocation);
        m_legLeftStepRoutine.Active = m_legRightStepRoutine.Active = false;
        var scene = Game.Scene;
        if (LeftFootTarget is { IsDestroyed: false } l) scene.Destroy(l);
        if (RightFootTarget is { IsDestroyed: false } r) scene.Destroy(r);
    }

    public void SetRiderState(bool state)
    {
        var body = BodyPosition - new Vector3(0, BodyHeight, 0);
        Rider = state;
        BodyHeight = state ? m_riderBodyHight : m_defaultBodyHight;
        if (SceneObject != null) SceneObject.Position = body;
        PathPoint = BodyMoveTo = BodyPosition;
        SetLegsShown(!state);
        ApplyRiderLook();
    }

    /// <summary>A rider sits high on its horse with its legs straight down its sides; on foot it stands on its stepping legs.</summary>
    void ApplyRiderLook()
    {
        var figure = AICharacter?.Figure;
        if (figure != null)
        {
            var at = figure.LocalPosition;
            figure.LocalPosition = new Vector3(at.X, Rider ? m_riderBodyHight - m_defaultBodyHight : 0, at.Z);
            var children = figure.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Name is "Leg" or "Boot") children[i].SetActive(Rider || m_legs == null);
        }
        m_legs?.SetActive(!Rider);
    }

    /// <summary>
    /// Builds the legs, takes the pose for the weapon in hand (a fight cowboy; a display cowboy keeps the
    /// pose its place gives it), switches the limbs for it and settles body and feet on the ground.
    /// </summary>
    public void SetupMovement()
    {
        BuildLegs();
        if (AICharacter?.Figure is { } figure && figure != m_boundFigure) BindFigure(figure);
        if (!IsDisplay)
        {
            CurrentIKPositions = m_combat.CachedEquippedWeapon?.WeaponType switch
            {
                null => IdleIKPositions,
                Scriptable_Weapon.WeaponTypeSetting.Revolver or Scriptable_Weapon.WeaponTypeSetting.Rifle
                    or Scriptable_Weapon.WeaponTypeSetting.Shotgun => RifleIKPositions,
                Scriptable_Weapon.WeaponTypeSetting.Dynamite => DynamiteIKPositions,
                Scriptable_Weapon.WeaponTypeSetting.Melee => MeleeIKPositions,
                _ => CurrentIKPositions,
            };
        }
        UpdateIkActivation();
        SettleOnGround();
    }

    /// <summary>The fight starts: walking on; a player's cowboy in the wilderness takes its place in the formation.</summary>
    public void StartFighting()
    {
        ProceduralWalking = true;
        SettleOnGround();
        if (Roster.Wilderness && m_combat.Team == AI_Combat.TeamSettings.TeamPlayer && m_wildernessMoveLocation == null)
            m_wildernessMoveLocation = Global_FightSetup.ActiveFightSetup?.AddWildernessMovement(this, BodyPosition);
    }

    /// <summary>Where a player's cowboy goes in the wilderness when it has no enemy in range (for a formation set up by hand).</summary>
    public void SetWildernessMoveLocation(SceneObject? followPoint) => m_wildernessMoveLocation = followPoint;

    /// <summary>Moves the cowboy's object to a new spot (placement by the player) and puts its lead and feet there.</summary>
    public void PlaceAt(Vector3 groundPosition, Quaternion rotation)
    {
        if (SceneObject == null) return;
        SceneObject.Position = groundPosition;
        SceneObject.Rotation = rotation;
        PathPoint = BodyMoveTo = BodyPosition;
        SettleOnGround();
    }

    public float MoveSpeed()
    {
        float speed = Roster.Wilderness || m_combat.CachedHorseSetup.HealthIncrease > 0 ? 4f : 2f;
        return m_combat.RunSpeedAbilityActivated ? speed * 2f : speed;
    }

    public bool CanMoveBody() => ProceduralWalking;

    // ---- Per frame ----

    /// <summary>One frame, run by the roster after every fighter has acted.</summary>
    internal void Tick()
    {
        float dt = DeltaTime;
        if (m_collapsed) return;
        TrackActive();
        if (AICharacter?.Figure is { } figure && figure != m_boundFigure) BindFigure(figure);
        if (LookIK != null) LookIK.Enabled = LookIkCanBeActive();
        if (ProceduralWalking && !m_combat.StationaryCombat) ObstacleAvoidanceMovement(dt);
        FollowPose(dt);
        LookAround(dt);
        if (m_combat.Stunned && LookTarget != null) LookTowards(BodyPosition, m_handIKLerpStrength, dt);
        if (!ProceduralWalking)
        {
            EaseRecoils(dt);
            return;
        }

        var local = SceneObject?.LocalPosition ?? Vector3.Zero;
        CurrentPosition = local;
        if (CurrentPosition != LastPosition)
        {
            // Measured per second rather than per frame, so steps look the same at any frame rate.
            float speed = dt > 0 ? Vector3.Distance(CurrentPosition, LastPosition) / dt : 0;
            StepMagnitude = Math.Clamp(speed * StepMagnitudeMultiplier, MinStepMagnitude, MaxStepMagnitude);
            LastPosition = CurrentPosition;
        }

        MoveBody(dt);
        // Feet are only drawn (and heard): nothing else reads where they are, so a run nobody sees leaves them be.
        if (!Rider && Shown)
        {
            MoveLegs();
            AdvanceStep(true, dt);
            AdvanceStep(false, dt);
        }
        EaseRecoils(dt);
    }

    void MoveBody(float dt)
    {
        var body = BodyPosition;
        var world = PhysicsWorld.For(Game);
        if (world.Raycast(body, -Vector3.UnitY, MovementRaycastingLayers, out var hit)) m_bodyGroundPoint = hit.Point;
        var g = m_bodyGroundPoint;
        var lead = new Vector3(BodyMoveTo.X, g.Y + BodyHeight, BodyMoveTo.Z);
        var toLead = lead - g;
        float e = toLead.Length();
        var u = e > 1e-6f ? toLead / e : Vector3.UnitZ;
        var goal = g + u * (e - m_bodyTrackDistance);
        body = Toward(body, goal, dt * m_handIKLerpStrength);
        body.Y = g.Y + BodyHeight;

        Vector3 look;
        if (m_combat.AttackRangeEnemy is { } target) look = target.AimAreaPosition - lead;
        else look = u;
        look.Y = 0;
        var root = SceneObject;
        if (root == null) return;
        var stand = body - new Vector3(0, BodyHeight, 0);
        if (look.LengthSquared() > 1e-8f)
        {
            var wanted = YawRotation(look);
            float t = Math.Clamp(dt * m_handIKLerpStrength, 0f, 1f);
            // The body moves and turns at once: what hangs on it forgets its pose once, not twice.
            root.SetPose(stand, Quaternion.Slerp(root.Rotation, wanted, t));
        }
        else root.Position = stand;
    }

    /// <summary>Where the cowboy walks this frame: chase, keep apart, follow the formation, or stand.</summary>
    public void ObstacleAvoidanceMovement(float dt)
    {
        if (m_combat.CurrentHealth == 0 || m_combat.Stunned) return;
        bool playerSide = m_combat.Team != AI_Combat.TeamSettings.TeamComputer;
        if (playerSide && !Roster.FightIsActive && !CharacterPoser) return;
        var g = m_bodyGroundPoint;

        if (m_combat.Fighting)
        {
            Vector3 direction;
            if (m_combat.NearestEnemy is { } enemy && m_combat.AttackRangeEnemy == null)
            {
                var to = Flat(enemy.BodyForwardPosition - BodyMoveTo);
                int alive = playerSide ? Roster.PlayerAliveCount : Roster.ComputerAliveCount;
                if (alive > 1 && m_combat.GetNearestAlly() is { } ally)
                {
                    var apart = Flat(BodyMoveTo - ally.BodyForwardPosition);
                    float da = Vector3.Distance(ally.BodyForwardPosition, BodyMoveTo);
                    direction = Vector3.Lerp(apart, to, Math.Clamp(da * 0.5f, 0f, 1f));
                }
                else direction = to;
            }
            else if (Roster.Wilderness && m_combat.Team == AI_Combat.TeamSettings.TeamPlayer && m_combat.AttackRangeEnemy == null
                     && m_wildernessMoveLocation != null)
            {
                var to = m_wildernessMoveLocation.Position - BodyMoveTo;
                to.Y = 0;
                // Once at its place in the formation it stands.
                if (to.Length() < 0.3f) return;
                direction = Flat(to);
            }
            else return;

            direction = AvoidObstacles(direction);
            if (direction.LengthSquared() < 1e-10f) return;
            PathPoint = new Vector3(BodyMoveTo.X + direction.X, g.Y + BodyHeight, BodyMoveTo.Z + direction.Z);
            BodyMoveTo = Vector3.Lerp(BodyMoveTo, PathPoint, Math.Clamp(dt * MoveSpeed(), 0f, 1f));
            return;
        }

        if (!CharacterPoser) return;
        SensorSwitch(dt);
        var world = PhysicsWorld.For(Game);
        float total = 0;
        var sum = Vector3.Zero;
        var origin = BodyPosition;
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, BodyRotation));
        for (int i = 0; i < Sensors.Count; i++)
        {
            var s = Sensors[i];
            if (!s.Active) continue;
            var dir = Vector3.Transform(forward, s.Turning);
            if (world.Raycast(origin, dir, 100f, SensorRaycastingLayers, out var hit))
            {
                s.DistanceToObstacle = hit.Distance;
                s.ObstacleHitPoint = hit.Point;
            }
            else
            {
                s.DistanceToObstacle = 100f;
                s.ObstacleHitPoint = origin + dir * 100f;
            }
            if (s.DistanceToObstacle > MinRecognizableValue)
            {
                float w = s.DistanceToObstacle * WeightMultiplier;
                total += w;
                sum += s.ObstacleHitPoint * w;
            }
        }
        if (total > 0)
        {
            var v = Flat(sum / total - BodyMoveTo);
            float t = Math.Clamp(dt, 0f, 1f);
            PathPoint = new Vector3(
                PathPoint.X + (BodyMoveTo.X + v.X * PathForwardMultiplier - PathPoint.X) * t,
                g.Y + BodyHeight + 1,
                PathPoint.Z + (BodyMoveTo.Z + v.Z * PathForwardMultiplier - PathPoint.Z) * t);
            BodyMoveTo = Toward(BodyMoveTo, PathPoint, dt * MoveSpeed());
        }
        else BodyMoveTo = BodyPosition - Vector3.Transform(Vector3.UnitZ, BodyRotation);
    }

    /// <summary>
    /// The walking direction bent around cover: when the way ahead is clear it stays; otherwise the sensor
    /// fan picks the clear ray nearest to it, keeping to the side it chose first until the way is clear.
    /// </summary>
    Vector3 AvoidObstacles(Vector3 wanted)
    {
        var dir = Flat(wanted);
        if (dir.LengthSquared() < 1e-10f) return wanted;
        var world = PhysicsWorld.For(Game);
        // The body trails the lead point, so the sensors look from the body: a way the body cannot pass is no way.
        var body = BodyPosition;
        var origin = new Vector3(body.X, m_bodyGroundPoint.Y + SensorHeight, body.Z);

        // Every sensor ray stays within reach and a body's half width of the origin: the cover it can meet is
        // looked up once, and with none near, every way is clear.
        float reach = ObstacleLookAhead;
        var around = new Vector3(reach + BodyRadius + 0.01f, 0.01f, reach + BodyRadius + 0.01f);
        var near = m_nearCover;
        world.GatherForRays(origin - around, origin + around, SensorRaycastingLayers, near);
        if (near.Count == 0)
        {
            m_fightSensors[0].DistanceToObstacle = reach;
            m_avoidSide = 0;
            return dir * wanted.Length();
        }

        float best = -1;
        int bestIndex = -1;
        for (int i = 0; i < m_fightSensors.Length; i++)
        {
            var s = m_fightSensors[i];
            var d = Vector3.Transform(dir, s.Turning);
            var side = new Vector3(d.Z, 0, -d.X) * BodyRadius;
            float clear = MathF.Min(Clearance(world, near, origin, d, reach),
                MathF.Min(Clearance(world, near, origin + side, d, reach), Clearance(world, near, origin - side, d, reach)));
            s.DistanceToObstacle = clear;
            if (i == 0 && clear >= reach)
            {
                m_avoidSide = 0;
                return dir * wanted.Length();
            }
            if (clear < reach) continue;
            int turn = MathF.Sign(s.YawDegrees);
            if (m_avoidSide != 0 && turn != m_avoidSide) continue;
            // The fan turns ever further out, so the first clear ray on the side kept is the one nearest the way:
            // the rest need not be cast (their clearances are read below only when no ray was clear, and then
            // every one was cast).
            bestIndex = i;
            break;
        }
        if (bestIndex < 0 && m_avoidSide != 0)
        {
            // Nothing clear on the chosen side: follow the cover along that side by its clearest ray, so a
            // cowboy does not swing from side to side in front of a wide cover; a dead end turns it round.
            for (int i = 1; i < m_fightSensors.Length; i++)
                if (MathF.Sign(m_fightSensors[i].YawDegrees) == m_avoidSide && m_fightSensors[i].DistanceToObstacle > best)
                { best = m_fightSensors[i].DistanceToObstacle; bestIndex = i; }
            if (best < DeadEndDistance) { bestIndex = -1; m_avoidSide = -m_avoidSide; best = -1; }
        }
        if (bestIndex < 0)
        {
            // Nothing clear anywhere: take the clearest ray of all.
            for (int i = 0; i < m_fightSensors.Length; i++)
                if (m_fightSensors[i].DistanceToObstacle > best) { best = m_fightSensors[i].DistanceToObstacle; bestIndex = i; }
        }
        var chosen = m_fightSensors[bestIndex];
        if (m_avoidSide == 0) m_avoidSide = MathF.Sign(chosen.YawDegrees);
        return Vector3.Transform(dir, chosen.Turning) * MathF.Max(wanted.Length(), 0.5f);
    }

    float Clearance(PhysicsWorld world, List<Collider> near, Vector3 origin, Vector3 dir, float reach) =>
        world.RaycastAmong(near, origin, dir, reach, SensorRaycastingLayers, out var hit) ? hit.Distance : reach;

    // The cover near a fighting cowboy this frame, for its sensor rays.
    readonly List<Collider> m_nearCover = new(16);

    /// <summary>A walking display cowboy looks now left, now right.</summary>
    public void SensorSwitch(float dt)
    {
        if (m_switchTimer <= 0)
        {
            m_sensorLeftRightSwitch = !m_sensorLeftRightSwitch;
            SensorLeft.Active = m_sensorLeftRightSwitch;
            SensorRight.Active = !m_sensorLeftRightSwitch;
            m_switchTimer = Game.LooksRandom.Range(m_switchTimeMin, m_switchTimeMax);
        }
        else m_switchTimer -= dt;
    }

    // ---- Legs ----

    float m_legLength = 0.83f;
    float m_hipWidth = 0.13f;
    SceneObject? m_leftHip, m_rightHip, m_legs;

    void BuildLegs()
    {
        var root = SceneObject;
        if (root == null || LeftFootIK != null) return;
        var scene = Game.Scene;
        var figure = AICharacter?.Figure;
        Rgba legColour = Rgba.Hex("#4E5C78"), bootColour = Rgba.Hex("#3A2618");
        float thickness = 0.2f;
        if (figure != null)
        {
            var children = figure.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.Name == "Leg")
                {
                    legColour = c.Color;
                    thickness = c.LocalScale.X;
                    m_hipWidth = MathF.Abs(c.LocalPosition.X);
                    m_legLength = c.LocalPosition.Y * 2f;
                    c.SetActive(false);
                }
                else if (c.Name == "Boot")
                {
                    bootColour = c.Color;
                    c.SetActive(false);
                }
            }
        }
        var legs = m_legs = scene.Create("Legs", root);
        (m_leftHip, LeftFootIK, LeftFootTarget) = BuildLeg(scene, legs, root, -1, legColour, bootColour, thickness);
        (m_rightHip, RightFootIK, RightFootTarget) = BuildLeg(scene, legs, root, 1, legColour, bootColour, thickness);
        SetLegsShown(!Rider);
        ApplyRiderLook();
    }

    (SceneObject Hip, LimbIK Ik, SceneObject Target) BuildLeg(Scene scene, SceneObject legs, SceneObject root, float side, Rgba leg, Rgba boot, float thickness)
    {
        float half = m_legLength * 0.5f;
        var hip = scene.Create(side < 0 ? "LeftHip" : "RightHip", legs);
        hip.LocalPosition = new Vector3(side * m_hipWidth, m_legLength, 0);
        var knee = scene.Create("Knee", hip);
        knee.LocalPosition = new Vector3(0, -half, 0.02f);
        var foot = scene.Create("Foot", knee);
        foot.LocalPosition = new Vector3(0, -half + 0.02f, -0.02f);
        FigureBuilder.DressSteppingLeg(hip, knee, foot, half, leg, boot, thickness);
        var bend = scene.Create("KneeGoal", root);
        bend.LocalPosition = new Vector3(side * m_hipWidth, half, 1.0f);
        var target = scene.Create(root.Name + (side < 0 ? " LeftFootTarget" : " RightFootTarget"));
        target.Position = foot.Position;
        var ik = hip.AddComponent(new LimbIK { Upper = hip, Lower = knee, End = foot, Target = target, BendGoal = bend, MatchTargetRotation = false, OnlyForShow = true });
        return (hip, ik, target);
    }

    void SetLegsShown(bool shown)
    {
        if (LeftFootIK != null) LeftFootIK.Enabled = shown && !m_collapsed;
        if (RightFootIK != null) RightFootIK.Enabled = shown && !m_collapsed;
    }

    /// <summary>The point ahead of a foot that its next step goes to (under the hip, a little ahead).</summary>
    Vector3 StepRaycastForward(float side) =>
        BodyPosition + Vector3.Transform(new Vector3(side * m_hipWidth, 0, 0.12f), BodyRotation);

    /// <summary>The point straight under a hip.</summary>
    Vector3 StepRaycastMiddle(float side) =>
        BodyPosition + Vector3.Transform(new Vector3(side * m_hipWidth, 0, 0), BodyRotation);

    void SettleOnGround()
    {
        var world = PhysicsWorld.For(Game);
        var body = BodyPosition;
        if (world.Raycast(body + Vector3.UnitY * 0.5f, -Vector3.UnitY, MovementRaycastingLayers, out var hit))
        {
            m_bodyGroundPoint = hit.Point;
            body.Y = hit.Point.Y + BodyHeight;
            BodyPosition = body;
        }
        else m_bodyGroundPoint = body - new Vector3(0, BodyHeight, 0);
        PathPoint = BodyMoveTo = BodyPosition;
        LastPosition = CurrentPosition = SceneObject?.LocalPosition ?? Vector3.Zero;
        SettleFoot(world, -1);
        SettleFoot(world, 1);
    }

    void SettleFoot(PhysicsWorld world, float side)
    {
        var target = side < 0 ? LeftFootTarget : RightFootTarget;
        if (target == null) return;
        var from = StepRaycastMiddle(side);
        var p = world.Raycast(from, -Vector3.UnitY, MovementRaycastingLayers, out var hit) ? hit.Point : from - new Vector3(0, BodyHeight, 0);
        target.Position = p + new Vector3(0, FootHeightOffset, 0);
        if (side < 0) { m_stepLeftGroundPoint = p; m_leftLegEndPosition = target.Position; }
        else { m_stepRightGroundPoint = p; m_rightLegEndPosition = target.Position; }
    }

    void MoveLegs()
    {
        var world = PhysicsWorld.For(Game);
        if (LeftFootTarget == null || RightFootTarget == null) return;

        if (world.Raycast(StepRaycastForward(-1), -Vector3.UnitY, MovementRaycastingLayers, out var hl)) m_stepLeftGroundPoint = hl.Point;
        if (world.Raycast(StepRaycastForward(1), -Vector3.UnitY, MovementRaycastingLayers, out var hr)) m_stepRightGroundPoint = hr.Point;
        // One leg at a time; when both are due, the one that did not step last goes first, so they take turns.
        var first = LastLegUsed == DirectionSetting.Left ? DirectionSetting.Right : DirectionSetting.Left;
        var second = first == DirectionSetting.Left ? DirectionSetting.Right : DirectionSetting.Left;
        if (!Stepping(second)) TryStep(first);
        if (!Stepping(first)) TryStep(second);
        if (LeftLegStepping && RightLegStepping) BothLegsSteppedAtOnce = true;
    }

    bool Stepping(DirectionSetting leg) => leg == DirectionSetting.Left ? LeftLegStepping : RightLegStepping;

    void TryStep(DirectionSetting leg)
    {
        bool left = leg == DirectionSetting.Left;
        var target = left ? LeftFootTarget! : RightFootTarget!;
        var ground = left ? m_stepLeftGroundPoint : m_stepRightGroundPoint;
        bool stepping = left ? LeftLegStepping : RightLegStepping;
        bool canActivate = left ? LeftLegCanActivate : RightLegCanActivate;
        if (Vector3.Distance(target.Position, ground + new Vector3(0, FootHeightOffset, 0)) > StepDistance && !stepping && canActivate)
        {
            LastLegUsed = leg;
            var step = left ? m_legLeftStepRoutine : m_legRightStepRoutine;
            step.Active = true;
            step.Start = target.Position;
            // A touch of jitter so two cowboys never step alike (looks only).
            var looks = Game.LooksRandom;
            step.End = ground + new Vector3(looks.Range(-FootJitter, FootJitter), FootHeightOffset, looks.Range(-FootJitter, FootJitter));
            step.Progress = 0;
            if (left) m_leftLegEndPosition = step.End;
            else m_rightLegEndPosition = step.End;
            if (left) { LeftLegCanActivate = false; LeftSteps++; }
            else { RightLegCanActivate = false; RightSteps++; }
            return;
        }
        if (canActivate) return;
        // The leg may step again once the body has come over the foot, or the foot has been dragged off its spot.
        var under = StepRaycastMiddle(left ? -1 : 1);
        var flat = target.Position - under;
        flat.Y = 0;
        var end = left ? m_leftLegEndPosition : m_rightLegEndPosition;
        var bone = left ? LeftFootIK?.End?.Position ?? target.Position : RightFootIK?.End?.Position ?? target.Position;
        if (flat.Length() < m_nextStepDistanceValue || Vector3.Distance(bone, end) > LegReleaseDistance)
        {
            if (left) LeftLegCanActivate = true;
            else RightLegCanActivate = true;
        }
    }

    /// <summary>
    /// Moves a stepping foot on by one frame: it swings from where it was lifted toward its ground point
    /// (a new one when the ground point has run on by more than a step), lifted along the way.
    /// </summary>
    void AdvanceStep(bool left, float dt)
    {
        var step = left ? m_legLeftStepRoutine : m_legRightStepRoutine;
        if (!step.Active) return;
        var target = left ? LeftFootTarget! : RightFootTarget!;
        if (step.Progress >= 1)
        {
            step.Active = false;
            Game.Services.Audio.PlayEffectAt(GetFootSound(), target.Position, volume: 0.6f);
            return;
        }
        var ground = left ? m_stepLeftGroundPoint : m_stepRightGroundPoint;
        if (Vector3.Distance(target.Position, ground) > StepDistance)
        {
            step.End = ground + new Vector3(0, FootHeightOffset, 0);
            if (left) m_leftLegEndPosition = step.End;
            else m_rightLegEndPosition = step.End;
        }
        step.Progress += dt * StepMagnitude;
        float t = Math.Clamp(StepCurve(step.Progress), 0f, 1f);
        float lift = StepYOffsetCurve(step.Progress);
        target.Position = step.Start + (step.End + new Vector3(0, lift, 0) - step.Start) * t;
    }

    /// <summary>How far through its way a foot is at a step's progress: eased in and out.</summary>
    public static float StepCurve(float progress)
    {
        float p = Math.Clamp(progress, 0f, 1f);
        return p * p * (3 - 2 * p);
    }

    /// <summary>How high a foot lifts at a step's progress.</summary>
    public static float StepYOffsetCurve(float progress) => 0.12f * MathF.Sin(MathF.PI * Math.Clamp(progress, 0f, 1f));

    public string GetFootSound()
    {
        if (Footsteps.Count == 0) return "";
        return Footsteps[Game.LooksRandom.Range(0, Footsteps.Count)];
    }

    // ---- Recoils, celebration, fall ----

    /// <summary>Each shot kicks the gun up and throws the weapon hand back from the muzzle; the pose brings it in again.</summary>
    public void Recoil()
    {
        m_recoil = 1f;
        if (RightHandIK is not { Enabled: true } || RightHandTarget == null || m_combat.BulletStartLocation is not { } muzzle) return;
        var back = RightHandTarget.Position - muzzle.Position;
        if (back.LengthSquared() > 1e-10f) RightHandTarget.Position += Vector3.Normalize(back) * RecoilDistance;
    }

    /// <summary>Each hit taken jerks the upper body back.</summary>
    public void HitBodyRecoil() => m_hitRecoil = 1f;

    void EaseRecoils(float dt)
    {
        var figure = AICharacter?.Figure;
        if (figure == null) return;
        m_recoil = MathF.Max(0, m_recoil - dt * 6f);
        m_hitRecoil = MathF.Max(0, m_hitRecoil - dt * 5f);
        if (Shown && m_combat.WeaponObject() is { } weapon && !(m_combat.CachedEquippedWeapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Melee))
        {
            // The gun points at what the cowboy aims at, and kicks up with each shot (only seen: the shot
            // itself takes its own line).
            var kick = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f * m_recoil);
            if (m_combat.AimPoint() is { } aim && (aim - weapon.Position).LengthSquared() > 1e-4f)
                weapon.Rotation = AI_Combat.LookRotation(aim - weapon.Position) * kick;
            else weapon.LocalRotation = kick;
        }
        // The jerk turns the upper body about the hips, so it stays on its legs.
        // The pose's body lean and height come on top.
        var jerk = m_bodyPoseRotation * HitJerk(m_hitRecoil);
        var hips = new Vector3(0, m_legLength, 0);
        var lift = m_hopOffset + m_bodyPoseOffset;
        figure.SetLocalPose(new Vector3(0, Rider ? m_riderBodyHight - m_defaultBodyHight : 0, 0) + hips - Vector3.Transform(hips, jerk) + lift, jerk);
        if (m_legs != null) m_legs.LocalPosition = lift;
    }

    /// <summary>The turn of the upper body a hit jerks back by, at what is left of the jerk (most frames none at all).</summary>
    static Quaternion HitJerk(float left) =>
        BitConverter.SingleToInt32Bits(left) == 0 ? s_noJerk : Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f * left);

    static readonly float s_none = 0f;
    static readonly Quaternion s_noJerk = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f * s_none);

    /// <summary>The player has won: each of the player's cowboys cheers and hops.</summary>
    public void FightWinCelebration()
    {
        if (m_combat.Team == AI_Combat.TeamSettings.TeamComputer || m_combat.CurrentHealth <= 0) return;
        Audio_Voice = GetCheerSound();
        Game.Services.Audio.PlayEffect(Audio_Voice);
        StartRoutine(Hop());
    }

    public string GetCheerSound() => PickVoice(Male_Cheer, Female_Cheer);

    /// <summary>One of the voice's sounds, for the cowboy's gender; drawn from the looks-only stream.</summary>
    string PickVoice(List<string> male, List<string> female)
    {
        var list = AICharacter?.UsesFemalePortraitCamera == true ? female : male;
        return list.Count == 0 ? "" : list[Game.LooksRandom.Range(0, list.Count)];
    }

    public string GetCuriousSound() => PickVoice(Male_Curious, Female_Curious);

    Vector3 m_hopOffset;

    IEnumerator<Wait?> Hop()
    {
        for (float t = 0; t < 1f; t += DeltaTime)
        {
            m_hopOffset = new Vector3(0, 0.35f * MathF.Abs(MathF.Sin(t * MathF.PI * 3f)), 0);
            yield return Wait.Frame;
        }
        m_hopOffset = Vector3.Zero;
    }

    /// <summary>The cowboy falls: its legs go slack and the whole figure tips over onto its back.</summary>
    public void Collapse()
    {
        if (m_collapsed) return;
        m_collapsed = true;
        ProceduralWalking = false;
        SetLegsShown(false);
        m_legLeftStepRoutine.Active = m_legRightStepRoutine.Active = false;
        StartRoutine(Fall());
    }

    public bool Collapsed => m_collapsed;

    IEnumerator<Wait?> Fall()
    {
        var root = SceneObject;
        if (root == null) yield break;
        var standing = root.Rotation;
        var lying = standing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var from = root.Position;
        var to = new Vector3(from.X, m_bodyGroundPoint.Y + 0.15f, from.Z);
        const float time = 0.45f;
        for (float t = 0; t < time; t += DeltaTime)
        {
            float k = t / time;
            k *= k;
            root.Rotation = Quaternion.Slerp(standing, lying, k);
            root.Position = Vector3.Lerp(from, to, k);
            yield return Wait.Frame;
        }
        root.Rotation = lying;
        root.Position = to;
    }

    // ---- Poses: hands, body and feet ----

    /// <summary>The pose the limbs follow now; none leaves them to themselves.</summary>
    public Global_IKPositions? CurrentIKPositions { get; set; }
    public Global_IKPositions? IdleIKPositions { get; private set; }
    public Global_IKPositions? CelebrationIKPositions { get; private set; }
    public Global_IKPositions? RifleIKPositions { get; private set; }
    public Global_IKPositions? MeleeIKPositions { get; private set; }
    public Global_IKPositions? DynamiteIKPositions { get; private set; }
    public Global_IKPositions? SittingShootingIKPositions { get; private set; }

    /// <summary>The arms' solvers and the points their hands go to (carried with the cowboy).</summary>
    public LimbIK? RightHandIK { get; private set; }

    /// <summary>Where the gun hand is being put while its arm is posed; none while the arm hangs at rest.</summary>
    public Vector3? GunHandGoal => RightHandIK is { Enabled: true } && RightHandTarget is { } target ? target.Position : null;
    public LimbIK? LeftHandIK { get; private set; }
    public SceneObject? RightHandTarget { get; private set; }
    public SceneObject? LeftHandTarget { get; private set; }

    /// <summary>The hips' twist and swing limits of the present pose, in degrees.</summary>
    public (float LowTwist, float HighTwist, float Swing1, float Swing2) HipLimits { get; private set; } = (-20f, 20f, 30f, 30f);

    /// <summary>A celebration is playing (the pose set is the cheering one until it ends).</summary>
    public bool Celebrating { get; private set; }

    /// <summary>An arm's three joints and how they sit at rest, to put back when its solver lets go.</summary>
    sealed class Arm
    {
        public SceneObject? Shoulder, Elbow, Wrist;
        public Quaternion ShoulderRest, ElbowRest, WristRest;

        public void Rest()
        {
            if (Shoulder != null) Shoulder.LocalRotation = ShoulderRest;
            if (Elbow != null) Elbow.LocalRotation = ElbowRest;
            if (Wrist != null) Wrist.LocalRotation = WristRest;
        }
    }

    readonly Arm m_rightArm = new(), m_leftArm = new();
    SceneObject? m_boundFigure;
    Vector3 m_bodyPoseOffset;
    Quaternion m_bodyPoseRotation = Quaternion.Identity;

    Global_IKPositions? SetOf(Global_IKPositions.PoseKind kind) => kind switch
    {
        Global_IKPositions.PoseKind.Idle => IdleIKPositions,
        Global_IKPositions.PoseKind.Celebration => CelebrationIKPositions,
        Global_IKPositions.PoseKind.Rifle => RifleIKPositions,
        Global_IKPositions.PoseKind.Melee => MeleeIKPositions,
        Global_IKPositions.PoseKind.Dynamite => DynamiteIKPositions,
        _ => SittingShootingIKPositions,
    };

    /// <summary>
    /// Takes a (re)built figure: its poses are measured from it, its arms get their solvers and its head its
    /// look-at. The pose in use stays the same kind of pose.
    /// </summary>
    void BindFigure(SceneObject figure)
    {
        var root = SceneObject;
        if (root == null) return;
        m_boundFigure = figure;
        var kind = CurrentIKPositions?.Kind ?? (m_combat.IsDisplayCowboy ? Global_IKPositions.PoseKind.Idle : Global_IKPositions.PoseKind.Rifle);
        foreach (var old in new[] { IdleIKPositions, CelebrationIKPositions, RifleIKPositions, MeleeIKPositions, DynamiteIKPositions, SittingShootingIKPositions })
            if (old != null) CowboyPoses.Destroy(old);
        IdleIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.Idle, root, figure);
        CelebrationIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.Celebration, root, figure);
        RifleIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.Rifle, root, figure);
        MeleeIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.Melee, root, figure);
        DynamiteIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.Dynamite, root, figure);
        SittingShootingIKPositions = CowboyPoses.Build(Global_IKPositions.PoseKind.SittingShooting, root, figure);
        CurrentIKPositions = SetOf(kind);

        RightHandIK = BindArm(figure, "Right", m_rightArm, RightHandTarget);
        LeftHandIK = BindArm(figure, "Left", m_leftArm, LeftHandTarget);

        var head = figure.FindChild(FigureBuilder.HeadName);
        LookIK = head?.AddComponent(new LookAtIK
        {
            Bone = head,
            Target = LookTarget,
            Rate = 12f,
            MaxYaw = 75f * MathF.PI / 180f,
            MaxPitch = 35f * MathF.PI / 180f,
            Enabled = false,
        });
        if (head != null && HeadLocation != null) HeadLocation.Position = head.Position + new Vector3(0, 0.12f, 0);
        UpdateIkActivation();
    }

    static LimbIK? BindArm(SceneObject figure, string side, Arm arm, SceneObject? target)
    {
        arm.Shoulder = figure.FindChild(side + FigureBuilder.ShoulderName);
        arm.Elbow = arm.Shoulder?.FindChild(side + FigureBuilder.ElbowName);
        arm.Wrist = arm.Elbow?.FindChild(side + FigureBuilder.WristName);
        if (arm.Shoulder == null || arm.Elbow == null || arm.Wrist == null || target == null) return null;
        arm.ShoulderRest = arm.Shoulder.LocalRotation;
        arm.ElbowRest = arm.Elbow.LocalRotation;
        arm.WristRest = arm.Wrist.LocalRotation;
        return arm.Shoulder.AddComponent(new LimbIK
        {
            Upper = arm.Shoulder, Lower = arm.Elbow, End = arm.Wrist, Target = target, MatchTargetRotation = true, Enabled = false,
            OnlyForShow = true,
        });
    }

    /// <summary>
    /// Each hand's solver is on exactly when the pose has a point for that hand (switched off, the arm hangs
    /// at rest again); the hips take the pose's limits.
    /// </summary>
    public void UpdateIkActivation()
    {
        var set = CurrentIKPositions;
        SetHandSolver(RightHandIK, m_rightArm, RightHandTarget, set?.RightHand != null);
        SetHandSolver(LeftHandIK, m_leftArm, LeftHandTarget, set?.LeftHand != null);
        if (set != null) HipLimits = (set.HipLowTwist, set.HipHighTwist, set.HipSwing1, set.HipSwing2);
    }

    static void SetHandSolver(LimbIK? ik, Arm arm, SceneObject? target, bool on)
    {
        if (ik == null) return;
        if (on && !ik.Enabled && target != null && arm.Wrist != null)
        {
            // The hand sets off from where it hangs, not from wherever its point was left.
            target.Position = arm.Wrist.Position;
            target.Rotation = arm.Wrist.Rotation;
        }
        if (!on && ik.Enabled) arm.Rest();
        ik.Enabled = on;
    }

    /// <summary>
    /// Hands (and, mounted, feet) ease onto the pose's points, elbows and knees bending toward its bend
    /// points; the body takes the pose's lean and height. The aiming grip turns onto the target first.
    /// </summary>
    void FollowPose(float dt)
    {
        var set = CurrentIKPositions;
        float t = Math.Clamp(dt * m_handIKLerpStrength, 0f, 1f);
        if (set?.StraightRightHand is { } grip)
        {
            var wanted = Quaternion.Identity;
            if (m_combat.CachedEquippedWeapon?.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee && m_combat.AimPoint() is { } aim)
            {
                var toAim = aim - grip.Position;
                if (toAim.LengthSquared() > 1e-4f && grip.Parent is { } parent)
                    wanted = Quaternion.Normalize(Quaternion.Inverse(PoseMath.WorldRotation(parent)) * AI_Combat.LookRotation(toAim));
            }
            grip.LocalRotation = Quaternion.Slerp(grip.LocalRotation, wanted, Math.Clamp(dt * 10f, 0f, 1f));
        }
        if (set != null)
        {
            // The shot leaves from where the right hand is; how a hand or foot is turned only the drawn limbs read.
            bool shown = Shown;
            Follow(RightHandIK, RightHandTarget, set.RightHand, set.RightHandBend, t, shown);
            // The left hand holds nothing the fight reads (the shot leaves from the right).
            if (shown) Follow(LeftHandIK, LeftHandTarget, set.LeftHand, set.LeftHandBend, t, true);
            if (Rider)
            {
                Follow(LeftFootIK, LeftFootTarget, set.LeftFoot, set.LeftKnee, t, shown);
                Follow(RightFootIK, RightFootTarget, set.RightFoot, set.RightKnee, t, shown);
            }
        }
        var bodyAt = set?.Body?.LocalPosition ?? Vector3.Zero;
        var bodyTurn = set?.Body?.LocalRotation ?? Quaternion.Identity;
        m_bodyPoseOffset = Vector3.Lerp(m_bodyPoseOffset, bodyAt, t);
        m_bodyPoseRotation = Quaternion.Normalize(Quaternion.Lerp(m_bodyPoseRotation, bodyTurn, t));
    }

    static void Follow(LimbIK? ik, SceneObject? target, SceneObject? point, SceneObject? bend, float t, bool turn)
    {
        if (ik == null || target == null || point == null) return;
        if (bend != null) ik.BendGoal = bend;
        target.Position = Vector3.Lerp(target.Position, point.Position, t);
        if (turn) target.Rotation = Quaternion.Normalize(Quaternion.Lerp(target.Rotation, point.Rotation, t));
    }

    // ---- Looking about ----

    /// <summary>The head's look-at solver, on the figure's neck joint.</summary>
    public LookAtIK? LookIK { get; private set; }

    /// <summary>The point the head looks at; it eases after whatever the cowboy is watching.</summary>
    public SceneObject? LookTarget { get; private set; }

    /// <summary>The cowboy's head, as something other cowboys may look at.</summary>
    public SceneObject? HeadLocation { get; private set; }

    public SceneObject? CurrentPointOfInterest { get; private set; }
    float m_newPointOfInterestTimer;

    bool IsSaloonDisplayed => AICharacter is { } me && Manager_Saloon.Instance.CurrentDisplayedCowboy == me;
    bool IsCampDisplayed => AICharacter is { } me && Manager_Camp.Instance.CurrentDisplayedCowboy == me;

    /// <summary>The head looks at something: asked to, dazed, or the cowboy the saloon or camp is showing.</summary>
    public bool LookIkCanBeActive() =>
        LookAtPlayer || LookAtPointOfInterests || m_combat.Stunned || (CharacterPoser && (IsSaloonDisplayed || IsCampDisplayed));

    /// <summary>
    /// A display cowboy's eyes: the camp's shown cowboy meets the camera's gaze, slowly; one that looks about
    /// glances from one thing in town to another; any other follows the camera quickly.
    /// </summary>
    void LookAround(float dt)
    {
        if (!CharacterPoser || LookTarget == null) return;
        // A game without a camera (a test takes it away) gives nothing to look at.
        var camera = Player_Camera.InstanceOrNull?.NPCLookAtLocation;
        if (Manager_GameState.Instance.CurrentGameState == GameState.CampCowboys && IsCampDisplayed)
        {
            if (camera != null) LookTowards(camera.Position, m_lookIKLerpStrength, dt);
        }
        else if (LookAtPointOfInterests)
        {
            m_newPointOfInterestTimer -= dt;
            if (m_newPointOfInterestTimer <= 0) SetNewRandomPointOfInterest();
            else if (CurrentPointOfInterest is { IsDestroyed: false } point) LookTowards(point.Position, m_lookIKLerpStrength, dt);
        }
        else if (camera != null) LookTowards(camera.Position, m_handIKLerpStrength, dt);
    }

    void LookTowards(Vector3 point, float rate, float dt)
    {
        if (LookTarget != null) LookTarget.Position = Vector3.Lerp(LookTarget.Position, point, Math.Clamp(dt * rate, 0f, 1f));
    }

    /// <summary>
    /// Picks something else in town to glance at for two to four seconds: a point ahead of the body and
    /// within 80, never the cowboy's own head. A pick that does not qualify tries again in a fifth of a second.
    /// </summary>
    public void SetNewRandomPointOfInterest()
    {
        var points = Manager_Town.For(Game).PointOfInterests;
        var looks = Game.LooksRandom;
        bool another = false;
        for (int i = 0; i < points.Count && !another; i++) another = points[i] != HeadLocation;
        if (!another)
        {
            m_newPointOfInterestTimer = 0.2f;
            return;
        }
        SceneObject pick;
        do
        {
            m_newPointOfInterestTimer = looks.Range(2, 5);
            pick = points[looks.Range(0, points.Count)];
        }
        while (pick == HeadLocation);
        if (!pick.IsDestroyed && IsInFront(pick.Position) && Vector3.Distance(pick.Position, BodyMoveTo) < 80f) CurrentPointOfInterest = pick;
        else m_newPointOfInterestTimer = 0.2f;
    }

    bool IsInFront(Vector3 point)
    {
        var to = point - BodyPosition;
        if (to.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(Vector3.Transform(Vector3.UnitZ, BodyRotation), Vector3.Normalize(to)) > m_facingDotElevation;
    }

    // ---- Display cowboys: shown and hidden, cheers and curious sounds ----

    /// <summary>A point of a display cowboy and where it stood when the cowboy was set out, to put it back when hidden.</summary>
    public sealed record ChildrenLocationResetSetting(SceneObject Point, Vector3 StartPosition, Quaternion StartRotation);

    public List<ChildrenLocationResetSetting> ChildrenLocationResets { get; } = new();

    bool? m_wasActive;

    /// <summary>Notices the cowboy being shown or hidden.</summary>
    void TrackActive()
    {
        bool active = SceneObject?.ActiveInHierarchy ?? false;
        if (m_wasActive == active) return;
        m_wasActive = active;
        if (active) OnShown();
        else OnHidden();
    }

    /// <summary>Shown: a display cowboy's head becomes something to look at; the head starts looking straight ahead.</summary>
    void OnShown()
    {
        if (IsDisplay && HeadLocation != null) Manager_Town.For(Game).AddPointOfInterest(HeadLocation);
        if (LookIK != null) LookIK.Enabled = false;
    }

    /// <summary>Hidden: its head is no longer looked at, it goes back to where it was set out, and its legs stop.</summary>
    void OnHidden()
    {
        // The town's list is made when the first display cowboy shows: with none, there is nothing to take off.
        if (IsDisplay && HeadLocation != null) Manager_Town.InstanceOrNull?.RemovePointOfInterest(HeadLocation);
        for (int i = 0; i < ChildrenLocationResets.Count; i++)
        {
            var reset = ChildrenLocationResets[i];
            if (reset.Point.IsDestroyed) continue;
            reset.Point.LocalPosition = reset.StartPosition;
            reset.Point.LocalRotation = reset.StartRotation;
        }
        m_legLeftStepRoutine.Active = m_legRightStepRoutine.Active = false;
        if (ChildrenLocationResets.Count > 0) SettleOnGround();
    }

    /// <summary>
    /// A tent is finished or a cowboy hired: the saloon's shown cowboy (or, in camp, every cowboy standing
    /// there) throws up its fists and cheers for a second, then takes up its pose again.
    /// </summary>
    public void IK_Celebrate()
    {
        bool inCamp = Manager_GameState.Instance.CurrentGameState == GameState.Camp && SceneObject is { ActiveInHierarchy: true };
        if (!IsSaloonDisplayed && !inCamp) return;
        if (Celebrating || CelebrationIKPositions == null) return;
        StartRoutine(Celebrate());
    }

    IEnumerator<Wait?> Celebrate()
    {
        Celebrating = true;
        var remembered = CurrentIKPositions?.Kind;
        CurrentIKPositions = CelebrationIKPositions;
        UpdateIkActivation();
        Audio_Voice = GetCheerSound();
        Game.Services.Audio.PlayEffect(Audio_Voice);
        for (float t = 0; t < 1f; t += DeltaTime)
        {
            if (CelebrationIKPositions?.Root is { IsDestroyed: false } fists) fists.LocalPosition = new Vector3(0, CowboyPoses.CheerLift(t), 0);
            yield return Wait.Frame;
        }
        if (CelebrationIKPositions?.Root is { IsDestroyed: false } rest) rest.LocalPosition = Vector3.Zero;
        CurrentIKPositions = remembered is { } kind ? SetOf(kind) : null;
        UpdateIkActivation();
        Celebrating = false;
    }

    /// <summary>A new cowboy is shown: once the camera has settled on it, the saloon's or camp's shown cowboy makes a curious sound.</summary>
    public void TryMakeCuriousSound()
    {
        if (!IsSaloonDisplayed && !IsCampDisplayed) return;
        StartRoutine(CuriousSound());
    }

    IEnumerator<Wait?> CuriousSound()
    {
        yield return Wait.Seconds(0.1f);
        while (Game.Camera.Moving) yield return Wait.Frame;
        Audio_Voice = GetCuriousSound();
        Game.Services.Audio.PlayEffect(Audio_Voice);
    }

    // ---- Small helpers ----

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    /// <summary>A turn about the vertical by <paramref name="degrees"/> (left negative), as a sensor turns from the walking direction.</summary>
    static Quaternion TurnOf(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f);

    /// <summary>A turn about the vertical that faces +Z along <paramref name="direction"/>.</summary>
    public static Quaternion YawRotation(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    /// <summary>Moves <paramref name="from"/> straight toward <paramref name="to"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 Toward(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        float l = d.Length();
        if (l <= maxDistance || l < 1e-9f) return to;
        return from + d / l * maxDistance;
    }
}
