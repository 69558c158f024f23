namespace Brassmoor.Content;

/// <summary>
/// The rarity colours and the good and bad colours of compared statistics, authored with the content.
/// Plus rarities share their base rarity's colour.
/// </summary>
public sealed class ItemColors
{
    /// <summary>The colours used when no content is loaded.</summary>
    public static readonly ItemColors Default = new();

    public Rgba CommonColor { get; init; } = Rgba.Hex("#A7A7A7");
    public Rgba RareColor { get; init; } = Rgba.Hex("#3F8EDC");
    public Rgba EpicColor { get; init; } = Rgba.Hex("#9B4DDB");
    public Rgba LegendaryColor { get; init; } = Rgba.Hex("#F0A030");
    public Rgba MythicalColor { get; init; } = Rgba.Hex("#E0433A");
    public Rgba AscendedColor { get; init; } = Rgba.Hex("#36D6C3");
    public Rgba GoodColor { get; init; } = Rgba.Hex("#3FA34D");
    public Rgba BadColor { get; init; } = Rgba.Hex("#C8453A");

    /// <summary>The colours of the current game's content, or the defaults (outside a game, or in one without the registry).</summary>
    public static ItemColors Current => Manager_Persistance.InstanceOrNull?.Colors ?? Default;

    /// <summary>The colour of a rarity; anything outside the scale is drawn in the common colour.</summary>
    public Rgba ForRarity(Scriptable_Item.RaritySetting rarity) => rarity switch
    {
        Scriptable_Item.RaritySetting.Rare => RareColor,
        Scriptable_Item.RaritySetting.Epic or Scriptable_Item.RaritySetting.EpicPlus => EpicColor,
        Scriptable_Item.RaritySetting.Legendary or Scriptable_Item.RaritySetting.LegendaryPlus => LegendaryColor,
        Scriptable_Item.RaritySetting.Mythical or Scriptable_Item.RaritySetting.MythicalPlus => MythicalColor,
        Scriptable_Item.RaritySetting.Ascended => AscendedColor,
        _ => CommonColor,
    };

    public string GoodColorStart() => "<color=#" + GoodColor.ToHexRgb() + ">";
    public string BadColorStart() => "<color=#" + BadColor.ToHexRgb() + ">";
    public static string TextColorEnd() => "</color>";

    public string ColorStart(bool good) => good ? GoodColorStart() : BadColorStart();
}
