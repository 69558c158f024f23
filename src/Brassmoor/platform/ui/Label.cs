namespace Brassmoor.Platform;

/// <summary>
/// A text. It may carry colour markup (&lt;color=#RRGGBB&gt;…&lt;/color&gt;). The layout wraps it when
/// <see cref="Wrap"/> is set and shrinks its size down to <see cref="MinFontSize"/> so that it stays inside its rectangle.
/// </summary>
public sealed class Label : Widget
{
    public Label(string name, string text = "") : base(name) => Text = text;

    public string Text { get; set; }
    public float FontSize { get; set; } = 22;
    public float MinFontSize { get; set; } = 12;
    public FontFace Face { get; set; } = FontFace.Body;
    public Rgba Color { get; set; } = Palette.Ink;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;

    /// <summary>Seconds of a brief flash after the text changed (numbers that change).</summary>
    public float Flash { get; set; }

    /// <summary>The text without markup.</summary>
    public string PlainText => RichText.Strip(Text);
}
