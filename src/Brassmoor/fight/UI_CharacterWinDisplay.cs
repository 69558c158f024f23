using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>
/// One experience row of the win panel: the cowboy's picture, name and level, and a bar that fills with
/// the experience the fight gave at 0.9 of its length a second. A bar that reaches its end while the level
/// rose flashes the new level once and fills the rest from empty; without a new level it stops full.
/// </summary>
public sealed class UI_CharacterWinDisplay
{
    /// <summary>Bar lengths filled a second.</summary>
    public const float FillSpeed = 0.9f;

    /// <summary>How long the level-up flash shows.</summary>
    public const float FlashSeconds = 0.8f;

    UI_CharacterWinDisplay(Panel row, Image thumbnail, Label name, Label level, Panel fill, Label flash)
    {
        Row = row;
        ImageThumbnail = thumbnail;
        TextCharacterName = name;
        TextCharacterLevel = level;
        ImageFill = fill;
        AnimLevelUp = flash;
    }

    public Panel Row { get; }
    public Image ImageThumbnail { get; }
    public Label TextCharacterName { get; }
    public Label TextCharacterLevel { get; }
    /// <summary>The bar's filled part; its width follows <see cref="Fill"/>.</summary>
    public Panel ImageFill { get; }
    /// <summary>The level-up flash.</summary>
    public Label AnimLevelUp { get; }

    public int CurrentLevel { get; set; }

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Fill { get; private set; }

    /// <summary>What is still to fill, in bar lengths.</summary>
    public float Left { get; private set; }

    public bool Filling => Left > 0;
    public int LevelUps { get; private set; }
    bool m_levelRose;
    float m_flash;

    const float BarWidth = 130;

    /// <summary>A row's size: two columns of five fit the win panel.</summary>
    public const float RowWidth = 330, RowStep = 48;

    public static UI_CharacterWinDisplay Add(Widget parent, string portrait, string cowboyName)
    {
        var row = parent.Add(new Panel("CharacterWinRow", PanelStyle.None).Place<Panel>(Anchor.TopLeft, 0, 0, RowWidth, RowStep - 4));
        bool drawn = Game.Current?.Icons.Get(portrait) != null;
        var picture = row.Add(new Image("ImageThumbnail", drawn ? Rgba.White : Palette.DarkWood, drawn ? portrait : null).Place<Image>(Anchor.Left, 0, 0, 40, 40));
        var name = row.Add(new Label("TextCharacterName", cowboyName) { FontSize = 17, MinFontSize = 10, Color = Palette.Ink, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 46, 0, RowWidth - BarWidth - 58, 22);
        var level = row.Add(new Label("TextCharacterLevel", "") { Face = FontFace.Title, FontSize = 18, Color = Palette.Ink, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.BottomLeft, 46, 0, 52, 22);
        var bar = row.Add(new Panel("ImageBar", PanelStyle.Flat) { Color = Palette.DarkWood }.Place<Panel>(Anchor.Right, 4, 6, BarWidth, 16));
        var fill = bar.Add(new Panel("ImageFill", PanelStyle.Flat) { Color = Palette.Good }.Place<Panel>(Anchor.Left, 0, 0, 0, 16));
        // The name runs up to the bar, and "Level up!" has room to be read at its size beside the level.
        var flash = row.Add(new Label("AnimLevelUp", "Level up!") { Face = FontFace.Title, FontSize = 17, Color = Palette.SunsetOrange, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.BottomLeft, 100, 0, RowWidth - BarWidth - 112, 22);
        flash.SetActive(false);
        return new UI_CharacterWinDisplay(row, picture, name, level, fill, flash);
    }

    public static string LevelText(int level) => "LV " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The row's start for a cowboy whose record reads <paramref name="exp"/> at <paramref name="level"/>
    /// after a win that gave <paramref name="gained"/>: the level and bar before the fight, and whether
    /// the fight raised the level.
    /// </summary>
    public static (int Level, float Start, bool LevelRose) Before(int level, float exp, float gained, float expToNextLevel)
    {
        if (exp - gained < 0) return (level - 1, expToNextLevel - (gained - exp), true);
        return (level, exp - gained, false);
    }

    /// <summary>Starts the fill: <paramref name="current"/> of <paramref name="expToNextLevel"/>, with <paramref name="expValue"/> to add.</summary>
    public void DoFill(float current, float expValue, float expToNextLevel, bool levelRose)
    {
        float whole = expToNextLevel > 0 ? expToNextLevel : 100f;
        Fill = Math.Clamp(current / whole, 0f, 1f);
        Left = Math.Max(0f, expValue / whole);
        m_levelRose = levelRose;
        LevelUps = 0;
        m_flash = 0;
        TextCharacterLevel.Text = LevelText(CurrentLevel);
        AnimLevelUp.SetActive(false);
        Show();
    }

    /// <summary>One frame of the fill.</summary>
    public void Step(float dt)
    {
        if (m_flash > 0 && (m_flash -= dt) <= 0) AnimLevelUp.SetActive(false);
        if (Left <= 0) return;
        float step = Math.Min(dt * FillSpeed, Left);
        Left -= step;
        Fill += step;
        if (Fill >= 1f)
        {
            if (m_levelRose && LevelUps == 0)
            {
                // The first time the bar is full: the new level, and the rest fills from empty.
                LevelUps = 1;
                float over = Fill - 1f;
                Fill = over;
                TextCharacterLevel.Text = LevelText(CurrentLevel + 1);
                AnimLevelUp.SetActive(true);
                m_flash = FlashSeconds;
            }
            else
            {
                Fill = 1f;
                Left = 0;
            }
        }
        if (Left < 1e-6f) Left = 0;
        Show();
    }

    void Show() => ImageFill.Size = new Vector2(BarWidth * Math.Clamp(Fill, 0f, 1f), ImageFill.Size.Y);
}
