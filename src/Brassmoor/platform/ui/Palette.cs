namespace Brassmoor.Platform;

/// <summary>The game's colours, shared by every screen and place.</summary>
public static class Palette
{
    // The world.
    public static readonly Rgba Sand = Rgba.Hex("#D9B77E");
    public static readonly Rgba Dust = Rgba.Hex("#B8895A");
    public static readonly Rgba WeatheredWood = Rgba.Hex("#7A5233");
    public static readonly Rgba DarkWood = Rgba.Hex("#4A3020");
    public static readonly Rgba SunsetOrange = Rgba.Hex("#E07B39");
    public static readonly Rgba Brick = Rgba.Hex("#A2482E");
    public static readonly Rgba Sage = Rgba.Hex("#8A9A5B");
    public static readonly Rgba Sky = Rgba.Hex("#9CC9E3");
    public static readonly Rgba Dusk = Rgba.Hex("#3E4A6B");

    // The screens.
    public static readonly Rgba Brass = Rgba.Hex("#C9A44C");
    public static readonly Rgba Parchment = Rgba.Hex("#F1E3C6");
    public static readonly Rgba Ink = Rgba.Hex("#2B1D12");
    public static readonly Rgba Cream = Rgba.Hex("#F6EBD6");
    public static readonly Rgba Good = Rgba.Hex("#3FA34D");
    public static readonly Rgba Bad = Rgba.Hex("#C8453A");

    /// <summary>The common rarity's grey, also the frame of plain message prompts.</summary>
    public static readonly Rgba Common = Rgba.Hex("#A7A7A7");
}
