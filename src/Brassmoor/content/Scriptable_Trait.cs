namespace Brassmoor.Content;

/// <summary>
/// A permanent quirk drawn when a cowboy is generated: one good and one bad. What a trait does follows
/// from which of the registry's named traits it is; some use their own factor, others a fixed one.
/// </summary>
public class Scriptable_Trait
{
    /// <summary>The factor a trait applies when nothing else is authored.</summary>
    public const float DefaultMultiplier = 1.1f;

    public string ID { get; set; } = "";
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public float Multiplier { get; set; } = DefaultMultiplier;
    public bool GoodTrait { get; set; }

    public override string ToString() => $"{Name} ({ID})";
}
