using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using static Brassmoor.Content.Scriptable_Item;
using static Brassmoor.Content.Scriptable_Weapon;

namespace Brassmoor.ContentTool;

/// <summary>
/// brassmoor-content: helps author the game's weapons and hats.
///
///   suggest WEAPONTYPE|Hat RARITY [--seed N]   print suggested base statistics
///   regenerate [--seed N] [--content DIR]       rewrite the statistics in weapons.json and hats.json
///   check [--content DIR]                       load and check the content, print what it holds
///   new-id [COUNT] / new-guid [COUNT]           fresh IDs for new assets
///   balance [--zones A-B] [--seeds N] [--gang campaign|simple] [--by-fight] [--chart FILE] [--table FILE]
///                                               fight the campaign ladder headless and print win rate,
///                                               fight time, timer and misses by zone and location (and
///                                               by fight); draw them as a chart (PNG). The gang is the
///                                               one a player has by each fight (CampaignGang), or with
///                                               simple five hands levelled 1 + 2 x zone
///
/// Statistics come from the authoring rules of Scriptable_Weapon and Scriptable_Hat. Each family draws
/// from its own generator, seeded with the seed and the family's name, and every rarity of the family
/// re-uses the same draws, so a family's numbers grow steadily with its rarity and adding a family
/// never changes the others. The files stay the source of truth: regenerate, review the diff, commit.
/// </summary>
public static class Program
{
    public const int DefaultSeed = 1881;

    public static int Main(string[] args)
    {
        try
        {
            var command = args.Length > 0 ? args[0] : "help";
            int seed = Option(args, "--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : DefaultSeed;
            string folder = Option(args, "--content") ?? FindContent();
            var positional = Positional(args.Skip(1).ToArray());
            switch (command)
            {
                case "suggest": return Suggest(positional, seed);
                case "regenerate": return Regenerate(folder, seed);
                case "check": return Check(folder);
                case "new-id": return Print(positional, ContentId.New);
                case "new-guid": return Print(positional, ContentId.NewGuid);
                case "balance": return RunBalance(args);
                default:
                    Console.WriteLine("usage: suggest TYPE RARITY [--seed N] | regenerate [--seed N] [--content DIR] | check [--content DIR] | new-id [N] | new-guid [N] | balance [--zones A-B] [--seeds N] [--gang campaign|simple] [--by-fight] [--chart FILE] [--table FILE]");
                    return command == "help" ? 0 : 2;
            }
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>The content folder of the source tree the tool runs from, or else of the working directory.</summary>
    static string FindContent()
    {
        var found = ContentLocator.Find();
        if (Directory.Exists(found)) return found;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brassmoor.sln"))) return Path.Combine(dir.FullName, "content");
        return found;
    }

    /// <summary>The arguments that are neither options ("--seed") nor their values.</summary>
    static string[] Positional(string[] args)
    {
        var list = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal)) i++;
            else list.Add(args[i]);
        }
        return list.ToArray();
    }

    static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int RunBalance(string[] args)
    {
        int first = 0, last = 10, seeds = 20;
        if (Option(args, "--zones") is { } zones)
        {
            var parts = zones.Split('-');
            if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
                || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last) || last < first)
            {
                Console.Error.WriteLine("--zones takes a zone or a range of zones, as 0-10");
                return 2;
            }
        }
        if (Option(args, "--seeds") is { } s && (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out seeds) || seeds < 1))
        {
            Console.Error.WriteLine("--seeds takes a count of 1 or more");
            return 2;
        }
        var chart = Option(args, "--chart") ?? "balance.png";
        var started = DateTime.UtcNow;
        var gang = Balance.GangSetting.Campaign;
        if (Option(args, "--gang") is { } g && !(Enum.TryParse(g, ignoreCase: true, out gang) && Enum.IsDefined(gang) && !int.TryParse(g, out _)))
        {
            Console.Error.WriteLine("--gang is campaign (what a player has by each fight) or simple (five hands levelled 1 + 2 x zone)");
            return 2;
        }
        var rows = Balance.Run(first, last, seeds, gang: gang);
        var table = Balance.Table(rows, args.Contains("--by-fight"));
        Console.Write(table);
        Console.WriteLine($"{rows.Count} fights in {(DateTime.UtcNow - started).TotalSeconds:0.0} s.");
        if (Option(args, "--table") is { } tablePath) File.WriteAllText(tablePath, table);
        Balance.Chart(rows, chart, gang);
        Console.WriteLine($"Chart: {Path.GetFullPath(chart)}");
        return 0;
    }

    static int Print(string[] args, Func<string> make)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        for (int i = 0; i < count; i++) Console.WriteLine(make());
        return 0;
    }

    static int Suggest(string[] args, int seed)
    {
        if (args.Length < 2) { Console.Error.WriteLine("suggest needs a weapon type (or Hat) and a rarity"); return 2; }
        var rarity = Enum.Parse<RaritySetting>(args[1]);
        var random = new GameRandom(seed);
        if (args[0] == "Hat")
        {
            Console.WriteLine($"BaseDamageReduction: {Scriptable_Hat.GetDamageReduction(rarity, random)}");
            return 0;
        }
        var type = Enum.Parse<WeaponTypeSetting>(args[0]);
        var weapon = Suggestions.Weapon(type, rarity, random);
        Console.WriteLine(weapon.DescriptionString());
        Console.WriteLine($"Damage value: {weapon.GetDamageValue().ToString("F2", CultureInfo.InvariantCulture)}");
        return 0;
    }

    static int Regenerate(string folder, int seed)
    {
        var weapons = Path.Combine(folder, ContentFiles.Weapons);
        var hats = Path.Combine(folder, ContentFiles.Hats);
        Write(weapons, Suggestions.RegenerateWeapons(Read(weapons), seed));
        Write(hats, Suggestions.RegenerateHats(Read(hats), seed));
        Console.WriteLine($"Rewrote the statistics of {weapons} and {hats} with seed {seed}.");
        return Check(folder);
    }

    static int Check(string folder)
    {
        var content = ContentLoader.Load(folder);
        Console.WriteLine($"Content in {folder} is sound: {content.AllItems.Count} items ({content.AllWeapons.Count} weapons, "
            + $"{content.AllHats.Count} hats), {content.AllTraits.Count} traits, {content.AllAbilities.Count} abilities, {content.AllCosmetics.Count} cosmetics.");
        Console.WriteLine();
        Console.WriteLine(Summary.Weapons(content));
        Console.WriteLine(Summary.Hats(content));
        return 0;
    }

    static JsonArray Read(string path) =>
        JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })?.AsArray()
        ?? throw new ContentException(Path.GetFileName(path), "", "should hold a JSON list of assets");

    static void Write(string path, JsonArray list)
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        File.WriteAllText(path, list.ToJsonString(options) + "\n");
    }
}
