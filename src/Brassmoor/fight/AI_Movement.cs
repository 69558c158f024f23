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
        public SensorSettings(float yawDegrees) => YawDegrees = yawDegrees;
        /// <summary>Its turn from the walking direction, in degrees (left negative).</summary>
        public float YawDegrees { get; }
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

    /// <summary>How far a foot may land off its ground point, for looks.</summary>
    public float FootJitter = 0.03f;

    /// <summary>Half the width the sensors keep clear on either side of the walking line.</summary>
    public float BodyRadius = 0.45f;

    /// <summary>Height above the ground of the sensor rays (below a cover's top).</summary>
    public float SensorHeight = 0.5f;

    /// <summary>A step's speed stays within these, so a step takes a few frames whatever the frame rate.</summary>
    public const float MinStepMagnitude = 3f, MaxStepMagnitude = 60f;

    readonly AI_Combat m_combat;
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
    public List<string> Footsteps { get; } = new() { "step1", "step2", "step3" };

    CombatRoster Roster => m_combat.Roster;

    // ---- Creation ----

    protected override void Awake()
    {
        PathPoint = BodyMoveTo = BodyPosition;
        m_combat.OnFire += Recoil;
        m_combat.OnHit += HitBodyRecoil;
    }

    protected override void Start()
    {
        if (Manager_GameEvents.InstanceOrNull is { } events) events.FightEvents.OnPlayerWin += FightWinCelebration;
    }

    protected override void OnDestroy()
    {
        m_combat.OnFire -= Recoil;
        m_combat.OnHit -= HitBodyRecoil;
        if (Manager_GameEvents.InstanceOrNull is { } events) events.FightEvents.OnPlayerWin -= FightWinCelebration;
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

    /// <summary>Builds the legs for the weapon's pose and settles body and feet on the ground.</summary>
    public void SetupMovement()
    {
        BuildLegs();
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
        if (ProceduralWalking && !m_combat.StationaryCombat) ObstacleAvoidanceMovement(dt);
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
        if (!Rider)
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
        BodyPosition = body;

        Vector3 look;
        if (m_combat.AttackRangeEnemy is { } target) look = target.AimAreaPosition - lead;
        else look = u;
        look.Y = 0;
        if (look.LengthSquared() > 1e-8f)
        {
            var wanted = YawRotation(look);
            float t = Math.Clamp(dt * m_handIKLerpStrength, 0f, 1f);
            BodyRotation = Quaternion.Slerp(BodyRotation, wanted, t);
        }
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
            var dir = Turn(forward, s.YawDegrees);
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

        float best = -1;
        int bestIndex = -1;
        for (int i = 0; i < m_fightSensors.Length; i++)
        {
            var s = m_fightSensors[i];
            var d = Turn(dir, s.YawDegrees);
            float reach = ObstacleLookAhead;
            var side = new Vector3(d.Z, 0, -d.X) * BodyRadius;
            float clear = MathF.Min(Clearance(world, origin, d, reach),
                MathF.Min(Clearance(world, origin + side, d, reach), Clearance(world, origin - side, d, reach)));
            s.DistanceToObstacle = clear;
            if (i == 0 && clear >= reach)
            {
                m_avoidSide = 0;
                return dir * wanted.Length();
            }
            if (clear < reach) continue;
            int turn = MathF.Sign(s.YawDegrees);
            if (m_avoidSide != 0 && turn != m_avoidSide) continue;
            float score = 1000f - MathF.Abs(s.YawDegrees);
            if (score > best) { best = score; bestIndex = i; }
        }
        if (bestIndex < 0)
        {
            // Nothing clear on the chosen side: take the clearest ray of all.
            for (int i = 0; i < m_fightSensors.Length; i++)
                if (m_fightSensors[i].DistanceToObstacle > best) { best = m_fightSensors[i].DistanceToObstacle; bestIndex = i; }
        }
        var chosen = m_fightSensors[bestIndex];
        if (m_avoidSide == 0) m_avoidSide = MathF.Sign(chosen.YawDegrees);
        return Turn(dir, chosen.YawDegrees) * MathF.Max(wanted.Length(), 0.5f);
    }

    float Clearance(PhysicsWorld world, Vector3 origin, Vector3 dir, float reach) =>
        world.Raycast(origin, dir, reach, SensorRaycastingLayers, out var hit) ? hit.Distance : reach;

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
        scene.CreateShape("Thigh", ShapeKind.Capsule, new Vector3(0, -half * 0.5f, 0.01f), new Vector3(thickness, half + 0.05f, thickness), leg, hip);
        scene.CreateShape("Shin", ShapeKind.Capsule, new Vector3(0, -half * 0.5f, -0.01f), new Vector3(thickness * 0.9f, half + 0.05f, thickness * 0.9f), leg, knee);
        scene.CreateShape("Boot", ShapeKind.Box, new Vector3(0, 0.0f, 0.05f), new Vector3(thickness, 0.14f, thickness * 1.4f + 0.05f), boot, foot);
        var bend = scene.Create("KneeGoal", root);
        bend.LocalPosition = new Vector3(side * m_hipWidth, half, 1.0f);
        var target = scene.Create(root.Name + (side < 0 ? " LeftFootTarget" : " RightFootTarget"));
        target.Position = foot.Position;
        var ik = hip.AddComponent(new LimbIK { Upper = hip, Lower = knee, End = foot, Target = target, BendGoal = bend, MatchTargetRotation = false });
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
            Game.Services.Audio.PlayEffect(GetFootSound());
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

    /// <summary>Each shot jerks the weapon hand back; it eases back into the aim.</summary>
    public void Recoil() => m_recoil = 1f;

    /// <summary>Each hit taken jerks the upper body back.</summary>
    public void HitBodyRecoil() => m_hitRecoil = 1f;

    SceneObject? m_aimShoulder;
    SceneObject? m_aimFigure;
    Vector3 m_shoulderToHand = -Vector3.UnitY;

    /// <summary>
    /// Hangs the weapon arm, its hand and the weapon from a shoulder joint, so the arm can raise the weapon
    /// toward the target. Done once per figure.
    /// </summary>
    void BuildAimArm(SceneObject figure)
    {
        m_aimFigure = figure;
        m_aimShoulder = null;
        if (m_combat.WeaponObject() is not { } weapon || weapon.Parent != figure) return;
        SceneObject? hand = null, arm = null;
        float handBest = float.MaxValue, armBest = float.MaxValue;
        var children = figure.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == "Hand")
            {
                float d = Vector3.Distance(c.LocalPosition, weapon.LocalPosition);
                if (d < handBest) { handBest = d; hand = c; }
            }
        }
        if (hand == null) return;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name != "Arm") continue;
            float d = Vector3.Distance(c.LocalPosition, hand.LocalPosition);
            if (d < armBest) { armBest = d; arm = c; }
        }
        if (arm == null) return;
        var shoulder = Game.Scene.Create("AimShoulder", figure);
        shoulder.LocalPosition = arm.LocalPosition * 2f - hand.LocalPosition;
        arm.SetParent(shoulder, true);
        hand.SetParent(shoulder, true);
        weapon.SetParent(shoulder, true);
        var toHand = hand.LocalPosition;
        m_shoulderToHand = toHand.LengthSquared() > 1e-6f ? Vector3.Normalize(toHand) : -Vector3.UnitY;
        m_aimShoulder = shoulder;
    }

    /// <summary>The weapon arm rises toward the aim point (and sinks back without one), easing at ten a second.</summary>
    void AimArm(SceneObject figure, float dt)
    {
        if (figure != m_aimFigure || m_aimShoulder is { IsDestroyed: true }) BuildAimArm(figure);
        if (m_aimShoulder is not { } shoulder) return;
        var wanted = Quaternion.Identity;
        if (m_combat.AimPoint() is { } aim && m_combat.CachedEquippedWeapon?.WeaponType != Scriptable_Weapon.WeaponTypeSetting.Melee)
        {
            var toAim = Vector3.Transform(aim - shoulder.Position, Quaternion.Inverse(PoseMath.WorldRotation(figure)));
            if (toAim.LengthSquared() > 1e-4f) wanted = PoseMath.FromTo(m_shoulderToHand, toAim);
        }
        shoulder.LocalRotation = Quaternion.Slerp(shoulder.LocalRotation, wanted, Math.Clamp(dt * 10f, 0f, 1f));
    }

    void EaseRecoils(float dt)
    {
        var figure = AICharacter?.Figure;
        if (figure == null) return;
        AimArm(figure, dt);
        m_recoil = MathF.Max(0, m_recoil - dt * 6f);
        m_hitRecoil = MathF.Max(0, m_hitRecoil - dt * 5f);
        if (m_combat.WeaponObject() is { } weapon && !(m_combat.CachedEquippedWeapon?.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Melee))
        {
            // The gun points at what the cowboy aims at, and kicks up with each shot.
            var kick = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f * m_recoil);
            if (m_combat.AimPoint() is { } aim && (aim - weapon.Position).LengthSquared() > 1e-4f)
                weapon.Rotation = AI_Combat.LookRotation(aim - weapon.Position) * kick;
            else weapon.LocalRotation = kick;
        }
        // The jerk turns the upper body about the hips, so it stays on its legs.
        var jerk = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f * m_hitRecoil);
        var hips = new Vector3(0, m_legLength, 0);
        figure.LocalRotation = jerk;
        figure.LocalPosition = new Vector3(0, Rider ? m_riderBodyHight - m_defaultBodyHight : 0, 0) + hips - Vector3.Transform(hips, jerk) + m_hopOffset;
        if (m_legs != null) m_legs.LocalPosition = m_hopOffset;
    }

    /// <summary>The player has won: each of the player's cowboys cheers and hops.</summary>
    public void FightWinCelebration()
    {
        if (m_combat.Team == AI_Combat.TeamSettings.TeamComputer || m_combat.CurrentHealth <= 0) return;
        Audio_Voice = GetCheerSound();
        Game.Services.Audio.PlayEffect(Audio_Voice);
        StartRoutine(Hop());
    }

    public string GetCheerSound()
    {
        var list = AICharacter?.UsesFemalePortraitCamera == true ? Female_Cheer : Male_Cheer;
        return list.Count == 0 ? "" : list[Game.LooksRandom.Range(0, list.Count)];
    }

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

    // ---- Small helpers ----

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    static Vector3 Turn(Vector3 flatDirection, float degrees) =>
        Vector3.Transform(flatDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degrees * MathF.PI / 180f));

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
