namespace Brassmoor.Platform;

/// <summary>
/// What a timed routine waits for before it goes on: a number of game seconds, the next frame,
/// or a condition. A routine yields one of these (or null, which is one frame).
/// </summary>
public abstract class Wait
{
    /// <summary>Go on in the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Go on in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);

    /// <summary>Go on in the first frame in which <paramref name="condition"/> no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    internal virtual Wait Begin(FrameClock clock) => this;

    internal abstract bool Ready(FrameClock clock);

    sealed class FrameWait : Wait
    {
        internal override bool Ready(FrameClock clock) => true;
    }

    sealed class SecondsWait(float seconds) : Wait
    {
        internal override Wait Begin(FrameClock clock) => new Deadline(clock.Time + seconds);
        internal override bool Ready(FrameClock clock) => true;
    }

    sealed class Deadline(double until) : Wait
    {
        // A hair of tolerance so that six frames of 1/60 s make a wait of 0.1 s.
        internal override bool Ready(FrameClock clock) => clock.Time >= until - 1e-6;
    }

    sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        internal override bool Ready(FrameClock clock) => condition() == until;
    }
}
