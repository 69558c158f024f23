namespace Brassmoor.Progression;

/// <summary>One small scripted action, run by a signal or by a conversation's script text.</summary>
public class Operation
{
    public virtual void DoOperation() { }

    /// <summary>
    /// The operation hands the player something (items, cowboys): a conversation resumed after a restart does
    /// not run it a second time for the same line.
    /// </summary>
    public virtual bool IsGift => false;
}
