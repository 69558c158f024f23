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
    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 22;
    public bool Focused { get; internal set; }

    /// <summary>The field's default limit, for a field that does not set its own.</summary>
    public const int DefaultMaxLength = 64;

    /// <summary>
    /// The most characters (UTF-16 units, as the back-end counts them) the field holds: typing, pasting and
    /// setting <see cref="Text"/> all stop there. Lowering it cuts the text already in the field.
    /// </summary>
    public int MaxLength
    {
        get => m_maxLength;
        set
        {
            m_maxLength = Math.Max(0, value);
            if (m_text.Length > m_maxLength) Text = m_text;
        }
    }

    int m_maxLength = DefaultMaxLength;

    public string Text
    {
        get => m_text;
        set
        {
            var v = Fit(value ?? "", m_maxLength);
            if (v == m_text) return;
            m_text = v;
            foreach (var action in m_onChanged.ToArray()) action(v);
        }
    }

    /// <summary>
    /// The longest start of <paramref name="text"/> within <paramref name="max"/> units that does not end in
    /// the first half of a surrogate pair: a cut character is left out whole, never sent half.
    /// </summary>
    public static string Fit(string text, int max)
    {
        if (text.Length <= max) return text;
        int end = max;
        if (end > 0 && char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end])) end--;
        return text[..end];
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
