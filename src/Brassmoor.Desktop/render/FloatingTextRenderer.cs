using Brassmoor.Fight;
using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// Draws the texts that float over cowboys and treasures: each where the camera shows its point, facing the
/// viewer, in its colour with a dark outline, fading as it ends. Ability texts are drawn larger.
/// </summary>
internal sealed class FloatingTextRenderer
{
    readonly RaylibFontMetrics m_fonts;

    public FloatingTextRenderer(RaylibFontMetrics fonts) => m_fonts = fonts;

    public void Draw(Game game)
    {
        var display = game.Services.Display;
        float scale = display.Height / 720f;
        // Before the hub is built (the splash screen) there is no roster and nothing floats.
        if (CombatRoster.InstanceOrNull is { } roster)
        {
            Side(game, roster.PlayerCowboys, scale);
            Side(game, roster.ComputerCowboys, scale);
            Side(game, roster.AllyCowboys, scale);
        }
        foreach (var t in Global_FloatingText.Live(game))
            if (t.Busy) One(game, t.Text, t.Position, t.Colour, t.Alpha, t.Ability, scale);
    }

    void Side(Game game, IReadOnlyList<AI_Combat> side, float scale)
    {
        for (int i = 0; i < side.Count; i++)
        {
            var texts = side[i].DamageFloatingTexts;
            for (int k = 0; k < texts.Count; k++)
                if (texts[k] is { Busy: true } t) One(game, t.Text, t.Position, t.Colour, t.Alpha, t.Ability, scale);
        }
    }

    void One(Game game, string text, Vector3 at, Rgba colour, float alpha, bool ability, float scale)
    {
        if (text.Length == 0 || alpha <= 0) return;
        if (game.Camera.WorldToScreen(at, game.Services.Display) is not { } p) return;
        float size = (ability ? 30f : 24f) * scale;
        var style = RaylibFontMetrics.Style.Title;
        float width = m_fonts.MeasurePixels(text, size, style);
        var topLeft = new Vector2(p.X - width / 2, p.Y - size / 2);
        var outline = Colours.Of(Palette.Ink, alpha * 0.85f);
        float o = MathF.Max(1f, 1.5f * scale);
        m_fonts.Draw(text, topLeft + new Vector2(-o, 0), size, style, outline);
        m_fonts.Draw(text, topLeft + new Vector2(o, 0), size, style, outline);
        m_fonts.Draw(text, topLeft + new Vector2(0, -o), size, style, outline);
        m_fonts.Draw(text, topLeft + new Vector2(0, o), size, style, outline);
        m_fonts.Draw(text, topLeft, size, style, Colours.Of(colour, alpha));
    }
}
