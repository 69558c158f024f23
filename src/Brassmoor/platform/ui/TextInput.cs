namespace Brassmoor.Platform;

/// <summary>A one-line text field. Typing goes to the field that has the focus.</summary>
public sealed class TextInput : Widget
{
    readonly List<Action<string>> m_onChanged = new();
    readonly List<Action<string>> m_onSubmit = new();
    string m_text = "";

    public TextInput(string name, string placeholder = "", bool password = false) : base(name)
    {
        Placeholder = placeholder;
        Password = password;
        BlocksPointer = true;
        Size = new Vector2(360, 44);
    }

    public string Placeholder { get; set; }
    public bool Password { get; set; }
    public int MaxLength { get; set; } = 64;
    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 22;
    public bool Focused { get; internal set; }

    public string Text
    {
        get => m_text;
        set
        {
            var v = value ?? "";
            if (v.Length > MaxLength) v = v[..MaxLength];
            if (v == m_text) return;
            m_text = v;
            foreach (var action in m_onChanged.ToArray()) action(v);
        }
    }

    /// <summary>What the field shows: dots for a password.</summary>
    public string DisplayText => Password ? new string('•', m_text.Length) : m_text;

    public void AddListener(Action<string> onChanged) => m_onChanged.Add(onChanged);

    public void AddSubmitListener(Action<string> onSubmit) => m_onSubmit.Add(onSubmit);

    internal void Submit()
    {
        foreach (var action in m_onSubmit.ToArray()) action(m_text);
    }
}
