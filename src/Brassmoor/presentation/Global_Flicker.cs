namespace Brassmoor.Presentation;

/// <summary>A fizzing spark or a glint: its size jumps about and its colour flips between two every frame (looks only).</summary>
public sealed class Global_Flicker : GameBehaviour
{
    public Vector3 BaseScale { get; init; } = new(0.1f);
    public float MinFactor { get; init; } = 0.6f;
    public float MaxFactor { get; init; } = 1.4f;
    public Rgba ColourA { get; init; } = Rgba.Hex("#FFD447");
    public Rgba ColourB { get; init; } = Rgba.Hex("#FF8A2B");

    // A spark's flicker is only seen: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        if (SceneObject is not { ActiveInHierarchy: true } spark) return;
        var looks = Game.LooksRandom;
        spark.LocalScale = BaseScale * looks.Range(MinFactor, MaxFactor);
        spark.Color = looks.Value < 0.5f ? ColourA : ColourB;
    }
}
