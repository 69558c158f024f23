namespace Brassmoor.Presentation;

/// <summary>A limb's bone chain: the upper bone (shoulder, hip), the middle one (elbow, knee) and the end (hand, foot).</summary>
public readonly record struct IKSetupSettings(SceneObject? Bone1, SceneObject? Bone2, SceneObject? Bone3)
{
    public bool IsComplete => Bone1 != null && Bone2 != null && Bone3 != null;
}
