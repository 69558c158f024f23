namespace Brassmoor.Platform;

/// <summary>
/// One side's view of a contact that has just begun. <see cref="Collider"/> and <see cref="Body"/> are
/// this side's (a body touches with its own ball, so its side names the body and no collider);
/// <see cref="Other"/> and <see cref="OtherBody"/> the other side's. Neither other is set when a body
/// lands on the ground plane. <see cref="Normal"/> points from the other side toward this one.
/// </summary>
public readonly record struct Contact(Collider? Collider, RigidBody? Body, Collider? Other, RigidBody? OtherBody, Vector3 Point, Vector3 Normal)
{
    public bool IsGround => Other == null && OtherBody == null;
}
