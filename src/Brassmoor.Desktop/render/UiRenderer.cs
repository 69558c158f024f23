/*
 * Draws the game's interface in two steps a frame: Prepare collects the icon names of the active
 * widgets and hands them to the icon cache, then Draw walks the active canvases depth first, a
 * parent before its children, and paints the tooltip last. Rectangles go from canvas units to
 * pixels through PixelRect and then through the Xf handed down the walk, which carries the ease-in
 * scaling to the children. Draw sets m_scale for a canvas before walking it, since PixelRect and
 * Fit read it. Clips form a stack on which every push needs its pop, and fitted texts are cached
 * between frames.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Brassmoor.Platform.Image;
using Style = Brassmoor.Desktop.RaylibFontMetrics.Style;

namespace Brassmoor.Desktop;

/// <summary>
/// Draws the screens: every shown canvas in sort order, each widget dressed as the game's look asks
/// (dark wood frames with brass studs, parchment pages, plank buttons), its alpha fading it and its
/// ease-in scaling it about its centre. Texts are fitted into their boxes and clipped to them as a last
/// resort, so no line ever leaves its panel.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>A widget's placement on screen: window pixels = canvas pixels × S + O.</summary>
    readonly record struct Xf(float S, Vector2 O)
    {
        public static readonly Xf Identity = new(1, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => p * S + O;

        public Rectangle Apply(Rectangle r) => new(r.X * S + O.X, r.Y * S + O.Y, r.Width * S, r.Height * S);

        /// <summary>This placement, then a scale of <paramref name="scale"/> about <paramref name="centre"/> (in the same space).</summary>
        public Xf ScaledAbout(Vector2 centre, float scale) => new(S * scale, centre * (1 - scale) * S + O);
    }

    /// <summary>
    /// What a cached fit is looked up by, compared by value. Scale keeps fits made at different
    /// canvas scales apart, even though the size and box are in canvas units.
    /// </summary>
    readonly record struct FitKey(string Text, float Size, float MinSize, bool Wrap, Style Style, float Width, float Height, float Scale);

    /// <summary>
    /// A text laid out in canvas units: Widths[i] is the width of Lines[i] at Size, before any
    /// pixel scale. When Fits is false, DrawText squeezes and clips the text. The cache hands the
    /// same instance to later draws, so its lists must not be changed.
    /// </summary>
    sealed record FitResult(float Size, List<List<TextRun>> Lines, float[] Widths, bool Fits);

    /// <summary>
    /// Ties one drawing style to the metrics interface, so that the layout measures with the same
    /// font that DrawText later draws with.
    /// </summary>
    sealed class StyleMetrics(RaylibFontMetrics fonts, Style style) : IFontMetrics
    {
        /// <summary>
        /// The face is ignored because the style was fixed at construction; Fit passes
        /// FontFace.Body whatever the style.
        /// </summary>
        public float Measure(string text, float size, FontFace face) => fonts.Measure(text, size, style);
    }

    /// <summary>
    /// The look's colours, converted once. They are kept at their own alpha, and a widget's alpha
    /// is applied through Fade at each use.
    /// </summary>
    static readonly Color DarkWood = Colours.Of(Palette.DarkWood);
    static readonly Color Brass = Colours.Of(Palette.Brass);
    static readonly Color Parchment = Colours.Of(Palette.Parchment);
    static readonly Color Ink = Colours.Of(Palette.Ink);
    static readonly Color Cream = Colours.Of(Palette.Cream);
    static readonly Color Plank = Colours.Of(Palette.WeatheredWood);
    static readonly Color PlankHover = Colours.Of(Rgba.Hex("#93663F"));
    static readonly Color PlankPressed = Colours.Of(Rgba.Hex("#694428"));
    static readonly Color WoodInner = Colours.Of(Rgba.Hex("#5A3A26"));
    static readonly Color WoodBevel = Colours.Of(Rgba.Hex("#7C5535"));
    static readonly Color WoodSeam = Colours.Of(Rgba.Hex("#3A2517"));
    static readonly Color BrassDark = Colours.Of(Rgba.Hex("#7E6128"));
    static readonly Color BrassLight = Colours.Of(Rgba.Hex("#F2DC96"));
    static readonly Color ParchmentEdge = Colours.Of(Rgba.Hex("#DCC497"));
    static readonly Color FieldFill = Colours.Of(Rgba.Hex("#FBF5E8"));
    static readonly Color LockedFill = Colours.Of(Rgba.Hex("#8C857C"));
    static readonly Color LockedEdge = Colours.Of(Rgba.Hex("#6B665F"));
    static readonly Color LockedText = Colours.Of(Rgba.Hex("#DAD5CD"));

    readonly RaylibFontMetrics m_fonts;
    readonly IconCache m_icons = new();
    /// <summary>
    /// Fitted texts kept across frames, so an unchanged label isn't laid out again. Draw empties it
    /// when it grows too large.
    /// </summary>
    readonly Dictionary<FitKey, FitResult> m_fits = new();
    readonly Dictionary<Style, IFontMetrics> m_metrics;
    /// <summary>
    /// The clips in force, innermost on top. Each was already cut to the one below it when pushed,
    /// so the top alone says what may be drawn.
    /// </summary>
    readonly Stack<Rectangle> m_clips = new();
    readonly List<string> m_iconNames = new();
    /// <summary>
    /// Pixels per canvas unit of the canvas being walked, without any ease-in scaling; that part is
    /// in Xf.S.
    /// </summary>
    float m_scale = 1;
    /// <summary>
    /// The time given to the current Draw, in seconds; it drives the blinking caret.
    /// </summary>
    double m_time;

    public UiRenderer(RaylibFontMetrics fonts)
    {
        m_fonts = fonts;
        m_metrics = Enum.GetValues<Style>().ToDictionary(s => s, s => (IFontMetrics)new StyleMetrics(fonts, s));
    }

    /// <summary>Renders what the next frame's pictures need (before BeginDrawing).</summary>
    public void Prepare(Game game)
    {
        // The list is reused from frame to frame, so it must be emptied first. A name may appear
        // in it several times when images share an icon.
        m_iconNames.Clear();
        foreach (var canvas in game.Ui.Canvases)
            if (canvas.ActiveSelf) CollectIcons(canvas);
        m_icons.Prepare(game.Icons, m_iconNames);
    }

    /// <summary>
    /// Stops at an inactive widget just as DrawWidget does, so hidden branches ask for no icons.
    /// Alpha isn't looked at: a widget faded out entirely still has its icon prepared.
    /// </summary>
    void CollectIcons(Widget w)
    {
        if (!w.ActiveSelf) return;
        if (w is Image { Icon: { } icon }) m_iconNames.Add(icon);
        foreach (var c in w.Children) CollectIcons(c);
    }

    public void Draw(Game game, double time)
    {
        m_time = time;
        // Texts that keep changing, such as counters, add a key for each new value. Dropping
        // everything past 4000 entries bounds the cache, at the price of fitting the visible texts
        // once more.
        if (m_fits.Count > 4000) m_fits.Clear();
        // Starts with an empty stack even if an exception cut the previous frame's walk short
        // between a push and its pop.
        m_clips.Clear();
        // Walks a copy, so the loop doesn't depend on the canvas collection staying unchanged
        // while it draws.
        foreach (var canvas in game.Ui.Canvases.ToArray())
            if (canvas.ActiveSelf)
            {
                // Widget rectangles belong to the scale their canvas was laid out at, so that one
                // is preferred; the current interface scale serves when none above zero is
                // recorded.
                m_scale = canvas.LaidOutScale > 0 ? canvas.LaidOutScale : game.Ui.Scale;
                DrawWidget(canvas, Xf.Identity);
            }
        if (game.Ui.ShownTooltip is { } tip) DrawTooltip(tip.Text, tip.Pointer, game.Ui.Scale);
    }

    /// <summary>
    /// A small parchment card below and right of the pointer, over everything, its text wrapped to at most
    /// a third of the window; moved to stay inside the window.
    /// </summary>
    void DrawTooltip(string text, Vector2 pointer, float u)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // With u = 1 in a window 1200 wide, the card is at most 400 wide and its text 380 after
        // padding. In a window 300 wide the floor of 160 applies instead of 100.
        float px = MathF.Round(17 * u), pad = 10 * u, maxWidth = Math.Max(160 * u, width / 3f);
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            // Greedy wrapping: words join the line until the next would pass the limit. An empty
            // paragraph still adds its empty line, so a blank line in the text survives.
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                // The check that the line isn't empty lets a single word wider than the limit
                // stand alone, instead of putting an empty line before it.
                if (line.Length > 0 && m_fonts.MeasurePixels(longer, px, Style.Body) > maxWidth - 2 * pad) { lines.Add(line); line = word; }
                else line = longer;
            }
            lines.Add(line);
        }
        float textWidth = lines.Max(l => m_fonts.MeasurePixels(l, px, Style.Body));
        float lineHeight = px * 1.25f;
        var box = new Rectangle(pointer.X + 14 * u, pointer.Y + 22 * u, textWidth + 2 * pad, lines.Count * lineHeight + 2 * pad - (lineHeight - px));
        // Past the right edge the card flips to the pointer's left. With u = 1, a window 1200 wide
        // and the pointer at 1100, a card 200 wide would end at 1314, so it starts at 892. The
        // floor of 4 keeps its left edge visible when there is no room there either.
        if (box.X + box.Width > width - 4) box.X = Math.Max(4, pointer.X - box.Width - 8 * u);
        if (box.Y + box.Height > height - 4) box.Y = Math.Max(4, pointer.Y - box.Height - 8 * u);
        Rounded(Moved(box, 0, 3 * u), 5 * u, new Color(0, 0, 0, 80));
        Rounded(box, 5 * u, DarkWood);
        Rounded(Inset(box, Math.Max(1, 2 * u)), 4 * u, Parchment);
        for (int i = 0; i < lines.Count; i++)
            m_fonts.Draw(lines[i], new Vector2(box.X + pad, box.Y + pad + i * lineHeight), px, Style.Body, Ink);
    }

    // ---- The tree ----

    Rectangle PixelRect(RectF r) => new(r.X * m_scale, r.Y * m_scale, r.Width * m_scale, r.Height * m_scale);

    /// <summary>
    /// Draws a widget, then its children over it. The children get this widget's placement, so they
    /// shrink and move with it while it eases in.
    /// </summary>
    void DrawWidget(Widget w, Xf parent)
    {
        if (!w.ActiveSelf) return;
        float alpha = w.EffectiveAlpha;
        // 0.004 is about one step of an eight-bit alpha, so nothing visible is lost. The return
        // also skips the children.
        if (alpha <= 0.004f) return;
        var local = PixelRect(w.Rect);
        // The centre stays put while the rest closes in on it: at scale 0.5 about x = 100, from
        // the identity, the offset becomes 50, so 100 maps to 100 and 80 maps to 90. The centre is
        // taken before the parent's placement, as ScaledAbout expects.
        var xf = w.AppearScale < 0.9999f
            ? parent.ScaledAbout(new Vector2(local.X + local.Width / 2, local.Y + local.Height / 2), w.AppearScale)
            : parent;
        var r = xf.Apply(local);
        // Borders, radii and fonts are multiplied by this, so they shrink with the box: a canvas
        // scale of 1.5 and an ease-in of 0.8 give 1.2.
        float u = m_scale * xf.S; // window pixels per canvas unit here

        // A widget whose type has no case here paints nothing itself, but its children are still
        // drawn.
        switch (w)
        {
            case Panel p: DrawPanel(p, r, u, alpha); break;
            case Label l: DrawLabel(l, r, u, alpha, xf); break;
            case Image i: DrawImage(i, r, alpha); break;
            case Button b: DrawButton(b, r, u, alpha); break;
            case TextInput t: DrawTextInput(t, r, u, alpha); break;
            case Toggle t: DrawToggle(t, r, u, alpha); break;
            case Slider s: DrawSlider(s, r, u, alpha); break;
        }

        // The clip holds for the children alone. The bar comes after the pop, so it lies over the
        // content and the list's clip is gone by then.
        if (w is ScrollList list)
        {
            PushClip(r);
            foreach (var c in w.Children) DrawWidget(c, xf);
            PopClip();
            DrawScrollBar(list, r, u, alpha);
            return;
        }
        foreach (var c in w.Children) DrawWidget(c, xf);
    }

    /// <summary>
    /// Raylib holds a single scissor rectangle and a new one replaces the old, so nesting is done
    /// here by cutting the new clip to the current one.
    /// </summary>
    void PushClip(Rectangle r)
    {
        if (m_clips.Count > 0) r = Intersect(m_clips.Peek(), r);
        m_clips.Push(r);
        ApplyClip(r);
    }

    /// <summary>
    /// Puts the enclosing clip back, as ending scissor mode outright would let the rest of an outer
    /// list spill out.
    /// </summary>
    void PopClip()
    {
        m_clips.Pop();
        if (m_clips.Count > 0) ApplyClip(m_clips.Peek());
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Rounds outward to whole pixels so that no partly covered edge is lost: x = 10.4 and width
    /// 20.3 cover 10 to 31, a width of 21.
    /// </summary>
    static void ApplyClip(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y),
            Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - (int)MathF.Floor(r.X)),
            Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - (int)MathF.Floor(r.Y)));

    /// <summary>
    /// Rectangles that don't meet give a size of zero, not a negative one, so a clip made from them
    /// hides everything.
    /// </summary>
    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        float right = Math.Min(a.X + a.Width, b.X + b.Width), bottom = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>
    /// The size stops at zero when the border is thicker than the rectangle; Rounded then draws
    /// nothing.
    /// </summary>
    static Rectangle Inset(Rectangle r, float d) => new(r.X + d, r.Y + d, Math.Max(0, r.Width - 2 * d), Math.Max(0, r.Height - 2 * d));

    static Rectangle Moved(Rectangle r, float dx, float dy) => new(r.X + dx, r.Y + dy, r.Width, r.Height);

    /// <summary>
    /// Multiplies the colour's own alpha instead of replacing it: a shadow of alpha 90 at 0.5
    /// becomes 45. The clamp keeps the cast to a byte from wrapping.
    /// </summary>
    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));

    /// <summary>
    /// Blends from a at t = 0 to b at t = 1, alpha included. Callers must keep t in that range, as
    /// the casts to bytes aren't clamped.
    /// </summary>
    static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Raylib takes roundness as a share of the shorter side, so a pixel radius is converted: 6 on
    /// a 200 × 40 box gives 12 / 40 = 0.3. The floor of 1 prevents a division by zero.
    /// </summary>
    static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);

    static void Rounded(Rectangle r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), 6, c);
    }

    // ---- Panels ----

    void DrawPanel(Panel p, Rectangle r, float u, float alpha)
    {
        // A style without a case, such as None, leaves the panel invisible while its children are
        // still drawn.
        switch (p.Style)
        {
            case PanelStyle.Flat:
                Raylib.DrawRectangleRec(r, Colours.Of(p.Color, alpha));
                break;
            case PanelStyle.Wood:
                DrawWood(r, u, alpha);
                break;
            case PanelStyle.Parchment:
                DrawParchment(r, u, alpha);
                break;
        }
    }

    /// <summary>A dark wood frame: boards with seams, a lighter bevel inside the edge, brass studs in the corners.</summary>
    static void DrawWood(Rectangle r, float u, float alpha)
    {
        // Painted back to front: the shadow, shifted down, must come before the frame that covers
        // most of it.
        Rounded(Moved(r, 0, 5 * u), 8 * u, Fade(new Color(0, 0, 0, 90), alpha));
        Rounded(r, 8 * u, Fade(DarkWood, alpha));
        var inner = Inset(r, 7 * u);
        Raylib.DrawRectangleRec(inner, Fade(WoodInner, alpha));
        // Boards across the panel.
        float board = 36 * u;
        // Seams stop 4 units short of the bottom so that no sliver of a board is left there. At u
        // = 1 an opening 147 high has seams at 36, 72 and 108; one at 144 would pass the limit of
        // 143.
        for (float y = inner.Y + board; y < inner.Y + inner.Height - 4 * u; y += board)
        {
            Raylib.DrawRectangleRec(new Rectangle(inner.X, y, inner.Width, Math.Max(1, 1.5f * u)), Fade(WoodSeam, alpha * 0.8f));
            Raylib.DrawRectangleRec(new Rectangle(inner.X, y + Math.Max(1, 1.5f * u), inner.Width, Math.Max(1, u)), Fade(WoodBevel, alpha * 0.35f));
        }
        // The bevel: light along the top and left of the opening, dark along the bottom and right.
        float t = Math.Max(1, 2 * u);
        Raylib.DrawRectangleRec(new Rectangle(inner.X, inner.Y, inner.Width, t), Fade(WoodBevel, alpha));
        Raylib.DrawRectangleRec(new Rectangle(inner.X, inner.Y, t, inner.Height), Fade(WoodBevel, alpha));
        // Drawn after the light strips, so the dark ones win in the corners where they cross.
        Raylib.DrawRectangleRec(new Rectangle(inner.X, inner.Y + inner.Height - t, inner.Width, t), Fade(WoodSeam, alpha));
        Raylib.DrawRectangleRec(new Rectangle(inner.X + inner.Width - t, inner.Y, t, inner.Height), Fade(WoodSeam, alpha));
        Raylib.DrawRectangleLinesEx(Inset(r, Math.Max(1, u)), Math.Max(1, u), Fade(WoodBevel, alpha * 0.5f));
        float stud = 10 * u;
        foreach (var (x, y) in new[] { (r.X + stud, r.Y + stud), (r.X + r.Width - stud, r.Y + stud), (r.X + stud, r.Y + r.Height - stud), (r.X + r.Width - stud, r.Y + r.Height - stud) })
            DrawStud(new Vector2(x, y), 4.5f * u, alpha);
    }

    /// <summary>
    /// Four discs back to front: shadow, rim, face and a highlight moved up and left, to agree with
    /// the light on the panel's bevel.
    /// </summary>
    static void DrawStud(Vector2 c, float radius, float alpha)
    {
        Raylib.DrawCircleV(c + new Vector2(0, radius * 0.3f), radius * 1.1f, Fade(new Color(0, 0, 0, 110), alpha));
        Raylib.DrawCircleV(c, radius, Fade(BrassDark, alpha));
        Raylib.DrawCircleV(c, radius * 0.78f, Fade(Brass, alpha));
        Raylib.DrawCircleV(c - new Vector2(radius * 0.28f, radius * 0.28f), radius * 0.3f, Fade(BrassLight, alpha));
    }

    /// <summary>A page to read: parchment inside a thin wood frame, a little darker towards its edges.</summary>
    static void DrawParchment(Rectangle r, float u, float alpha)
    {
        Rounded(r, 4 * u, Fade(DarkWood, alpha));
        var page = Inset(r, 3 * u);
        Raylib.DrawRectangleRec(page, Fade(Parchment, alpha));
        Raylib.DrawRectangleLinesEx(page, Math.Max(1, 3 * u), Fade(ParchmentEdge, alpha * 0.6f));
        Raylib.DrawRectangleLinesEx(Inset(page, 3 * u), Math.Max(1, 2 * u), Fade(ParchmentEdge, alpha * 0.25f));
    }

    // ---- Images ----

    void DrawImage(Image image, Rectangle r, float alpha)
    {
        // Raylib's Pro calls place the origin point at the target's x and y and turn about it.
        // Passing the centre with half the size as origin makes the picture rotate about its
        // middle.
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // An icon the cache can't supply falls through to the plain rectangle below, in the
        // image's colour.
        if (image.Icon != null && m_icons.TryGet(image.Icon, out var texture))
        {
            // An icon keeps its own colours; the image's colour only lends it its alpha.
            float a = image.Color.A / 255f * alpha;
            // Under premultiplied blending, fading must scale red, green and blue along with
            // alpha, so all four get the same value. An image alpha of 128 in a widget at 0.5
            // gives 64.
            byte v = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // The negative source height flips the texture vertically as it is drawn.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), image.Rotation, new Color(v, v, v, v));
            Raylib.EndBlendMode();
            return;
        }
        var colour = Colours.Of(image.Color, alpha);
        if (colour.A == 0) return;
        if (image.Rotation == 0) Raylib.DrawRectangleRec(r, colour);
        else Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), image.Rotation, colour);
    }

    // ---- Controls ----

    /// <summary>A wooden plank with a brass edge: lighter when the pointer is on it, pressed down when clicked, grey and flat when locked.</summary>
    void DrawButton(Button b, Rectangle r, float u, float alpha)
    {
        float radius = 6 * u;
        // Together with the next line this leaves 4 units above and below and 12 at each side: a
        // 200 × 40 button at u = 1 has 176 × 32 for its text.
        var textArea = Inset(r, 4 * u);
        textArea = new Rectangle(textArea.X + 8 * u, textArea.Y, Math.Max(0, textArea.Width - 16 * u), textArea.Height);
        // Locked comes first and returns, so hover, press, selection and the button's own tint
        // have no effect on a locked button.
        if (!b.Interactable)
        {
            Rounded(r, radius, Fade(LockedEdge, alpha));
            Rounded(Inset(r, 2 * u), radius * 0.8f, Fade(LockedFill, alpha));
            DrawText(b.Text, b.FontSize, 10, true, Style.Bold, textArea, TextAlign.Center, LockedText, alpha, u, shadow: false);
            return;
        }
        // A selected button looks the same as a pressed one, and either wins over hover. It loses
        // its shadow and sinks by 3 units, its text moving with it.
        bool down = b.Pressed || b.Selected;
        float press = down ? 3 * u : 0;
        if (!down) Rounded(Moved(r, 0, 4 * u), radius, Fade(new Color(0, 0, 0, 100), alpha));
        var plankRect = Moved(r, 0, press);
        Rounded(plankRect, radius, Fade(BrassDark, alpha));
        Rounded(Inset(plankRect, Math.Max(1, u)), radius * 0.9f, Fade(Brass, alpha));
        var plank = Inset(plankRect, 3 * u);
        var wood = down ? PlankPressed : b.Hovered ? PlankHover : Plank;
        // The button's own colour tints the wood (a tab row's chosen plank).
        var tint = b.Color;
        // Each channel is multiplied, so a white tint leaves the wood as it is and a darker one
        // can only darken it: 200 with a tint of 128 gives 100.
        wood = new Color((byte)(wood.R * tint.R / 255), (byte)(wood.G * tint.G / 255), (byte)(wood.B * tint.B / 255), (byte)(wood.A * tint.A / 255));
        Rounded(plank, radius * 0.7f, Fade(wood, alpha));
        // Grain and a lit top edge.
        float line = Math.Max(1, u);
        Raylib.DrawRectangleRec(new Rectangle(plank.X + 4 * u, plank.Y + line, plank.Width - 8 * u, line), Fade(new Color(255, 230, 190, 50), alpha));
        foreach (var at in new[] { 0.36f, 0.7f })
            Raylib.DrawRectangleRec(new Rectangle(plank.X + 10 * u, plank.Y + plank.Height * at, plank.Width * (at < 0.5f ? 0.55f : 0.4f), line),
                Fade(new Color(60, 38, 22, 70), alpha));
        // Nails at both ends.
        foreach (var x in new[] { plank.X + 7 * u, plank.X + plank.Width - 7 * u })
            Raylib.DrawCircleV(new Vector2(x, plank.Y + plank.Height / 2), 1.8f * u, Fade(WoodSeam, alpha));
        DrawText(b.Text, b.FontSize, 10, true, Style.Bold, Moved(textArea, 0, press), TextAlign.Center, Cream, alpha, u, shadow: true);
    }

    void DrawTextInput(TextInput t, Rectangle r, float u, float alpha)
    {
        float a = t.Interactable ? alpha : alpha * 0.6f;
        var border = t.Focused ? Brass : DarkWood;
        Rounded(r, 5 * u, Fade(border, a));
        var field = Inset(r, (t.Focused ? 2.5f : 2f) * u);
        Rounded(field, 4 * u, Fade(t.Interactable ? FieldFill : Mix(FieldFill, LockedFill, 0.35f), a));
        var area = new Rectangle(field.X + 10 * u, field.Y, Math.Max(0, field.Width - 20 * u), field.Height);
        // The font is held to 72% of the field's height, so a low field gets smaller text instead
        // of cut letters.
        float px = Math.Min(t.FontSize * u, area.Height * 0.72f);
        bool empty = t.Text.Length == 0;
        var shown = empty ? t.Placeholder : t.DisplayText;
        // The end of a long entry stays in view, as the caret is there.
        float width = m_fonts.MeasurePixels(shown, px, Style.Body);
        // An entry that is too wide loses characters from its front until it fits, with 3 units
        // left for the caret. A placeholder is shrunk instead, so it can be read whole.
        if (!empty)
            while (shown.Length > 0 && width > area.Width - 3 * u)
            {
                shown = shown[1..];
                width = m_fonts.MeasurePixels(shown, px, Style.Body);
            }
        else if (width > area.Width) px *= area.Width / width;
        float y = area.Y + (area.Height - px) / 2;
        PushClip(field);
        m_fonts.Draw(shown, new Vector2(area.X, y), px, Style.Body, Fade(Ink, empty ? a * 0.45f : a));
        // The caret shows for the first 0.6 of each second. It stands after the visible text, or
        // at the start when the entry is empty, even though a placeholder is shown.
        if (t.Focused && (m_time % 1.0) < 0.6)
        {
            float x = area.X + (empty ? 0 : Math.Min(width, area.Width - 2 * u)) + u;
            Raylib.DrawRectangleRec(new Rectangle(x, y + px * 0.08f, Math.Max(1, 2 * u), px * 0.95f), Fade(Ink, a));
        }
        PopClip();
    }

    void DrawToggle(Toggle t, Rectangle r, float u, float alpha)
    {
        float a = t.Interactable ? alpha : alpha * 0.5f;
        float side = Math.Min(r.Height, 30 * u);
        var box = new Rectangle(r.X, r.Y + (r.Height - side) / 2, side, side);
        Rounded(box, 4 * u, Fade(DarkWood, a));
        var inside = Inset(box, 2.5f * u);
        Rounded(inside, 3 * u, Fade(FieldFill, a));
        if (t.IsOn)
        {
            var c = Fade(Ink, a);
            float w = Math.Max(1.5f, 3.2f * u);
            var p0 = new Vector2(inside.X + inside.Width * 0.2f, inside.Y + inside.Height * 0.52f);
            var p1 = new Vector2(inside.X + inside.Width * 0.42f, inside.Y + inside.Height * 0.76f);
            var p2 = new Vector2(inside.X + inside.Width * 0.82f, inside.Y + inside.Height * 0.24f);
            Raylib.DrawLineEx(p0, p1, w, c);
            Raylib.DrawLineEx(p1, p2, w, c);
            // Fills the notch where the two strokes of the tick meet at an angle.
            Raylib.DrawCircleV(p1, w / 2, c);
        }
        var text = new Rectangle(box.X + side + 10 * u, r.Y, Math.Max(0, r.Width - side - 10 * u), r.Height);
        DrawText(t.Text, 22, 11, true, Style.Body, text, TextAlign.Left, Colours.Of(t.TextColor), a, u, shadow: false);
    }

    void DrawSlider(Slider s, Rectangle r, float u, float alpha)
    {
        // A slider the player can move is a thin bar of at most 14 units with a knob; one that
        // can't be moved fills its whole height and has no knob, like a gauge.
        float h = s.Interactable ? Math.Min(r.Height, 14 * u) : r.Height;
        var bar = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        float radius = h / 2;
        Rounded(bar, radius, Fade(DarkWood, alpha));
        var trough = Inset(bar, Math.Max(1, 2 * u));
        Rounded(trough, radius, Fade(new Color(40, 26, 17, 255), alpha));
        if (s.Value > 0)
        {
            // Value is used as a share from 0 to 1 and isn't clamped here: 0.25 of a trough 200
            // wide fills 50. A fill under one pixel wide is left out.
            var fill = new Rectangle(trough.X, trough.Y, trough.Width * s.Value, trough.Height);
            var colour = Colours.Of(s.FillColor);
            if (fill.Width >= 1) Rounded(fill, radius, Fade(colour, alpha));
            if (fill.Width > 4 * u)
                Raylib.DrawRectangleRec(new Rectangle(fill.X + radius * 0.5f, fill.Y + fill.Height * 0.18f, fill.Width - radius, Math.Max(1, fill.Height * 0.18f)),
                    Fade(new Color(255, 255, 255, 70), alpha));
        }
        if (s.Interactable)
        {
            var knob = new Vector2(trough.X + trough.Width * s.Value, bar.Y + bar.Height / 2);
            float kr = Math.Max(h * 0.95f, 9 * u);
            Raylib.DrawCircleV(knob + new Vector2(0, 2 * u), kr, Fade(new Color(0, 0, 0, 90), alpha));
            Raylib.DrawCircleV(knob, kr, Fade(DarkWood, alpha));
            Raylib.DrawCircleV(knob, kr - 2 * u, Fade(Brass, alpha));
            Raylib.DrawCircleV(knob - new Vector2(kr * 0.3f, kr * 0.3f), kr * 0.28f, Fade(BrassLight, alpha));
        }
    }

    void DrawScrollBar(ScrollList list, Rectangle r, float u, float alpha)
    {
        // Without anything to scroll there is no bar, and the divisions below never meet a zero.
        if (list.MaxScroll <= 0.5f || list.ContentHeight <= 0) return;
        float w = 5 * u;
        var track = new Rectangle(r.X + r.Width - w - 2 * u, r.Y + 4 * u, w, r.Height - 8 * u);
        Rounded(track, w / 2, Fade(new Color(0, 0, 0, 60), alpha));
        // The thumb is to the track as the view is to the content, but never under 8%, so it stays
        // visible in long lists. At u = 1, a list 300 high with 1200 of content has a track of 292
        // and a thumb of 73.
        float visible = Math.Clamp(list.Rect.Height / list.ContentHeight, 0.08f, 1f);
        float thumbH = track.Height * visible;
        // The thumb travels only the track's free part, so it touches the bottom exactly at full
        // scroll: with 219 free, half the scroll puts it 109.5 down.
        float y = track.Y + (track.Height - thumbH) * (list.ScrollOffset / list.MaxScroll);
        Rounded(new Rectangle(track.X, y, w, thumbH), w / 2, Fade(Brass, alpha));
    }

    // ---- Text ----

    void DrawLabel(Label l, Rectangle r, float u, float alpha, Xf xf)
    {
        var colour = Colours.Of(l.Color);
        // Flash values of 0.35 and above count as full strength; below that the effect falls off
        // evenly, 0.07 giving 0.2.
        float flash = Math.Clamp(l.Flash / 0.35f, 0, 1);
        if (flash > 0)
        {
            // A number that just changed flashes brass and swells a little.
            colour = Mix(colour, new Color((byte)240, (byte)200, (byte)90, colour.A), 0.75f * flash);
            float grow = 1 + 0.14f * flash;
            r = new Rectangle(r.X - r.Width * (grow - 1) / 2, r.Y - r.Height * (grow - 1) / 2, r.Width * grow, r.Height * grow);
            // Box and scale grow by the same factor, so the box measured in canvas units stays the
            // same. The text keeps its font size and line breaks while swelling, and the cached
            // fit still serves.
            u *= grow;
        }
        DrawText(l.Text, l.FontSize, l.MinFontSize, l.Wrap, RaylibFontMetrics.StyleOf(l.Face), r, l.Align, colour, alpha, u,
            shadow: l.Face == FontFace.Title && Luma(colour) > 0.55f, clipTo: ClipFor(l, xf));
    }

    /// <summary>The box a label's text must stay in: its own, cut to the panel or button that holds it.</summary>
    Rectangle ClipFor(Label l, Xf xf)
    {
        var clip = PixelRect(l.Rect);
        // Stops at the nearest ancestor that has a visible frame or clips. An unstyled panel is
        // passed over, as it shows no edge the text could cross.
        for (var p = l.Parent; p != null; p = p.Parent)
            if (p is Panel { Style: not PanelStyle.None } or Button or ScrollList)
            {
                clip = Intersect(clip, PixelRect(p.Rect));
                break;
            }
        return xf.Apply(clip);
    }

    /// <summary>
    /// Perceived brightness from 0 for black to 1 for white, green counting most. DrawLabel uses it
    /// to give a title a shadow only when its colour is light.
    /// </summary>
    static float Luma(Color c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    FitResult Fit(string text, float size, float minSize, bool wrap, Style style, float width, float height)
    {
        // Rounding the box to hundredths lets sizes that differ by float noise, as a scaled box's
        // do, find the same entry.
        var key = new FitKey(text, size, minSize, wrap, style, MathF.Round(width, 2), MathF.Round(height, 2), m_scale);
        if (m_fits.TryGetValue(key, out var fit)) return fit;
        // Layout and measuring see the text without its colour markup, which would otherwise take
        // up width; the coloured runs are then mapped back onto the finished lines.
        var plain = RichText.Strip(text);
        var area = new RectF(0, 0, width, height);
        var fitted = TextLayout.Fit(plain, size, minSize, wrap, FontFace.Body, area, m_metrics[style]);
        var lines = RichLines.Map(RichText.Parse(text), fitted.Lines);
        var widths = fitted.Lines.Select(line => m_fonts.Measure(line, fitted.FontSize, style)).ToArray();
        fit = new FitResult(fitted.FontSize, lines, widths, fitted.Fits);
        m_fits[key] = fit;
        return fit;
    }

    /// <summary>
    /// Draws a text fitted into <paramref name="r"/> (window pixels; <paramref name="u"/> pixels a canvas unit),
    /// centred vertically, each coloured run in its colour.
    /// </summary>
    void DrawText(string text, float size, float minSize, bool wrap, Style style, Rectangle r, TextAlign align, Color colour,
        float alpha, float u, bool shadow, Rectangle? clipTo = null)
    {
        // Leaves before the divisions by u, and spares the layout a box with no room for text.
        if (text.Length == 0 || r.Width <= 1 || r.Height <= 1 || u <= 0) return;
        float width = r.Width / u, height = r.Height / u;
        // A text set smaller than its own minimum keeps its size: 9 with a minimum of 10 is fitted
        // from 9 down to 9.
        var fit = Fit(text, size, Math.Min(minSize, size), wrap, style, width, height);
        float fontSize = fit.Size;
        float blockHeight = fit.Lines.Count * fontSize * TextLayout.LineSpacing;
        float widest = fit.Widths.Length == 0 ? 0 : fit.Widths.Max();
        // Last resort for a text that cannot fit even at its smallest size: shrink it further.
        float squeeze = 1f;
        // The tighter direction decides: a line of 300 in a width of 200 gives 0.67. Below half
        // size the text isn't shrunk any more, and the clip cuts off what still sticks out.
        if (!fit.Fits)
            squeeze = Math.Clamp(Math.Min(widest > width ? width / widest : 1f, blockHeight > height ? height / blockHeight : 1f), 0.5f, 1f);
        float px = fontSize * u * squeeze;
        float lineHeight = px * TextLayout.LineSpacing;
        // Centres the block of lines, then moves down by half a line's spare height so that the
        // gap is shared above and below the letters.
        float y = r.Y + (r.Height - fit.Lines.Count * lineHeight) / 2 + (lineHeight - px) / 2;
        // Clips when the layout didn't fit, or when a clip box is given that doesn't hold the
        // whole text box. Other texts skip the scissor change, which makes raylib flush its batch.
        bool clip = !fit.Fits || clipTo is { } c && !Contains(c, r);
        if (clip) PushClip(clipTo is { } cl ? Intersect(cl, r) : r);
        var shadowColour = Fade(new Color(20, 12, 6, 150), alpha * (colour.A / 255f));
        float shadowOffset = Math.Max(1, px * 0.05f);
        for (int i = 0; i < fit.Lines.Count; i++, y += lineHeight)
        {
            float lineWidth = fit.Widths[i] * u * squeeze;
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - lineWidth,
                _ => r.X + (r.Width - lineWidth) / 2,
            };
            // Runs are laid side by side, each starting where the measured width of the one before
            // ends. A run's own colour replaces the text's, flash included, but the widget's alpha
            // still fades it.
            foreach (var run in fit.Lines[i])
            {
                var runColour = run.Color is { } rc ? Colours.Of(rc) : colour;
                runColour = Fade(runColour, alpha);
                if (shadow) m_fonts.Draw(run.Text, new Vector2(x + shadowOffset, y + shadowOffset), px, style, shadowColour);
                m_fonts.Draw(run.Text, new Vector2(x, y), px, style, runColour);
                x += m_fonts.MeasurePixels(run.Text, px, style);
            }
        }
        if (clip) PopClip();
    }

    /// <summary>
    /// Half a pixel of slack on every side keeps rounding differences from causing a needless clip.
    /// </summary>
    static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// Releases the icon cache made here; the fonts were handed in by the caller and are left
    /// alone.
    /// </summary>
    public void Dispose() => m_icons.Dispose();
}
