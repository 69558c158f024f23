namespace Brassmoor.Platform;

/// <summary>
/// Where a two-bone limb's middle joint (knee, elbow) and end (foot, hand) go. <see cref="Reached"/>
/// says whether the end is on the target; when not, the limb points at it, straight when too far,
/// folded as tight as it goes when too near.
/// </summary>
public readonly record struct TwoBoneSolution(Vector3 Mid, Vector3 End, bool Reached);
