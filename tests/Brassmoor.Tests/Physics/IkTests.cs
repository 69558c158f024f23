/*
 * Tests the posing of limbs and heads at two levels. The pure solvers, TwoBoneIK and LookAtSolver,
 * are given plain points and their answers are checked against geometry worked out here. The
 * components LimbIK and LookAtIK are then attached to scene objects, stepped by calling Solve or
 * Pose directly, and judged by where the bones end up in the world. The two assert helpers carry
 * the rules shared by the limb tests: points agree within a tolerance, and bones keep their
 * lengths.
 */
namespace Brassmoor.Tests.Physics;

public class IkTests
{
    // A leg standing straight: hip at 1, knee at 0.55, foot at 0.1, knee bending forward (+Z).
    static readonly Vector3 Hip = new(0, 1, 0);
    const float Thigh = 0.45f, Shin = 0.45f;
    static readonly Vector3 Forward = Vector3.UnitZ;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures both bones from the solved joints, so a solver that reaches its target by
    /// stretching a bone fails here.
    /// </summary>
    static void AssertBones(Vector3 root, TwoBoneSolution s, float upper, float lower)
    {
        Assert.Equal(upper, Vector3.Distance(root, s.Mid), 4);
        Assert.Equal(lower, Vector3.Distance(s.Mid, s.End), 4);
    }

    [Theory]
    [InlineData(0, 0.15f, 0.2f)]
    [InlineData(0.3f, 0.4f, 0.1f)]
    [InlineData(0, 0.95f, 0.05f)]  // folded nearly shut
    [InlineData(0, 0.1f, 0.0001f)] // a hair short of straight
    [InlineData(0.2f, 0.2f, -0.3f)]
    public void AReachableTargetIsReachedExactlyWithTheBonesKept(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        // In front of the hip and below it, so the pole is off the line to each of these targets
        // and gives the knee a side to bend to.
        var pole = Hip + new Vector3(0, -0.5f, 1);
        var s = TwoBoneIK.Solve(Hip, Thigh, Shin, target, pole, Forward);
        Assert.True(s.Reached);
        AssertNear(target, s.End, 1e-5f);
        AssertBones(Hip, s, Thigh, Shin);
        // One NaN or infinite component makes the whole sum non-finite, so a single check covers
        // all three.
        Assert.True(float.IsFinite(s.Mid.X + s.Mid.Y + s.Mid.Z));
    }

    [Theory]
    [InlineData(0, -2, 0)]
    [InlineData(3, 1, 4)]
    [InlineData(0, 0.09f, 0)] // just past full stretch
    public void ATargetOutOfReachGetsTheLimbStraightTowardIt(float x, float y, float z)
    {
        var target = new Vector3(x, y, z);
        var s = TwoBoneIK.Solve(Hip, Thigh, Shin, target, Hip + Forward, Forward);
        Assert.False(s.Reached);
        // For the target (3, 1, 4) the offset from the hip is (3, 0, 4), five long, so the
        // direction is (0.6, 0, 0.8). The foot belongs at (0.54, 1, 0.72) and the knee halfway, at
        // (0.27, 1, 0.36).
        var toward = Vector3.Normalize(target - Hip);
        AssertNear(Hip + toward * (Thigh + Shin), s.End, 1e-5f);
        AssertNear(Hip + toward * Thigh, s.Mid, 1e-4f);
    }

