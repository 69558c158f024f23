using static Brassmoor.Presentation.Global_IKPositions;

namespace Brassmoor.Presentation;

/// <summary>
/// The poses a cowboy's figure takes, measured from the figure itself so they fit every body: idle (arms
/// hanging), cheering, a gun raised two-handed to aim, a brawler's guard, a stick of dynamite held high to
/// throw, and shooting from a seat. Hand, elbow and aim points hang from the figure (they move as the
/// torso jerks or hops); the body and feet points hang from the cowboy's own object.
/// </summary>
public static class CowboyPoses
{
    /// <summary>The figure's shoulders and arm length, as the poses need them.</summary>
    readonly record struct Measure(Vector3 RightShoulder, Vector3 LeftShoulder, float Reach);

    static Measure Measured(SceneObject figure)
    {
        var right = figure.FindChild("Right" + FigureBuilder.ShoulderName);
        var left = figure.FindChild("Left" + FigureBuilder.ShoulderName);
        var elbow = right?.FindChild("Right" + FigureBuilder.ElbowName);
        var wrist = elbow?.FindChild("Right" + FigureBuilder.WristName);
        float reach = elbow != null && wrist != null ? elbow.LocalPosition.Length() + wrist.LocalPosition.Length() : 0.6f;
        return new Measure(right?.LocalPosition ?? new Vector3(-0.3f, 1.45f, 0), left?.LocalPosition ?? new Vector3(0.3f, 1.45f, 0), reach);
    }

