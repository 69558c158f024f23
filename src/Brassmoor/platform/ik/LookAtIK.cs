namespace Brassmoor.Platform;

/// <summary>
/// Turns a bone (a head, a torso) toward <see cref="Target"/> within yaw and pitch limits, easing there
/// at <see cref="Rate"/>; switched off it eases back to its rest pose, the rotation it had when first
/// posed. For a torso and a head, give each its own solver: the head's turn comes on top of the torso's.
/// </summary>
public sealed class LookAtIK : GameBehaviour
{
    /// <summary>The bone that turns; it looks along its own +Z.</summary>
    public SceneObject? Bone;

    public SceneObject? Target;

    public bool Enabled = true;

    /// <summary>Largest turn left or right, in radians.</summary>
    public float MaxYaw = 70f * MathF.PI / 180f;

    /// <summary>Largest turn up or down, in radians.</summary>
    public float MaxPitch = 45f * MathF.PI / 180f;

    /// <summary>How fast it follows: each second closes the gap by the share 1 − e^(−rate).</summary>
    public float Rate = 10f;

    /// <summary>Share of the full turn it takes (0 to 1).</summary>
    public float Weight = 1f;

    Quaternion m_restLocal = Quaternion.Identity;
    Quaternion m_offset = Quaternion.Identity;
    bool m_hasRest;

    /// <summary>The present turn away from the rest pose.</summary>
    public Quaternion CurrentOffset => m_offset;

    // Where a head turns is only seen: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void LateUpdate()
    {
        if (Game.Services.ShowsScene) Pose(DeltaTime);
    }

    /// <summary>Takes the bone's present rotation as its rest pose.</summary>
    public void CaptureRest()
    {
        if (Bone == null) return;
        m_restLocal = Bone.LocalRotation;
        m_offset = Quaternion.Identity;
        m_hasRest = true;
    }

    /// <summary>Moves the turn on by <paramref name="deltaTime"/> seconds and poses the bone.</summary>
    public void Pose(float deltaTime)
    {
        if (Bone == null) return;
        if (!m_hasRest) CaptureRest();
        if (!Enabled && m_offset == Quaternion.Identity) return;

        var parent = Bone.Parent != null ? PoseMath.WorldRotation(Bone.Parent) : Quaternion.Identity;
        var rest = parent * m_restLocal;
        var wanted = Quaternion.Identity;
        if (Enabled && Target != null)
        {
            var full = LookAtSolver.Offset(rest, Bone.Position, Target.Position, MaxYaw, MaxPitch);
            wanted = Quaternion.Slerp(Quaternion.Identity, full, Math.Clamp(Weight, 0f, 1f));
        }
        m_offset = LookAtSolver.Smooth(m_offset, wanted, Rate, deltaTime);
        if (!Enabled && LookAtSolver.AngleBetween(m_offset, Quaternion.Identity) < 1e-4f) m_offset = Quaternion.Identity;
        Bone.LocalRotation = m_restLocal * m_offset;
    }
}
