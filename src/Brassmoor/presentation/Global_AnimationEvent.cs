namespace Brassmoor.Presentation;

/// <summary>Runs its list of actions when an animation reaches a marked frame (<see cref="DoEvent"/>).</summary>
public sealed class Global_AnimationEvent : GameBehaviour
{
    public List<Action> OnAnimationEvent { get; } = new();

    public void DoEvent()
    {
        // A copy: an action may add or remove actions, which count from the next event.
        foreach (var action in OnAnimationEvent.ToArray()) action();
    }
}
