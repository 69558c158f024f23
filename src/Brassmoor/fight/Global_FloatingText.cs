using System.Runtime.CompilerServices;

namespace Brassmoor.Fight;

/// <summary>
/// A text that pops up over something in the world (a found treasure's reward): it shows for
/// <see cref="Lifetime"/> seconds, rising, fades over its last second, and is drawn facing the camera. One
/// at a time: a text asked for while one shows is dropped. A cowboy's texts come from its own small pool
/// (<see cref="AI_Combat.DamageFloatingTexts"/>), which follows the same life.
/// </summary>
public sealed class Global_FloatingText : GameBehaviour, IFloatingText
{
    public const float Lifetime = 2f;

    /// <summary>Units a second a text rises (0.01 a frame at 60 frames a second).</summary>
    public const float RiseSpeed = 0.6f;

    static readonly ConditionalWeakTable<Game, List<Global_FloatingText>> s_live = new();

    /// <summary>How far above its object the text starts.</summary>
    public Vector3 LocalStartPosition { get; set; } = new(0, 1.6f, 0);

    public Rgba DefaultColor { get; set; } = AI_Combat.DefaultTextColour;
    public Rgba PositiveColor { get; set; } = AI_Combat.PositiveTextColour;
    public Rgba NegativeColor { get; set; } = AI_Combat.NegativeTextColour;

    public string Text { get; private set; } = "";
    public Rgba Colour { get; private set; }
    public bool Ability { get; private set; }
    public bool Busy { get; private set; }
    public float Age { get; private set; }
    public Vector3 Position { get; private set; }
    public float Alpha => AlphaAt(Age);

    /// <summary>Whole until the last second, then the life left.</summary>
    public static float AlphaAt(float age) => Math.Clamp(Lifetime - age, 0f, 1f);

    /// <summary>The texts of <paramref name="game"/>'s world objects, for the drawing layer.</summary>
    public static IReadOnlyList<Global_FloatingText> Live(Game game) => s_live.GetOrCreateValue(game);

    protected override void Awake() => s_live.GetOrCreateValue(Game).Add(this);

    protected override void OnDestroy()
    {
        if (s_live.TryGetValue(Game, out var list)) list.Remove(this);
    }

    public void Show(string text, bool ability, bool positiveColour) => CreateText(text, ability, positiveColour);

    /// <summary>Shows <paramref name="text"/> unless one is showing; an ability text takes the positive or negative colour.</summary>
    public void CreateText(string text, bool ability, bool positiveTextColor)
    {
        if (Busy) return;
        Busy = true;
        Text = text;
        Ability = ability;
        Colour = !ability ? DefaultColor : positiveTextColor ? PositiveColor : NegativeColor;
        Age = 0;
        Position = (SceneObject?.Position ?? Vector3.Zero) + LocalStartPosition;
    }

    // Nothing in the game reads a text back: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        if (!Busy) return;
        float dt = DeltaTime;
        Age += dt;
        Position += new Vector3(0, dt * RiseSpeed, 0);
        if (Age >= Lifetime) Busy = false;
    }
}
