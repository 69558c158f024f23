/*
 * Checks the chain from weapon to pose to limbs: SetupMovement picks a set of IK positions,
 * UpdateIkActivation switches the limb solvers to match it, and running frames then bring the
 * hands to their points. Fighters come from Holding or the duel fixture, while town and camp
 * cowboys are built by DisplayCharacter and then given AttachDisplay. The gaze tests follow a look
 * target that closes part of its distance in a frame, so they note its position just before one
 * frame and compare just after. Heads that can be glanced at are kept in the town's
 * PointOfInterests, which the display cowboys join and leave as they are shown and hidden.
 */
using static Brassmoor.Presentation.Global_IKPositions;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.Tests.Combat;

/// <summary>How cowboys hold themselves: the pose for the weapon in hand, hands on their points, cheering, and where their eyes go.</summary>
public sealed class PoseTests
{
    /// <summary>
    /// Finds the bone by name, so side must be exactly "Right" or "Left". The result is a world
    /// position, comparable with the pose's hand points.
    /// </summary>
    static Vector3 Wrist(AI_Combat c, string side) =>
        c.AICharacter!.Figure!.FindChild(side + FigureBuilder.WristName)!.Position;

    /// <summary>A cowboy whose figure holds <paramref name="type"/> (or nothing), set up as a fight sets it up.</summary>
    static AI_Combat Holding(DuelFixture f, WeaponTypeSetting? type, Vector3 at, Vector3 facing)
    {
        var weapon = type is { } t ? DuelFixture.Weapon(t) : null;
        var c = f.Player(at, facing);
        // The weapon is put in hand after the spawn, so SetupMovement has to run afterwards for
        // the pose to follow it. With null the cowboy ends up in the Idle pose.
        c.CachedEquippedWeapon = weapon;
        c.AIMovement!.SetupMovement();
        return c;
    }

    [Theory]
    [InlineData(null, PoseKind.Idle)]
    [InlineData(WeaponTypeSetting.Revolver, PoseKind.Rifle)]
    [InlineData(WeaponTypeSetting.Rifle, PoseKind.Rifle)]
    [InlineData(WeaponTypeSetting.Shotgun, PoseKind.Rifle)]
    [InlineData(WeaponTypeSetting.Dynamite, PoseKind.Dynamite)]
    [InlineData(WeaponTypeSetting.Melee, PoseKind.Melee)]
    public void The_weapon_in_hand_chooses_the_pose_and_the_pose_switches_the_limbs(WeaponTypeSetting? type, PoseKind expected)
    {
        var f = new DuelFixture();
        var m = Holding(f, type, Vector3.Zero, new Vector3(0, 0, 10)).AIMovement!;
        var set = m.CurrentIKPositions!;
        Assert.Equal(expected, set.Kind);
        // A pose opts out of steering a hand by having no point for it, as Idle does for the right
        // hand, and that hand's solver must then be off.
        Assert.Equal(set.RightHand != null, m.RightHandIK!.Enabled);
        Assert.Equal(set.LeftHand != null, m.LeftHandIK!.Enabled);
        Assert.Equal((set.HipLowTwist, set.HipHighTwist, set.HipSwing1, set.HipSwing2), m.HipLimits);
    }

    [Fact]
    public void A_weapon_without_a_pose_of_its_own_keeps_the_one_in_use()
    {
        var f = new DuelFixture();
        var c = Holding(f, WeaponTypeSetting.Melee, Vector3.Zero, new Vector3(0, 0, 10));
        // Starting from Melee tells a kept pose apart from a fall back to Idle or to the Rifle
        // pose that the ordinary rifle uses.
        c.CachedEquippedWeapon = DuelFixture.Weapon(WeaponTypeSetting.SharpsRifle);
        c.AIMovement!.SetupMovement();
        Assert.Same(c.AIMovement.MeleeIKPositions, c.AIMovement.CurrentIKPositions);
    }

