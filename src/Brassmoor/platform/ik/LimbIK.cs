namespace Brassmoor.Platform;

/// <summary>
/// Keeps a two-bone limb on its target each frame, after the frame's movement (late update): the
/// upper bone (hip, shoulder) and the lower bone (knee, elbow) turn so that the end (foot, hand) sits on
/// <see cref="Target"/>, bending toward <see cref="BendGoal"/>. Moving the limb means moving its target.
/// </summary>
public sealed class LimbIK : GameBehaviour
{
    public SceneObject? Upper;
    public SceneObject? Lower;
    public SceneObject? End;

    /// <summary>Where the end goes.</summary>
    public SceneObject? Target;

    /// <summary>The point the middle joint bends toward; without one the limb keeps its present bend.</summary>
    public SceneObject? BendGoal;

    /// <summary>Switched off, the limb is left as it is.</summary>
    public bool Enabled = true;

    /// <summary>0 leaves the limb as it is, 1 puts the end fully on the target.</summary>
    public float Weight = 1f;

    /// <summary>The end also takes the target's rotation.</summary>
    public bool MatchTargetRotation = true;

    public TwoBoneSolution LastSolution { get; private set; }

    /// <summary>
    /// Nothing in the game reads where this limb is, only the drawing does, so a run nobody sees leaves it unposed.
    /// Given when the limb is made.
    /// </summary>
    public bool OnlyForShow { get; init; }

    protected internal override bool ShownOnly => OnlyForShow;

    protected override void LateUpdate()
    {
        if (Enabled && (!OnlyForShow || Game.Services.ShowsScene)) Solve();
    }

    /// <summary>Poses the limb now.</summary>
    public void Solve()
    {
        if (Upper == null || Lower == null || End == null || Target == null || !Upper.ActiveInHierarchy) return;
        float weight = Math.Clamp(Weight, 0f, 1f);
        if (weight <= 0) return;

        var root = Upper.Position;
        var mid = Lower.Position;
        var end = End.Position;
        var target = Vector3.Lerp(end, Target.Position, weight);
        var pole = BendGoal?.Position ?? mid;
        var solution = TwoBoneIK.Solve(root, mid, end, target, pole);

        Turn(Upper, PoseMath.FromTo(mid - root, solution.Mid - root));
        if (!IsUnder(Lower, Upper)) Lower.Position = solution.Mid;

        var midNow = Lower.Position;
        Turn(Lower, PoseMath.FromTo(End.Position - midNow, solution.End - midNow));
        if (!IsUnder(End, Lower)) End.Position = solution.End;

        if (MatchTargetRotation)
        {
            var have = End.Rotation;
            SetRotation(End, Quaternion.Slerp(have, Target.Rotation, weight));
        }
        LastSolution = solution;
    }

    // The bones' world rotations come from the scene's cache: a bone's parents do not change while
    // its limb is posed, so each turn costs one product rather than a walk to the root.
    static void Turn(SceneObject bone, Quaternion by) => SetRotation(bone, by * bone.Rotation);

    static void SetRotation(SceneObject bone, Quaternion world) =>
        bone.LocalRotation = bone.Parent == null ? world : Quaternion.Normalize(Quaternion.Inverse(bone.Parent.Rotation) * world);

    static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj.Parent; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }
}
