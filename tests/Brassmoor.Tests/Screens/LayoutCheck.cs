namespace Brassmoor.Tests.Screens;

/// <summary>
/// What a player would see wrong on the screens as they stand: a control or text partly outside the window,
/// or two that cover each other. Only what is on top counts: a dim over the whole window (a modal window's)
/// hides what was drawn before it. A widget and its own children may overlap, and so may a panel and what
/// stands on it; texts in a scrolling list count only where the list shows them. A text drawn straight over a
/// picture (an item's amount over its icon) is a fault too: it needs a plate of its own under it. So is a text
/// that does not fit its box even at its smallest size (the drawing would cut it).
/// </summary>
public static class LayoutCheck
{
    /// <summary>Overlaps smaller than this (canvas units²) are a shared border, not a cover.</summary>
    const float Slack = 2f;

    /// <summary>Texts a line apart may touch by this much (canvas units) where their boxes meet.</summary>
    const float Border = 3f;

    static readonly ApproxFontMetrics Metrics = new();

    public static List<string> Faults(UiRoot ui)
    {
        ui.Layout();
        // Each canvas has its own units: everything is compared in window pixels, the slack in design units.
        var window = ui.ToWindow(ui.CanvasSize);
        var screen = new RectF(0, 0, window.X, window.Y);
        var drawn = new List<(Widget W, RectF Seen)>();
        foreach (var canvas in ui.Canvases)
            if (canvas.ActiveSelf) Walk(canvas, canvas.LaidOutScale, screen, drawn);

        // Everything under the last whole-window dim is out of play.
        int top = drawn.FindLastIndex(d => d.W is Panel { Style: PanelStyle.Flat, BlocksPointer: true } p
            && Pixels(p).ContainsRect(screen, 1f));
        var shown = drawn.Skip(top + 1).Where(d => Counts(d.W)).ToList();

        var faults = new List<string>();
        foreach (var (w, seen) in shown)
            if (!screen.ContainsRect(Pixels(w), 0.5f) && !(w is Panel && Stretched(w)))
                faults.Add($"{w.Name} leaves the window: {Describe(Pixels(w))} in {screen.Width:0}x{screen.Height:0}");
        for (int i = 0; i < shown.Count; i++)
        for (int j = i + 1; j < shown.Count; j++)
        {
            var (a, ra) = shown[i];
            var (b, rb) = shown[j];
            if (Related(a, b) || (a is Panel && b is Panel)) continue;
            if (!ra.Overlaps(rb)) continue;
            var both = ra.Intersect(rb);
            float unit = ui.Scale;
            if (both.Width * both.Height <= Slack * unit * unit || Math.Min(both.Width, both.Height) < Border * unit) continue;
            faults.Add($"{Path(a)} and {Path(b)} overlap: {Describe(ra)} / {Describe(rb)}");
        }
        faults.AddRange(TextsOnPictures(drawn.Skip(top + 1).ToList(), ui.Scale));
        foreach (var (w, _) in shown)
            if (w is Label label && !TextLayout.Fit(label.PlainText, label.FontSize, label.MinFontSize, label.Wrap, label.Face, label.Rect, Metrics).Fits)
                faults.Add($"{Path(label)} does not fit its {label.Rect.Width:0}x{label.Rect.Height:0} box: \"{label.PlainText}\"");
        return faults;
    }

    /// <summary>
    /// Texts drawn over a shown picture with nothing drawn between them that would carry the text: a panel
    /// or a button laid after the picture and holding the text's box.
    /// </summary>
    static IEnumerable<string> TextsOnPictures(List<(Widget W, RectF Seen)> drawn, float unit)
    {
        for (int i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].W is not Image { Icon: not null } picture) continue;
            var pictureSeen = drawn[i].Seen;
            for (int j = i + 1; j < drawn.Count; j++)
            {
                if (drawn[j].W is not Label label || label.PlainText.Trim().Length == 0) continue;
                var textSeen = drawn[j].Seen;
                if (!textSeen.Overlaps(pictureSeen)) continue;
                var both = textSeen.Intersect(pictureSeen);
                if (both.Width * both.Height <= Slack * unit * unit || Math.Min(both.Width, both.Height) < Border * unit) continue;
                bool carried = false;
                for (int k = i + 1; k < j && !carried; k++)
                    carried = drawn[k].W is Panel { Style: not PanelStyle.None } or Button && drawn[k].Seen.ContainsRect(both, 1f);
                if (!carried) yield return $"{Path(label)} is drawn over the picture {Path(picture)}: {Describe(textSeen)} / {Describe(pictureSeen)}";
            }
        }
    }

    static void Walk(Widget w, float scale, RectF clip, List<(Widget, RectF)> drawn)
    {
        if (!w.ActiveSelf || w.Alpha <= 0.01f) return;
        var rect = Pixels(w.Rect, scale);
        if (w is ScrollList) clip = clip.Intersect(rect);
        var seen = rect.Intersect(clip);
        if (seen.Width <= 0 || seen.Height <= 0) return;
        drawn.Add((w, seen));
        foreach (var c in w.Children) Walk(c, scale, clip, drawn);
    }

    static RectF Pixels(RectF r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    static RectF Pixels(Widget w) => Pixels(w.Rect, w.Canvas!.LaidOutScale);

    // Controls, texts and the panels they stand on; flat fills and bare images are decoration.
    static bool Counts(Widget w) => w switch
    {
        Canvas => false,
        Label l => l.PlainText.Trim().Length > 0,
        Panel p => p.Style is not (PanelStyle.None or PanelStyle.Flat),
        Button or Slider or Toggle or TextInput or ScrollList => true,
        _ => false,
    };

    static bool Stretched(Widget w) => w.Anchor == Anchor.Stretch;

    static bool Related(Widget a, Widget b) => IsUnder(a, b) || IsUnder(b, a);

    static bool IsUnder(Widget w, Widget maybeParent)
    {
        for (var p = w.Parent; p != null; p = p.Parent)
            if (p == maybeParent) return true;
        return false;
    }

    static string Path(Widget w) => w.Parent is { } p and not Canvas ? p.Name + "/" + w.Name : w.Name;

    static string Describe(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
