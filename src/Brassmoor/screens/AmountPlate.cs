using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The amount of a reward or item tile, drawn on a dark plate along the tile's foot so that it reads over any
/// picture: cream numbers straight on a gold coin or a parchment voucher were lost. The plate shows only with a
/// number on it.
/// </summary>
public static class AmountPlate
{
    /// <summary>The plate's fill: dark wood, a little see-through, as the tiles' "Worn" strip.</summary>
    public static readonly Rgba Back = new(40, 26, 14, 210);

    /// <summary>
    /// A plate <paramref name="height"/> high, <paramref name="inset"/> inside the foot and sides of a tile
    /// <paramref name="tileSize"/> wide, and the amount's label on it.
    /// </summary>
    public static Label Add(Widget tile, string name, float tileSize, float inset, float height, float fontSize, FontFace face)
    {
        var plate = tile.Add(new Panel(name + "Plate", PanelStyle.Flat) { Color = Back, BlocksPointer = false })
            .Place<Panel>(Anchor.Bottom, 0, inset, tileSize - 2 * inset, height);
        var amount = plate.Add(new Label(name, "") { Face = face, FontSize = fontSize, MinFontSize = 9, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Stretch, 2, 0, 0, 0);
        amount.BlocksPointer = false;
        plate.SetActive(false);
        return amount;
    }

    /// <summary>Sizes a plate made by <see cref="Add"/> again for a tile <paramref name="tileSize"/> wide.</summary>
    public static void Resize(Label label, float tileSize, float inset, float height, float fontSize)
    {
        if (label.Parent is not { } plate) return;
        plate.Offset = new Vector2(0, inset);
        plate.Size = new Vector2(tileSize - 2 * inset, height);
        label.FontSize = fontSize;
    }

    /// <summary>Shows <paramref name="amount"/> on its plate; 0 or less puts the plate away.</summary>
    public static void Set(Label label, int amount)
    {
        label.Text = amount > 0 ? amount.ToString(CultureInfo.InvariantCulture) : "";
        label.Parent?.SetActive(amount > 0);
    }
}
