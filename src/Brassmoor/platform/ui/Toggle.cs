/*
 * An on/off switch that keeps its state in one field and reports changes made through IsOn to its
 * listeners.
 */
namespace Brassmoor.Platform;

public sealed class Toggle : Widget
{
    readonly List<Action<bool>> m_onChanged = new();
    bool m_isOn;

    public Toggle(string name, string text, bool isOn = false) : base(name)
    {
        Text = text;
        m_isOn = isOn;
        BlocksPointer = true;
        Size = new Vector2(260, 36);
    }

    public string Text { get; set; }
    public bool Interactable { get; set; } = true;
    public Rgba TextColor { get; set; } = Palette.Ink;

    public bool IsOn
    {
        get => m_isOn;
        set
        {
            // Setting the same state again calls nobody, so a listener may write the current value
            // back without starting a loop.
            if (value == m_isOn) return;
            m_isOn = value;
            // Listeners run from a copy, so one added during the calls is first told of the next
            // change.
            foreach (var action in m_onChanged.ToArray()) action(value);
        }
    }

    /// <summary>Sets the state without telling the listeners (a screen restoring a stored choice).</summary>
    public void SetIsOnWithoutNotify(bool value) => m_isOn = value;

    public void AddListener(Action<bool> action) => m_onChanged.Add(action);
}
