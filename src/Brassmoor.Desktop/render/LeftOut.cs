namespace Brassmoor.Desktop;

/// <summary>
/// A developer's switch for finding where a frame's time goes: <c>BRASSMOOR_LEAVE_OUT</c> names pieces of the
/// picture, comma-separated, that the window then does not draw (sky, ground, scenery, figures, horses,
/// shadows, beams, edges, screens, or everything for a frame with nothing drawn at all). Read once when the
/// window opens; unset, every piece is drawn and the walk pays nothing for the switch.
/// </summary>
internal static class LeftOut
{
    public const string Variable = "BRASSMOOR_LEAVE_OUT";

    /// <summary>The names the switch knows, in the order the help lists them.</summary>
    public static readonly string[] Names = ["sky", "ground", "scenery", "figures", "horses", "shadows", "beams", "edges", "screens", "everything"];

    public static readonly bool Sky, Ground, Scenery, Figures, Horses, Shadows, Beams, Edges, Screens, Everything;

    /// <summary>Some piece of the world itself (not the sky, discs, edges or screens) is left out: the walk sorts shapes into pieces.</summary>
    public static readonly bool AnyInWorld;

    /// <summary>Names the switch did not know, to be told once.</summary>
    public static readonly string[] Unknown = [];

    static LeftOut()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value)) return;
        var unknown = new List<string>();
        foreach (var raw in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            switch (raw.ToLowerInvariant())
            {
                case "sky": Sky = true; break;
                case "ground": Ground = true; break;
                case "scenery": Scenery = true; break;
                case "figures": Figures = true; break;
                case "horses": Horses = true; break;
                case "shadows": Shadows = true; break;
                case "beams": Beams = true; break;
                case "edges": Edges = true; break;
                case "screens": Screens = true; break;
                case "everything": Everything = true; break;
                default: unknown.Add(raw); break;
            }
        }
        Unknown = unknown.ToArray();
        AnyInWorld = Ground || Scenery || Figures || Horses || Beams;
    }

    /// <summary>Which piece of the world a shape belongs to, for the switch.</summary>
    public enum Piece : byte { Scenery, Ground, Figure, Horse, Beam }

    /// <summary>The piece of an object under a parent of this piece: a fight's cowboy and everything on it is a figure, a horse under it a horse.</summary>
    public static Piece Of(SceneObject obj, Piece parent)
    {
        var name = obj.Name;
        if (name.EndsWith("_Horse", StringComparison.Ordinal)) return Piece.Horse;
        if (parent != Piece.Scenery) return parent;
        if (name.StartsWith("FightCowboy_", StringComparison.Ordinal)) return Piece.Figure;
        if (name == "Ground" && obj.Shape == ShapeKind.Plane) return Piece.Ground;
        if (name == "Beam" && obj.Color.A < 255) return Piece.Beam;
        return Piece.Scenery;
    }

    /// <summary>Whether shapes of this piece are left out.</summary>
    public static bool Drops(Piece piece) => piece switch
    {
        Piece.Ground => Ground,
        Piece.Figure => Figures,
        Piece.Horse => Horses,
        Piece.Beam => Beams,
        _ => Scenery,
    };
}
