namespace Brassmoor.Fight;

/// <summary>
/// Every fight location of the world and the one that is active. Each location registers itself here
/// when it is created: a campaign location in <see cref="FightStructures"/>, a wilderness location in
/// <see cref="WildernessFightSetups"/>, the town's in <see cref="TownFightStructure"/>. A fight finds its
/// location by index through the lookups below; a missing index is reported in the log and gives none.
/// </summary>
public sealed class Manager_FightLocations : Singleton<Manager_FightLocations>
{
    /// <summary>How many times round the campaign list an index is sought before it counts as missing.</summary>
    public const int IndexRounds = 100;

    /// <summary>The location of the fight under way, or none.</summary>
    public Global_FightSetup? ActiveFightSetup { get; internal set; }

    /// <summary>The campaign locations (also the story's and the hall of fame's arenas), in registration order.</summary>
    public List<Global_FightSetup> FightStructures { get; } = new();

    /// <summary>The wilderness locations, one per chapter.</summary>
    public List<Global_FightSetup> WildernessFightSetups { get; } = new();

    /// <summary>The location of the town's fights.</summary>
    public Global_FightSetup? TownFightStructure { get; private set; }

    /// <summary>Every location, in registration order.</summary>
    public List<Global_FightSetup> AllLocations { get; } = new();

    /// <summary>The registry of <paramref name="game"/>, made when it has none yet.</summary>
    public static Manager_FightLocations For(Game game)
    {
        if (game.GetSingleton<Manager_FightLocations>() is { } existing) return existing;
        if (Game.Current != game) game.MakeCurrent();
        return game.Add(new Manager_FightLocations());
    }

    /// <summary>Builds every fight location of the game's world and returns them; a second call returns those already built.</summary>
    public static IReadOnlyList<Global_FightSetup> Build(Game game)
    {
        var locations = For(game);
        if (locations.AllLocations.Count > 0) return locations.AllLocations;
        var builder = new FightLocationBuilder(game.Scene);
        foreach (var plan in FightLocationPlans.All()) builder.Build(plan);
        return locations.AllLocations;
    }

    /// <summary>Registers a location by its kind.</summary>
    public void AddFightStructure(Global_FightSetup location)
    {
        if (AllLocations.Contains(location)) return;
        AllLocations.Add(location);
        if (location.CampaignFightSetup) FightStructures.Add(location);
        if (location.WildernessFightSetup) WildernessFightSetups.Add(location);
        if (location.TownFightSetup) TownFightStructure = location;
    }

    /// <summary>
    /// The campaign location for a sought index k: with N campaign locations, the first in list order whose
    /// <see cref="Global_FightSetup.ZoneIndex"/> + w × N equals k, trying w = 0, 1, … 99. With indices 0 to N − 1
    /// that is the location k modulo N. None, with a line in the log, when no location answers.
    /// </summary>
    public Global_FightSetup? GetCampaignFightSetup(int soughtIndex)
    {
        int n = FightStructures.Count;
        for (int w = 0; w < IndexRounds && n > 0; w++)
            foreach (var location in FightStructures)
                if (location.ZoneIndex + w * n == soughtIndex) return location;
        Log.Error(MissingText("campaign", soughtIndex, FightStructures));
        return null;
    }

    /// <summary>The first wilderness location whose index is <paramref name="chapterIndex"/>; none, with a line in the log, when there is none.</summary>
    public Global_FightSetup? GetWildernessFightSetupWithIndex(int chapterIndex)
    {
        foreach (var location in WildernessFightSetups)
            if (location.ZoneIndex == chapterIndex) return location;
        Log.Error(MissingText("wilderness", chapterIndex, WildernessFightSetups));
        return null;
    }

    static string MissingText(string kind, int index, List<Global_FightSetup> list) =>
        list.Count == 0
            ? $"No {kind} fight location is built, so none can be found for index {index}."
            : $"No {kind} fight location has index {index}; the {kind} locations have indices {string.Join(", ", list.Select(l => l.ZoneIndex))}.";

    /// <summary>The location of that name, or none.</summary>
    public Global_FightSetup? Named(string locationName) => AllLocations.FirstOrDefault(l => l.LocationName == locationName);
}
