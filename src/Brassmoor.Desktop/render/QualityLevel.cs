namespace Brassmoor.Desktop;

/// <summary>
/// What one of the options' quality levels costs the window: the soft discs under cowboys and crates,
/// smoothed edges (where the world's shapes may show one, laid back through <see cref="EdgeSmoothing"/>),
/// and how far small things (bottles, studs, buckles) are still drawn. Every level can be changed while the
/// game runs: none needs the window made again.
/// </summary>
internal sealed record QualityLevel(bool Shadows, bool AntiAliasing, float SmallDetailDistance)
{
    /// <summary>Things smaller than this (their largest side, in world units) are small detail.</summary>
    public const float SmallSize = 0.35f;

    public static readonly QualityLevel Low = new(Shadows: false, AntiAliasing: false, SmallDetailDistance: 25f);
    public static readonly QualityLevel Medium = new(Shadows: true, AntiAliasing: false, SmallDetailDistance: 60f);
    public static readonly QualityLevel High = new(Shadows: true, AntiAliasing: true, SmallDetailDistance: float.PositiveInfinity);

    /// <summary>The level of the options' index (0 low, 1 medium, 2 high); anything else is the nearest.</summary>
    public static QualityLevel Of(int level) => level <= 0 ? Low : level == 1 ? Medium : High;
}