    /// <summary>Builds one pose for a cowboy's object and its figure.</summary>
    public static Global_IKPositions Build(PoseKind kind, SceneObject owner, SceneObject figure)
    {
        var m = Measured(figure);
        var set = new Global_IKPositions(kind);
        var hands = set.Root = Group(figure, "Pose" + kind, Vector3.Zero);
        var sR = m.RightShoulder;
        var sL = m.LeftShoulder;
        float r = m.Reach;
        switch (kind)
        {
            case PoseKind.Idle:
                // Nothing to hold: the arms hang.
                Limits(set, -20, 20, 30, 30);
                break;

            case PoseKind.Rifle:
            case PoseKind.SittingShooting:
            {
                // Both hands on the gun, out in front of the right shoulder, elbows down and out. The aim
                // point turns the whole grip onto the target.
                var aim = set.StraightRightHand = Group(hands, "StraightRightHand", new Vector3(sR.X * 0.45f, sR.Y - 0.08f, sR.Z + 0.02f));
                set.RightHand = Point(aim, "RightHand", new Vector3(0, 0, r * 0.72f));
                set.RightHandBend = Point(aim, "RightHandBend", new Vector3(-0.4f, -0.35f, r * 0.2f));
                var support = Reachable(aim.LocalPosition + new Vector3(0.09f, -0.05f, r * 0.72f + 0.12f), sL, r * 0.97f) - aim.LocalPosition;
                set.LeftHand = Point(aim, "LeftHand", support);
                set.LeftHandBend = Point(aim, "LeftHandBend", new Vector3(0.45f, -0.35f, r * 0.2f));
                if (kind == PoseKind.Rifle) Limits(set, -30, 30, 25, 25);
                else
                {
                    // Seated: the body sits lower, the legs reach forward with the knees up.
                    set.Body = Point(owner, "PoseSittingBody", new Vector3(0, -0.32f, 0));
                    float hip = MathF.Abs(sR.X) * 0.45f;
                    set.LeftFoot = Point(owner, "PoseSittingLeftFoot", new Vector3(hip, 0.1f, 0.5f));
                    set.RightFoot = Point(owner, "PoseSittingRightFoot", new Vector3(-hip, 0.1f, 0.5f));
                    set.LeftKnee = Point(owner, "PoseSittingLeftKnee", new Vector3(hip + 0.05f, 0.7f, 0.9f));
                    set.RightKnee = Point(owner, "PoseSittingRightKnee", new Vector3(-hip - 0.05f, 0.7f, 0.9f));
                    Limits(set, -10, 10, 60, 60);
                }
                break;
            }

            case PoseKind.Melee:
                // A brawler's guard: the weapon low and forward in the right hand, the left fist up.
                set.RightHand = Point(hands, "RightHand", Reachable(sR + new Vector3(0.06f, -r * 0.55f, r * 0.5f), sR, r * 0.95f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));
                set.RightHandBend = Point(hands, "RightHandBend", sR + new Vector3(-0.35f, -0.3f, -0.15f));
                set.LeftHand = Point(hands, "LeftHand", Reachable(sL + new Vector3(-0.1f, -r * 0.3f, r * 0.55f), sL, r * 0.95f));
                set.LeftHandBend = Point(hands, "LeftHandBend", sL + new Vector3(0.35f, -0.3f, -0.15f));
                Limits(set, -40, 40, 35, 35);
                break;

            case PoseKind.Dynamite:
                // The stick held up beside the hat, ready to throw; the other hand points the way.
                set.RightHand = Point(hands, "RightHand", Reachable(sR + new Vector3(-0.1f, r * 0.5f, -0.05f), sR, r * 0.95f));
                set.RightHandBend = Point(hands, "RightHandBend", sR + new Vector3(-0.45f, 0f, -0.2f));
                set.LeftHand = Point(hands, "LeftHand", Reachable(sL + new Vector3(-0.05f, -r * 0.35f, r * 0.6f), sL, r * 0.95f));
                set.LeftHandBend = Point(hands, "LeftHandBend", sL + new Vector3(0.35f, -0.3f, 0f));
                Limits(set, -35, 35, 30, 30);
                break;

            case PoseKind.Celebration:
                // Both fists up over the hat, leaning back a little.
                set.RightHand = Point(hands, "RightHand", Reachable(sR + new Vector3(-0.14f, r * 0.92f, 0.08f), sR, r * 0.97f));
                set.RightHandBend = Point(hands, "RightHandBend", sR + new Vector3(-0.45f, 0.15f, 0f));
                set.LeftHand = Point(hands, "LeftHand", Reachable(sL + new Vector3(0.14f, r * 0.92f, 0.08f), sL, r * 0.97f));
                set.LeftHandBend = Point(hands, "LeftHandBend", sL + new Vector3(0.45f, 0.15f, 0f));
                set.Body = Point(owner, "PoseCelebrationBody", new Vector3(0, 0.02f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
                Limits(set, -15, 15, 40, 40);
                break;
        }
        return set;
    }

    /// <summary>The cheer's rhythm: how high the raised fists pump at <paramref name="seconds"/> into it.</summary>
    public static float CheerLift(float seconds) => 0.1f * MathF.Abs(MathF.Sin(seconds * MathF.PI * 3f));

    /// <summary>Removes a pose's points.</summary>
    public static void Destroy(Global_IKPositions set)
    {
        foreach (var point in new[] { set.Root, set.Body, set.LeftFoot, set.RightFoot, set.LeftKnee, set.RightKnee })
            if (point is { IsDestroyed: false }) point.Scene.Destroy(point);
    }

    static void Limits(Global_IKPositions set, float lowTwist, float highTwist, float swing1, float swing2)
    {
        set.HipLowTwist = lowTwist;
        set.HipHighTwist = highTwist;
        set.HipSwing1 = swing1;
        set.HipSwing2 = swing2;
    }

    /// <summary>Pulls a hand point in toward its shoulder until the arm can reach it.</summary>
    static Vector3 Reachable(Vector3 point, Vector3 shoulder, float reach)
    {
        var d = point - shoulder;
        float l = d.Length();
        return l <= reach || l < 1e-6f ? point : shoulder + d / l * reach;
    }

    static SceneObject Group(SceneObject parent, string name, Vector3 at)
    {
        var group = parent.Scene.Create(name, parent);
        group.LocalPosition = at;
        return group;
    }

    static SceneObject Point(SceneObject parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var point = Group(parent, name, at);
        if (rotation is { } q) point.LocalRotation = q;
        return point;
    }
}
