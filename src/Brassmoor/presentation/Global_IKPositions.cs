namespace Brassmoor.Presentation;

/// <summary>
/// One pose of a cowboy: where its hands, elbows, body, feet and knees go, as points that move with the
/// figure, and how far its hips may twist and swing. A point left empty leaves that limb to itself (a hand
/// without a point hangs at rest). <see cref="StraightRightHand"/> is the turning point of the aiming arm:
/// the right hand's point hangs from it, so turning it toward a target raises the weapon onto the target.
/// </summary>
public sealed class Global_IKPositions
{
    public enum PoseKind { Idle, Celebration, Rifle, Melee, Dynamite, SittingShooting }

    public Global_IKPositions(PoseKind kind) => Kind = kind;

    public PoseKind Kind { get; }

    public SceneObject? RightHand { get; set; }
    public SceneObject? RightHandBend { get; set; }
    public SceneObject? LeftHand { get; set; }
    public SceneObject? LeftHandBend { get; set; }
    public SceneObject? Body { get; set; }
    public SceneObject? LeftFoot { get; set; }
    public SceneObject? RightFoot { get; set; }
    public SceneObject? LeftKnee { get; set; }
    public SceneObject? RightKnee { get; set; }
    public SceneObject? StraightRightHand { get; set; }

    /// <summary>The hips' twist and swing limits, in degrees.</summary>
    public float HipLowTwist { get; set; } = -20f;
    public float HipHighTwist { get; set; } = 20f;
    public float HipSwing1 { get; set; } = 30f;
    public float HipSwing2 { get; set; } = 30f;

    /// <summary>The group that holds this pose's points, for tidying up.</summary>
    public SceneObject? Root { get; set; }

    public override string ToString() => Kind.ToString();
}