    [Fact]
    public void ATargetTooNearFoldsTheLimbAsTightAsItGoes()
    {
        // Unequal bones cannot fold their end onto the root.
        var s = TwoBoneIK.Solve(Hip, 0.5f, 0.3f, Hip + new Vector3(0, -0.05f, 0), Hip + Forward, Forward);
        Assert.False(s.Reached);
        AssertBones(Hip, s, 0.5f, 0.3f);
        // The nearest the end can come to the root is the difference of the bones, 0.5 - 0.3 =
        // 0.2, while the target is only 0.05 away.
        Assert.Equal(0.2f, Vector3.Distance(Hip, s.End), 3);
        // The folded end must still lie on the target's side of the hip, which is below it.
        Assert.True(s.End.Y < Hip.Y);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 0, 0)]
    [InlineData(-0.7f, 0.3f, 0.7f)]
    public void TheKneeBendsTowardThePole(float px, float py, float pz)
    {
        // The target is 0.65 from the hip, so with bones of 0.45 the knee stands off the line by
        // √(0.45² - 0.325²), about 0.31.
        var target = new Vector3(0, 0.35f, 0); // the foot raised: the knee must bend
        var pole = Hip + new Vector3(px, py, pz) * 2;
        var s = TwoBoneIK.Solve(Hip, Thigh, Shin, target, pole, Forward);
        Assert.True(s.Reached);

        var axis = Vector3.Normalize(target - Hip);
        // Taking away the part along the hip-to-foot line leaves the sideways offset, the only
        // part a pole can steer. The pole offset (-1.4, 0.6, 1.4) becomes (-1.4, 0, 1.4), as the
        // line is vertical.
        var kneeOff = s.Mid - Hip - axis * Vector3.Dot(s.Mid - Hip, axis);
        var poleOff = pole - Hip - axis * Vector3.Dot(pole - Hip, axis);
        // Checked before normalizing, since the direction of a near-zero offset would be mere
        // rounding noise.
        Assert.True(kneeOff.Length() > 0.1f);
        Assert.True(Vector3.Dot(Vector3.Normalize(kneeOff), Vector3.Normalize(poleOff)) > 0.9999f);
    }

    [Fact]
    public void APoleOnTheLineKeepsThePresentBend()
    {
        // This overload is given joint positions and no bone lengths. Both bones here measure
        // about 0.45, and the knee's offset (0.1, 0.18) is the bend to be kept.
        var mid = Hip + new Vector3(0.1f, -0.4f, 0.18f);
        var end = Hip + new Vector3(0, -0.8f, 0);
        var target = Hip + new Vector3(0, -0.7f, 0);
        var s = TwoBoneIK.Solve(Hip, mid, end, target, Hip + new Vector3(0, -3, 0)); // pole straight below: no plane
        AssertNear(target, s.End, 1e-5f);
        // The limb hangs straight down from x = z = 0, so the knee's X and Z are themselves its
        // offset from the line.
        var bend = Vector3.Normalize(new Vector3(s.Mid.X, 0, s.Mid.Z));
        AssertNear(Vector3.Normalize(new Vector3(0.1f, 0, 0.18f)), bend, 1e-4f);
    }

    [Fact]
    public void NearFullStretchTheKneeClosesSteadilyOntoTheLineAndStaysThere()
    {
        var pole = Hip + Forward;
        // Infinity lets the first step pass, as there is no earlier offset to compare with.
        float previousOff = float.PositiveInfinity;
        TwoBoneSolution? beyond = null;
        for (int i = 0; i <= 400; i++)
        {
            // Full stretch, 0.9, comes at i = 200. At i = 0 the reach is 0.882 and the knee stands
            // about 0.09 off the line.
            float reach = (Thigh + Shin) * (0.98f + 0.04f * i / 400); // 98% to 102% of the leg's length
            var s = TwoBoneIK.Solve(Hip, Thigh, Shin, Hip - Vector3.UnitY * reach, pole, Forward);
            AssertBones(Hip, s, Thigh, Shin);
            Assert.Equal(0, s.Mid.X, 5);
            // The knee comes in toward the line without ever wobbling back out or crossing it.
            float off = s.Mid.Z;
            Assert.True(off >= 0 && off <= previousOff + 1e-7f, $"knee at {s.Mid} for reach {reach}");
            previousOff = off;
            // The small margin keeps steps that differ from full stretch only by rounding out of
            // the stricter checks.
            if (reach > Thigh + Shin + 1e-5f)
            {
                Assert.Equal(0, off, 6);
                // Targets past full stretch lie in one direction, so their solutions must be equal
                // exactly; any difference would show as a jittering knee.
                if (beyond is { } b) Assert.Equal(b, s);
                beyond = s;
            }
        }
        // Proves that the sweep went past full stretch, without which the checks inside the branch
        // would not have run.
        Assert.NotNull(beyond);
    }

    [Fact]
    public void ALimbOfSceneBonesPutsItsFootOnTheTarget()
    {
        var game = new Game(GameServices.InMemory(), 1);
        var body = game.Scene.Create("body");
        body.LocalPosition = new Vector3(2, 0, 3);
        // The body is moved and turned so that mixing up local and world space would show in the
        // result.
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var hip = game.Scene.Create("hip", body);
        hip.LocalPosition = new Vector3(0, 1, 0);
        var knee = game.Scene.Create("knee", hip);
        knee.LocalPosition = new Vector3(0, -0.45f, 0);
        var foot = game.Scene.Create("foot", knee);
        foot.LocalPosition = new Vector3(0, -0.45f, 0);
        var target = game.Scene.Create("footTarget");
        // The hip is one unit above the body, so the target lies about 0.73 from it, within the
        // leg's 0.9.
        target.LocalPosition = body.Position + new Vector3(0.1f, 0.3f, 0.2f);
        target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        var kneeGoal = game.Scene.Create("kneeGoal");
        kneeGoal.LocalPosition = body.Position + new Vector3(0, 0.6f, 2);

        var limb = new LimbIK { Upper = hip, Lower = knee, End = foot, Target = target, BendGoal = kneeGoal };
        body.AddComponent(limb);
        for (int i = 0; i < 3; i++) limb.Solve(); // solving again changes nothing

        AssertNear(target.Position, foot.Position);
        Assert.Equal(0.45f, Vector3.Distance(hip.Position, knee.Position), 4);
        Assert.Equal(0.45f, Vector3.Distance(knee.Position, foot.Position), 4);
        Assert.True(knee.Position.Z - body.Position.Z > 0.2f); // toward the goal in front
        // The target has no parent, so its local rotation is its world rotation, and the foot must
        // take it on.
        Assert.True(LookAtSolver.AngleBetween(target.LocalRotation, PoseMath.WorldRotation(foot)) < 1e-3f);

        limb.Enabled = false; // switched off at death: the limb is left alone
        // The raised target is still within reach, so a limb that went on solving would follow it;
        // a foot left alone ends 0.2 away.
        target.LocalPosition += new Vector3(0, 0.2f, 0);
        game.RunStartPass();
        game.Frame(1f / 60f);
        Assert.False(Vector3.Distance(target.Position, foot.Position) < 0.1f);
    }

    [Theory]
    [InlineData(0, 1.6f, 10, 0, 0)]       // straight ahead
    [InlineData(5, 1.6f, 5, 45, 0)]       // half right
    [InlineData(0, -8.4f, 10, 0, 45)]     // down, at the limit
    [InlineData(10, 1.6f, -10, 70, 0)]    // behind to the right: as far right as it turns
    [InlineData(0, 11.6f, 0.1f, 0, -45)]  // nearly overhead: up as far as it goes
    public void TheHeadTurnsTowardThePointWithinItsLimits(float x, float y, float z, float yawDegrees, float pitchDegrees)
    {
        var eye = new Vector3(0, 1.6f, 0);
        var offset = LookAtSolver.Offset(Quaternion.Identity, eye, new Vector3(x, y, z), 70 * MathF.PI / 180, 45 * MathF.PI / 180);
        // Positive pitch looks down: a point 10 below and 10 ahead gives +45°. The point behind to
        // the right lies at 135° of yaw and is held at 70°.
        var expected = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, 0);
        Assert.True(LookAtSolver.AngleBetween(expected, offset) < 1e-3f);
        // Where a limit cuts the turn short the gaze cannot meet the point, so only the other
        // cases are checked for it.
        if (yawDegrees < 70 && pitchDegrees > -45)
        {
            var looking = Vector3.Transform(Vector3.UnitZ, offset);
            AssertNear(Vector3.Normalize(new Vector3(x, y, z) - eye), looking);
        }
    }

    [Fact]
    public void TheLookEasesTheSameOverOneLongFrameAsOverManyShortOnes()
    {
        Quaternion Run(int frames)
        {
            var game = new Game(GameServices.InMemory(), 1);
            var body = game.Scene.Create("body");
            body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); // the body is turned; the head rests in it
            var head = game.Scene.Create("head", body);
            head.LocalPosition = new Vector3(0, 1.6f, 0);
            var target = game.Scene.Create("look");
            target.LocalPosition = new Vector3(0, 1.6f, 10);
            var look = body.AddComponent(new LookAtIK { Bone = head, Target = target, Rate = 3 });
            // The steps add up to half a second however many there are. Fifty steps that each
            // leave e^(-0.03) of the turn leave e^(-1.5) together, the same as one long step.
            for (int i = 0; i < frames; i++) look.Pose(0.5f / frames);
            return look.CurrentOffset;
        }
        var one = Run(1);
        var many = Run(50);
        Assert.True(LookAtSolver.AngleBetween(one, many) < 2e-3f);
        // Half a second at rate 3 closes 1 − e^(−1.5) of the one-radian turn.
        Assert.Equal(1 - MathF.Exp(-1.5f), LookAtSolver.AngleBetween(Quaternion.Identity, one), 3);
    }

    [Fact]
    public void AHeadLooksAtItsTargetAndTurnsBackWhenSwitchedOff()
    {
        var game = new Game(GameServices.InMemory(), 1);
        var body = game.Scene.Create("body");
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing +X
        var head = game.Scene.Create("head", body);
        head.LocalPosition = new Vector3(0, 1.6f, 0);
        var target = game.Scene.Create("look");
        target.LocalPosition = new Vector3(10, 1.6f, -10); // 45° to the body's left
        var look = body.AddComponent(new LookAtIK { Bone = head, Target = target, Rate = 20 });
        // Two seconds at rate 20 leave e^(-40) of the turn, so the head has in effect arrived.
        for (int i = 0; i < 120; i++) look.Pose(1f / 60f);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), PoseMath.WorldForward(head), 1e-3f);

        look.Enabled = false;
        // Pose must go on being called after switching off, since it is what eases the head back.
        for (int i = 0; i < 120; i++) look.Pose(1f / 60f);
        // This comparison is exact: the head must land on its rest rotation, not merely come near
        // it.
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
        AssertNear(Vector3.UnitX, PoseMath.WorldForward(head), 1e-5f);
    }
}
