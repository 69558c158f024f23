namespace Brassmoor.Platform;

/// <summary>The three solid forms a collider can take.</summary>
public enum ColliderShape
{
    Sphere,
    Capsule,
    Box,
}
