namespace Brassmoor.Progression;

/// <summary>Shows a scene object, or hides it with <see cref="ReverseToDeactivate"/>.</summary>
public sealed class Operation_ActivateObject : Operation
{
    public SceneObject? ObjectToActivate { get; set; }
    public bool ReverseToDeactivate { get; init; }

    public override void DoOperation() => ObjectToActivate?.SetActive(!ReverseToDeactivate);
}