    /// <summary>
    /// Idle is left out because it has no right-hand point to measure against.
    /// </summary>
    [Theory]
    [InlineData(PoseKind.Rifle)]
    [InlineData(PoseKind.Melee)]
    [InlineData(PoseKind.Dynamite)]
    [InlineData(PoseKind.Celebration)]
    [InlineData(PoseKind.SittingShooting)]
    public void Both_hands_reach_their_points_in_every_pose(PoseKind kind)
    {
        // Points the arms cannot reach would leave the hands short of the weapon or the cheer.
        var f = new DuelFixture();
        var c = Holding(f, null, Vector3.Zero, new Vector3(0, 0, 10));
        var m = c.AIMovement!;
        m.CurrentIKPositions = kind switch
        {
            PoseKind.Rifle => m.RifleIKPositions,
            PoseKind.Melee => m.MeleeIKPositions,
            PoseKind.Dynamite => m.DynamiteIKPositions,
            PoseKind.Celebration => m.CelebrationIKPositions,
            _ => m.SittingShootingIKPositions,
        };
        // The pose was assigned directly, without SetupMovement, and the unarmed cowboy's right
        // hand was switched off by Idle. Without this call its solver would stay off and the hand
        // would never reach the new point.
        m.UpdateIkActivation();
        f.RunFor(1f);
        var set = m.CurrentIKPositions!;
        Assert.True(Vector3.Distance(Wrist(c, "Right"), set.RightHand!.Position) < 0.03f, $"right hand {Wrist(c, "Right")}, point {set.RightHand.Position}");
        Assert.True(Vector3.Distance(Wrist(c, "Left"), set.LeftHand!.Position) < 0.03f, $"left hand {Wrist(c, "Left")}, point {set.LeftHand.Position}");
        var head = c.AICharacter!.Figure!.FindChild(FigureBuilder.HeadName)!.Position;
        // Reaching the points is not enough if the points themselves are badly placed, so these
        // two poses are also checked against the height of the head.
        if (kind == PoseKind.Celebration) Assert.True(Wrist(c, "Right").Y > head.Y && Wrist(c, "Left").Y > head.Y, "fists are not raised");
        if (kind == PoseKind.Dynamite) Assert.True(Wrist(c, "Right").Y > head.Y - 0.1f, "the stick is not held up");
    }

    [Fact]
    public void An_armed_cowboy_raises_its_gun_onto_its_target_and_lowers_its_arms_without_a_pose()
    {
        var f = new DuelFixture();
        var (p, b) = (Holding(f, WeaponTypeSetting.Rifle, Vector3.Zero, new Vector3(6, 0, 6)), f.Bandit(new Vector3(6, 0, 6), Vector3.Zero, stationary: true));
        var m = p.AIMovement!;
        // Turns a world position into the cowboy's own frame. It turns toward its target during
        // the fight, so the resting hand at the start and at the end can be compared only this
        // way.
        Vector3 Local(Vector3 world) => Vector3.Transform(world - p.SceneObject!.Position, Quaternion.Inverse(p.SceneObject.Rotation));
        // Taken before the fight starts, as the rest position that the arm has to find again at
        // the end.
        var rest = Local(Wrist(p, "Right"));
        f.Start();
        Assert.True(f.RunUntil(() => p.AttackRangeEnemy == b, 5f));
        f.RunFor(1f);
        // The grip points from its pivot at the target, and the hand sits on it.
        var grip = m.CurrentIKPositions!.StraightRightHand!;
        var aim = Vector3.Normalize(b.AimAreaPosition - grip.Position);
        // Above 0.99 the grip is within about 8 degrees of the line from its own pivot to the
        // target's aim area.
        Assert.True(Vector3.Dot(grip.Forward, aim) > 0.99f, $"grip faces {grip.Forward}, target at {aim}");
        Assert.True(Vector3.Distance(Wrist(p, "Right"), m.CurrentIKPositions.RightHand!.Position) < 0.05f);

        // Each shot throws the hand back from the muzzle; the pose brings it in again.
        var before = m.RightHandTarget!.Position;
        // No frame runs between the two readings, so the whole RecoilDistance can be measured
        // before the pose pulls the hand back.
        m.Recoil();
        Assert.Equal(m.RecoilDistance, Vector3.Distance(before, m.RightHandTarget.Position), 3);
        Assert.True(Vector3.Distance(m.RightHandTarget.Position, p.BulletStartLocation!.Position)
            > Vector3.Distance(before, p.BulletStartLocation.Position));

        // Without a hand point the arm hangs at rest again, wherever the solver left it.
        m.CurrentIKPositions = m.IdleIKPositions;
        // Changing the pose alone leaves the solvers as they were. This call switches the right
        // hand off, and the frame after it lets the arm drop.
        m.UpdateIkActivation();
        f.Test.Frame();
        Assert.False(m.RightHandIK!.Enabled);
        Assert.True(Vector3.Distance(rest, Local(Wrist(p, "Right"))) < 0.02f, $"hand at {Local(Wrist(p, "Right"))}, rest {rest}");
    }

