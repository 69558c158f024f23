namespace Brassmoor.Progression;

/// <summary>Shows a panel, or hides it with <see cref="ReverseToDisable"/>.</summary>
public sealed class Operation_EnableCanvas : Operation
{
    public Widget? CanvasToEnable { get; set; }
    public bool ReverseToDisable { get; init; }

    public override void DoOperation() => CanvasToEnable?.SetActive(!ReverseToDisable);
}
