/*
 * Holds a value within 0 to 1 and tells its listeners after each real change.
 */
namespace Brassmoor.Platform;

/// <summary>A bar from 0 to 1: a progress bar when not interactable, a control when it is.</summary>
public sealed class Slider : Widget
{
    readonly List<Action<float>> m_onChanged = new();
    float m_value;

    public Slider(string name, bool interactable = true) : base(name)
    {
        Interactable = interactable;
        BlocksPointer = interactable;
        Size = new Vector2(300, 24);
    }

    public bool Interactable { get; set; }
    public Rgba FillColor { get; set; } = Palette.Brass;

    public float Value
    {
        get => m_value;
        set
        {
            // NaN is replaced first because Clamp would let it through, and as NaN equals nothing
            // the check below would never stop it.
            var v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (v == m_value) return;
            m_value = v;
            // The value is already stored, so a listener reads the new one; the copy lets it add
            // listeners meanwhile.
            foreach (var action in m_onChanged.ToArray()) action(v);
        }
    }

    public void AddListener(Action<float> action) => m_onChanged.Add(action);
}
