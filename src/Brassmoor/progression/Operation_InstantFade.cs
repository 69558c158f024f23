namespace Brassmoor.Progression;

/// <summary>The fade turns black at once, in its long form.</summary>
public sealed class Operation_InstantFade : Operation
{
    public override void DoOperation() => UI_Fade.Instance.LongInstantBlack();
}
