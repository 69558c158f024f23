namespace Brassmoor.Platform;

/// <summary>How a positional voice quietens with distance.</summary>
public enum RollOff
{
    /// <summary>Inverse distance: full volume inside the minimum distance, then minimum ÷ distance.</summary>
    Logarithmic = 0,
    /// <summary>Straight down from full at the minimum distance to silence at the maximum.</summary>
    Linear = 1,
}