    [Fact]
    public void A_cheer_in_camp_raises_the_fists_for_a_second_and_gives_back_the_pose()
    {
        var f = new DuelFixture();
        var c = AI_Combat.AttachDisplay(DisplayCharacter(f, Vector3.Zero), walks: false);
        var m = c.AIMovement!;
        f.Test.Frame();
        var before = m.CurrentIKPositions;
        m.IK_Celebrate();
        Assert.False(m.Celebrating);   // in town, and not the saloon's shown cowboy: no cheer

        f.Test.Events.GameStateEvents.NewGameState(GameState.Camp);
        f.Test.Frame();
        ((NullAudio)f.Test.Services.Audio).Clear();
        // The cheer is set off by the camp event, not by a direct call. The sounds recorded so far
        // were cleared just before, so a cheer found below was played from here on.
        f.Test.Events.CampEvents.NewTentIsFinished();
        Assert.True(m.Celebrating);
        Assert.Same(m.CelebrationIKPositions, m.CurrentIKPositions);
        Assert.True(m.RightHandIK!.Enabled && m.LeftHandIK!.Enabled);
        Assert.Contains(((NullAudio)f.Test.Services.Audio).Played, s => m.Male_Cheer.Contains(s) || m.Female_Cheer.Contains(s));
        f.RunFor(0.5f);
        m.IK_Celebrate();   // a second cheer while cheering does not lose the pose to go back to
        // Now 1.2 s after the first cheer but 0.7 s after the second. The cheer being over shows
        // that the second call did not start the second anew, which would have lasted until 1.5 s.
        f.RunFor(0.7f);
        Assert.False(m.Celebrating);
        Assert.Same(before, m.CurrentIKPositions);
    }

    /// <summary>
    /// Builds a cowboy outside a fight; the caller still has to pass it to AttachDisplay to give it
    /// movement. Facing is a point to look at, not a direction, and without it the object keeps its
    /// default rotation. The ID is made from the position, so two cowboys in one scene need
    /// different places to have different IDs.
    /// </summary>
    static AI_Character DisplayCharacter(DuelFixture f, Vector3 at, Vector3? facing = null)
    {
        var obj = f.Game.Scene.Create("Display");
        obj.LocalPosition = at;
        if (facing is { } look) obj.LocalRotation = AI_Movement.YawRotation(look - at);
        var character = obj.AddComponent(new AI_Character());
        character.SetupCharacter(new AI_Character.CharacterInfoSetup { CharacterID = "d" + at });
        return character;
    }

    [Fact]
    public void The_head_looks_only_while_there_is_something_to_look_at_and_a_dazed_one_looks_at_its_body()
    {
        var f = new DuelFixture();
        var (p, _) = f.Duel(8, DuelFixture.Revolver(), DuelFixture.Revolver());
        var m = p.AIMovement!;
        f.Test.Frame();
        Assert.False(m.LookIK!.Enabled);
        m.LookAtPlayer = true;
        f.Test.Frame();
        Assert.True(m.LookIK.Enabled);
        // Switched off before the stun, so that being dazed is the one reason left for the head to
        // look.
        m.LookAtPlayer = false;
        p.SetStunState(true);
        var from = m.LookTarget!.Position;
        f.Test.Frame();
        Assert.True(m.LookIK.Enabled);
        // The look target covers 20 ÷ 60, a third, of its remaining distance in one frame: from 3
        // away it would move by 1. Its starting point therefore has to be read before the frame
        // runs.
        var expected = Vector3.Lerp(from, m.BodyPosition, 20f / 60);
        Assert.True(Vector3.Distance(expected, m.LookTarget.Position) < 0.02f, $"{m.LookTarget.Position} vs {expected}");
        p.SetStunState(false);
        f.Test.Frame();
        Assert.False(m.LookIK.Enabled);
    }

    [Fact]
    public void A_display_cowboy_follows_the_camera_gaze_quickly_and_shows_its_head_to_others_while_shown()
    {
        var f = new DuelFixture();
        var c = AI_Combat.AttachDisplay(DisplayCharacter(f, new Vector3(0, 0, 5)), walks: false);
        var m = c.AIMovement!;
        f.Test.Frame();
        var town = Manager_Town.For(f.Game);
        Assert.Contains(m.HeadLocation!, town.PointOfInterests);

        var camera = Player_Camera.Instance.NPCLookAtLocation;
        var from = m.LookTarget!.Position;
        f.Test.Frame();
        var expected = Vector3.Lerp(from, camera.Position, 20f / 60);
        // The gaze point in front of the camera drifts by itself, so this allows more slack than
        // the dazed look does.
        Assert.True(Vector3.Distance(expected, m.LookTarget.Position) < 0.05f, $"{m.LookTarget.Position} vs {expected}");

        // Hidden, it is no longer looked at and goes back to where it was set out.
        var start = c.SceneObject!.Position;
        // Moved off its place before it is hidden, as otherwise going back to the start could not
        // be seen.
        c.SceneObject.Position += new Vector3(3, 0, 0);
        c.SceneObject.SetActive(false);
        f.Test.Frame();
        Assert.DoesNotContain(m.HeadLocation!, town.PointOfInterests);
        Assert.True(Vector3.Distance(start, c.SceneObject.Position) < 1e-4f);
        c.SceneObject.SetActive(true);
        f.Test.Frame();
        Assert.Contains(m.HeadLocation!, town.PointOfInterests);
    }

