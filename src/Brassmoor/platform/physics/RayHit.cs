namespace Brassmoor.Platform;

/// <summary>
/// What a ray test struck: the collider (none when it is the world's ground plane), the point, the
/// surface's outward normal there and the distance along the ray.
/// </summary>
public readonly record struct RayHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public bool IsGround => Collider == null;
}
