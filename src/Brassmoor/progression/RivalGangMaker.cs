using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The computer's rival gangs that fill the leaderboards of a back-end of its own: each with a distinct gang
/// name (a few as linked accounts, ending "_Google"), a campaign standing and a rating, and a saved gang of
/// one to ten cowboys fit for that standing: the campaign's bandit rules (rarity caps of the zone, weapons the
/// zone allows, levels by zone and fight) dressed as a player's cowboys. The same seed makes the same rivals.
///
/// The standings are spread so that a player anywhere from the first fight to zone <see cref="SpreadZone"/> has
/// ten or more rivals above and below him on either board: twelve wait at the very bottom, the rest climb
/// evenly to the top, and the ratings follow the campaign with a little scatter.
/// </summary>
public static class RivalGangMaker
{
    public const int Count = 84;
    /// <summary>The seed of the rivals when the game is started without one.</summary>
    public const int DefaultSeed = 1873;
    public const int AtTheBottom = 12;
    /// <summary>The furthest rival stands at this zone's last fight.</summary>
    public const int TopZone = 24;
    /// <summary>To this zone a player has ten rivals or more above him on each board.</summary>
    public const int SpreadZone = 20;
    public const int MaxCowboys = 10;
    public const string GoogleEnding = "_Google";

    public sealed record Rival(int Index, string DisplayName, int CampaignProgress, int Rating, string CowboyData);

    static readonly string[] s_first =
    {
        "Dusty", "Iron", "Rusty", "Silver", "Black", "Red", "Lone", "Copper", "Thunder", "Rattler", "Mesa", "Cactus",
        "Gold", "Brass", "Coyote", "Prairie", "Canyon", "Whiskey", "Sage", "Stone", "Buzzard", "Mustang",
    };

    static readonly string[] s_second =
    {
        "Riders", "Gang", "Boys", "Outfit", "Posse", "Bunch", "Crew", "Spurs", "Guns", "Drifters", "Raiders", "Hands",
    };

    static readonly string[] s_names =
    {
        "Abe", "Bart", "Cal", "Dell", "Eli", "Flint", "Gus", "Hank", "Ike", "Jed", "Kit", "Lem", "Moe", "Ned", "Otis",
        "Pearl", "Rose", "Sal", "Tess", "Vera", "Wade", "Zeke", "Clem", "Etta", "Ruby",
    };

    static readonly string[] s_titles =
    {
        "the Quick", "the Quiet", "the Kid", "the Tall", "Two-Guns", "the Lucky", "the Bold", "One-Eye", "the Old", "the Sly",
    };

    /// <summary>The rivals of <paramref name="seed"/>, made from the game's content.</summary>
    public static List<Rival> Make(GameContent content, int seed)
    {
        var random = new GameRandom(seed);
        var names = new List<string>();
        foreach (var a in s_first)
            foreach (var b in s_second) names.Add(a + " " + b);
        Shuffle(names, random);
        var rivals = new List<Rival>(Count);
        int top = TopZone * 5 + 4;
        for (int i = 0; i < Count; i++)
        {
            int campaign = i < AtTheBottom ? 0 : (int)Math.Round((double)(i - AtTheBottom + 1) * top / (Count - AtTheBottom), MidpointRounding.ToEven);
            int rating = i < AtTheBottom ? 0 : campaign * 5 + random.Range(0, 20);
            string name = names[i] + (i % 11 == 5 ? GoogleEnding : "");
            var gang = MakeGang(content, campaign / 5, campaign % 5, random);
            rivals.Add(new Rival(i, name, campaign, rating, gang));
        }
        return rivals;
    }

    static void Shuffle<T>(List<T> list, GameRandom random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A saved cowboy group (as a player's "CowboyData") of a gang at zone <paramref name="zone"/>, fight <paramref name="fight"/>.</summary>
    public static string MakeGang(GameContent content, int zone, int fight, GameRandom random)
    {
        int count = Math.Clamp(1 + zone / 2 + random.Range(0, 3), 1, MaxCowboys);
        var caps = Manager_Fight.RarityCaps(zone);
        var weaponCounter = new Manager_Fight.EnemyRaritySettings();
        var hatCounter = new Manager_Fight.EnemyRaritySettings();
        var appearance = content.Appearance;
        var bodies = appearance.MaleBodies.Concat(appearance.FemaleBodies).ToList();
        var group = new Manager_Saving.SaveSettings();
        int level = AI_Character.CharacterInfoSetup.TrainingLevelRange.Clamp(fight + 5 * zone + 1);
        for (int i = 0; i < count; i++)
        {
            var weaponRarity = Manager_Fight.NextRarity(caps, weaponCounter);
            var weapons = content.AllWeapons.Where(w => w.ItemRarity == weaponRarity && w.NPCZoneRequirement <= zone + 1).ToList();
            if (weapons.Count == 0) weapons = content.AllWeapons.Where(w => w.ItemRarity == Scriptable_Item.RaritySetting.Common).ToList();
            var hats = new List<Scriptable_Hat>();
            if (zone > 0 && random.Range(0, 3) > 0)
            {
                // One rarity for this cowboy's hat, drawn once (not once per hat looked at).
                var hatRarity = Manager_Fight.NextRarity(caps, hatCounter);
                hats = content.AllHats.Where(h => h.ItemRarity == hatRarity).ToList();
            }
            var record = new AI_Character.CharacterInfoSetup
            {
                CharacterID = (0xb000 + i).ToString("x4", CultureInfo.InvariantCulture),
                CharacterName = s_names[random.Range(0, s_names.Length)],
                CharacterTitle = s_titles[random.Range(0, s_titles.Length)],
                ID_EquippedWeapon = weapons.Count > 0 ? weapons[random.Range(0, weapons.Count)].ID : "",
                ID_EquippedHat = hats.Count > 0 ? hats[random.Range(0, hats.Count)].ID : "",
                ID_BodyMesh = bodies.Count > 0 ? bodies[random.Range(0, bodies.Count)].ID : "",
                ID_Hair = appearance.Hairs.Count > 0 ? appearance.Hairs[random.Range(0, appearance.Hairs.Count)].ID : "",
                ID_SkinMaterial = appearance.SkinMaterials.Count > 0 ? appearance.SkinMaterials[random.Range(0, appearance.SkinMaterials.Count)].ID : "",
                ID_ClothingMaterial = appearance.ClothingMaterialCowboy?.ID ?? "",
                CharacterLevel = level,
                HealthLevel = level,
                DamageLevel = level,
                RangeLevel = level / 2,
                AimLevel = level / 2,
                ReloadTimeLevel = level / 2,
            };
            group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + record.CharacterID, SaveValue = record.ToJson() });
        }
        return Manager_Saving.Serialize(group);
    }
}