    [Fact]
    public void A_cowboy_looking_about_glances_only_at_heads_ahead_of_it_and_never_at_its_own()
    {
        var f = new DuelFixture();
        var looker = AI_Combat.AttachDisplay(DisplayCharacter(f, Vector3.Zero, new Vector3(0, 0, 10)), walks: false).AIMovement!;
        var ahead = AI_Combat.AttachDisplay(DisplayCharacter(f, new Vector3(2, 0, 8)), walks: false).AIMovement!;
        var behind = AI_Combat.AttachDisplay(DisplayCharacter(f, new Vector3(0, 0, -8)), walks: false).AIMovement!;
        // Straight ahead like the looker's own gaze, so it is the distance of 120 that must rule
        // it out, as direction rules out the one behind.
        var farAhead = AI_Combat.AttachDisplay(DisplayCharacter(f, new Vector3(0, 0, 120)), walks: false).AIMovement!;
        f.Test.Frame();
        // The town's own display cowboys (the saloon's offers) stand on the list as well.
        foreach (var m in new[] { looker, ahead, behind, farAhead }) Assert.Contains(m.HeadLocation!, Manager_Town.For(f.Game).PointOfInterests);
        looker.LookAtPointOfInterests = true;
        var picks = new HashSet<SceneObject?>();
        // The choice is random, so sixty draws are collected: enough to expect the head ahead
        // among them and to give the excluded ones ample chance to turn up.
        for (int i = 0; i < 60; i++)
        {
            looker.SetNewRandomPointOfInterest();
            picks.Add(looker.CurrentPointOfInterest);
        }
        Assert.Contains(ahead.HeadLocation, picks);
        Assert.DoesNotContain(looker.HeadLocation, picks);
        Assert.DoesNotContain(behind.HeadLocation, picks);
        Assert.DoesNotContain(farAhead.HeadLocation, picks);
        f.RunFor(2f);
        Assert.True(looker.LookIK!.Enabled);
        Assert.True(Vector3.Distance(looker.LookTarget!.Position, ahead.HeadLocation!.Position) < 0.5f);

        // Alone in town there is nothing to glance at: it tries again soon rather than searching for ever.
        var g = new DuelFixture();
        var lonely = AI_Combat.AttachDisplay(DisplayCharacter(g, Vector3.Zero), walks: false).AIMovement!;
        g.Test.Frame();
        var town = Manager_Town.For(g.Game);
        // ToList copies the matches first, because removing heads from the list while the query is
        // still walking it would break the loop.
        foreach (var other in town.PointOfInterests.Where(p => p != lonely.HeadLocation).ToList()) town.RemovePointOfInterest(other);
        lonely.SetNewRandomPointOfInterest();
        Assert.Null(lonely.CurrentPointOfInterest);
    }

    [Fact]
    public void The_camera_gaze_drifts_a_little_on_the_looks_stream_only_and_comes_back()
    {
        var f = new DuelFixture();
        var camera = Player_Camera.Instance;
        // The state of the game's own random stream, compared again at the end. A gaze that drew
        // from it would change the outcomes of fights merely by being shown.
        var outcomes = f.Game.Random.State;
        float furthest = 0;
        bool moved = false;
        // Twelve seconds of frames. Drift is noted along the way because the gaze may happen to be
        // back near its centre on the last frame.
        for (int i = 0; i < 60 * 12; i++)
        {
            f.Test.Frame();
            var at = camera.NPCLookAtLocation.LocalPosition;
            furthest = MathF.Max(furthest, MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)));
            // The length is squared, so 1e-4 stands for a shift of more than 0.01.
            moved |= at.LengthSquared() > 1e-4f;
            Assert.Equal(0f, at.Z);
        }
        Assert.True(moved);
        Assert.InRange(furthest, 0.01f, 0.5f);
        Assert.Equal(outcomes, f.Game.Random.State);
    }
}
