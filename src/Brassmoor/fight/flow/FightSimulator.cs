using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brassmoor.Fight;

/// <summary>
/// Plays one fight headless, from the pick to the reward, and describes it in one line of JSON: the
/// winner, the fight's length, the shots, hits and misses of each side, the survivors with their health
/// and the rewards. The same kind, place, gang and seed give the same line on every run.
/// </summary>
/// <remarks>
/// A side's <b>shots</b> are the attacks its cowboys made: a shot (a shotgun blast is one), a stick of
/// dynamite thrown, a melee swing. Its <b>hits</b> are the adversaries those attacks damaged, one per body:
/// a shotgun blast can also damage the struck cowboy's neighbour, a blast everyone near it, a double hit a
/// second cowboy. An attack that damaged at least one adversary has <b>landed</b>; one that damaged nobody
/// (it struck nothing or cover, was dodged, bounced back, or its stick blew up out of reach or never blew
/// before the end) is a <b>miss</b>. So shots = landed + misses, and landed ≤ hits.
/// </remarks>
public static class FightSimulator
{
    public enum KindSetting { Campaign, Story, Wilderness, Pvp }

    /// <summary>The longest a simulated fight may run, in game seconds (a hunt has no timer).</summary>
    public const float MaxFightSeconds = 600f;

    /// <summary>What one simulated fight did.</summary>
    public sealed class Outcome
    {
        public string Winner { get; internal set; } = "none";
        public float FightSeconds { get; internal set; }
        public int Frames { get; internal set; }
        public int[] Shots { get; } = new int[2];
        public int[] Hits { get; } = new int[2];
        /// <summary>The attacks of each side that damaged at least one adversary.</summary>
        public int[] Landed { get; } = new int[2];
        public List<(string Name, string Side, float Health)> Survivors { get; } = new();
        public List<InventorySettings> Rewards { get; } = new();
        public string Location { get; internal set; } = "";
        public int PlayerCowboys { get; internal set; }
        public int ComputerCowboys { get; internal set; }
        public string Error { get; internal set; } = "";
        /// <summary>The attacks of a side that damaged nobody.</summary>
        public int Misses(int side) => Shots[side] - Landed[side];
        /// <summary>The longest stretch of fight seconds in which a side's attacks damaged nobody (from the start, between landings, to the end).</summary>
        public float[] LongestDrySpell { get; } = new float[2];
        /// <summary>The fight ran to its timer.</summary>
        public bool TimedOut { get; internal set; }
    }

    public static bool TryParseKind(string text, out KindSetting kind) =>
        Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind) && !int.TryParse(text, out _);

    /// <summary>Runs the fight and returns its JSON line.</summary>
    public static string Run(KindSetting kind, int zone, int fight, int seed, string? gangText = null, int? gangSize = null, int? enemyCount = null) =>
        ToJson(Simulate(kind, zone, fight, seed, gangText, out _, gangSize, enemyCount), kind, zone, fight, seed);

    /// <summary>
    /// Runs the fight in a new headless game. <paramref name="gangText"/> is a saved cowboy group (the
    /// "CowboyData" text); without it a default gang of <paramref name="gangSize"/> (five) fights.
    /// <paramref name="enemyCount"/> sets the bandits of a hunt and the rival gang of a pvp fight (by
    /// default as large as the player's). <paramref name="host"/> is the game, left as the fight ended.
    /// </summary>
    public static Outcome Simulate(KindSetting kind, int zone, int fight, int seed, string? gangText, out GameHost host,
        int? gangSize = null, int? enemyCount = null, Action<GameHost>? perFrame = null)
    {
        host = NewHost(seed);
        var run = FightSimulation.Begin(host, kind, zone, fight, gangText, gangSize, enemyCount);
        while (run.Running)
        {
            run.Step(GameHost.FixedFrameTime);
            perFrame?.Invoke(host);
        }
        return run.Finish();
    }

    /// <summary>A headless game on in-memory services, standing in the town, ready for a simulated fight.</summary>
    public static GameHost NewHost(int seed, GameServices? services = null)
    {
        if (services == null)
        {
            // Nobody watches a simulated fight: what is only seen is not worked out.
            services = GameServices.InMemory();
            services.ShowsScene = false;
        }
        services.Preferences.SetInt("AgreementSaved", 1);
        var host = new GameHost(services, seed, new HubOptions { OverrideGameState = true, OverrideState = GameState.Town, Triggers = false });
        host.BootDirect();
        return host;
    }

    internal static void OrderTowardTreasure(Manager_Fight manager, Global_FightSetup location)
    {
        var from = location.NPCDropZone.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var treasure in location.Treasures)
        {
            if (treasure.Collected || treasure.SceneObject is not { } obj) continue;
            float d = Vector3.Distance(from, obj.Position);
            if (d < bestDistance) { bestDistance = d; best = obj.Position; }
        }
        if (best is { } target) manager.MovePlayerCowboysToPoint(new Vector3(target.X, 0, target.Z));
    }

    /// <summary>
    /// Counts the attacks of the watched cowboys and the adversaries each one damaged. A shot or a swing does
    /// its damage as it is made; a stick does its when it blows, and the stick then blowing is the one the
    /// damage came from.
    /// </summary>
    internal sealed class Tally
    {
        sealed class Attack { public int Damaged; public Global_Weapon? Stick; }
        sealed class Attacker { public int Side; public Attack? Last; public readonly List<Attack> Sticks = new(); }

        readonly Outcome m_outcome;
        readonly Dictionary<AI_Combat, Attacker> m_attackers = new();
        readonly Func<float>? m_clock;
        readonly float[] m_lastLanding = new float[2];

        public Tally(Outcome outcome, Func<float>? clock = null) => (m_outcome, m_clock) = (outcome, clock);

        /// <summary>Closes the dry spells at the fight's end.</summary>
        public void End(float at)
        {
            for (int s = 0; s < 2; s++) Landing(s, at);
        }

        void Landing(int side, float at)
        {
            m_outcome.LongestDrySpell[side] = MathF.Max(m_outcome.LongestDrySpell[side], at - m_lastLanding[side]);
            m_lastLanding[side] = at;
        }

        public void Watch(Manager_Fight manager, AI_Character cowboy, int side)
        {
            if (manager.GetCombat(cowboy) is not { } combat || m_attackers.ContainsKey(combat)) return;
            var attacker = new Attacker { Side = side };
            m_attackers[combat] = attacker;
            combat.OnAttack += stick => Attacked(attacker, stick);
            combat.OnHitBy += by => Damaged(side, by);
        }

        void Attacked(Attacker attacker, Global_Weapon? stick)
        {
            m_outcome.Shots[attacker.Side]++;
            var attack = new Attack { Stick = stick };
            if (stick == null) { attacker.Last = attack; return; }
            attacker.Sticks.RemoveAll(a => a.Stick!.Exploded && a.Stick.SceneObject is not { IsDestroyed: false });
            attacker.Sticks.Add(attack);
        }

        void Damaged(int victimSide, AI_Combat by)
        {
            // A ricochet hurts the shooter: no adversary was damaged.
            if (!m_attackers.TryGetValue(by, out var attacker) || attacker.Side == victimSide) return;
            var attack = attacker.Sticks.Find(a => a.Stick!.Exploded && a.Stick.SceneObject is { IsDestroyed: false }) ?? attacker.Last;
            m_outcome.Hits[attacker.Side]++;
            if (attack != null && attack.Damaged++ == 0)
            {
                m_outcome.Landed[attacker.Side]++;
                if (m_clock != null) Landing(attacker.Side, m_clock());
            }
        }
    }

    /// <summary>Places the gang in the drop zone: rows across it, the first cowboy at its centre.</summary>
    public static void AutoPlace(Manager_Fight manager, Manager_Camp camp, Global_FightSetup location) =>
        AutoPlace(manager, camp.OwnedCharacters.Select(s => s.Cowboy).ToList(), location);

    /// <summary>Places <paramref name="owned"/> in the drop zone as above (the fight screen's own placement is this one).</summary>
    public static void AutoPlace(Manager_Fight manager, IReadOnlyList<AI_Character> owned, Global_FightSetup location)
    {
        var zone = location.NPCDropZone;
        float radius = MathF.Max(1f, location.DropZoneRadius);
        var turned = Vector3.Transform(Vector3.UnitX, zone.Rotation);
        var right = new Vector3(turned.X, 0, turned.Z);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var back = new Vector3(-right.Z, 0, right.X);
        var centre = new Vector3(zone.Position.X, 0, zone.Position.Z);
        for (int i = 0; i < owned.Count; i++)
        {
            int row = i / 5, col = i % 5;
            float x = (col - 2) * MathF.Min(1.6f, radius * 0.4f);
            float z = row * MathF.Min(1.6f, radius * 0.4f);
            manager.PlaceCowboy(owned[i], centre + right * x + back * z, isAutoPlacing: true);
        }
    }

    /// <summary>The gang of a saved cowboy group, or <paramref name="count"/> cowboys with revolvers at a level fit for the zone.</summary>
    public static List<AI_Character.CharacterInfoSetup> GangRecords(string? gangText, int count, int zone, string title = "the Simulated")
    {
        var list = new List<AI_Character.CharacterInfoSetup>();
        if (gangText != null)
        {
            if (!TryParseGroup(gangText, out var group)) throw new FormatException("the gang file is not a saved cowboy group");
            foreach (var entry in group.SaveContent)
            {
                if (!entry.ID.StartsWith("Cowboy", StringComparison.Ordinal)) continue;
                if (AI_Character.CharacterInfoSetup.FromJson(entry.SaveValue) is not { } record) continue;
                if (record.CharacterID.Length == 0 && entry.ID.StartsWith("Cowboy_", StringComparison.Ordinal)) record.CharacterID = entry.ID[7..];
                list.Add(record);
            }
            return list;
        }
        var registry = Manager_Persistance.Instance;
        var appearance = registry.Appearance;
        var weapons = registry.AllWeapons.Where(w => w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Revolver && w.ItemRarity == Scriptable_Item.RaritySetting.Common).ToList();
        var training = AI_Character.CharacterInfoSetup.TrainingLevelRange;
        int level = training.Clamp(1 + 2 * Manager_Fight.ZoneRange.Clamp(zone));
        for (int i = 0; i < count; i++)
        {
            list.Add(new AI_Character.CharacterInfoSetup
            {
                CharacterID = (0xa000 + i).ToString("x4", CultureInfo.InvariantCulture),
                CharacterName = "Hand " + (i + 1).ToString(CultureInfo.InvariantCulture),
                CharacterTitle = title,
                ID_EquippedWeapon = weapons.Count > 0 ? weapons[i % weapons.Count].ID : "",
                ID_BodyMesh = appearance.MaleBodies.Count > 0 ? appearance.MaleBodies[i % appearance.MaleBodies.Count].ID : "",
                ID_Hair = appearance.Hairs.Count > 0 ? appearance.Hairs[i % appearance.Hairs.Count].ID : "",
                ID_SkinMaterial = appearance.SkinMaterials.Count > 0 ? appearance.SkinMaterials[i % appearance.SkinMaterials.Count].ID : "",
                ID_ClothingMaterial = appearance.ClothingMaterialCowboy?.ID ?? "",
                CharacterLevel = level,
                HealthLevel = level,
                DamageLevel = level,
                RangeLevel = level / 2,
                AimLevel = level / 2,
                ReloadTimeLevel = level / 2,
            });
        }
        return list;
    }

    /// <summary>
    /// A number JSON can hold: NaN is written as 0 and an infinity as the largest float of its sign, so the
    /// line stays readable whatever a fight did to a cowboy's health.
    /// </summary>
    public static float Finite(float value) =>
        float.IsNaN(value) ? 0f : float.IsPositiveInfinity(value) ? float.MaxValue : float.IsNegativeInfinity(value) ? -float.MaxValue : value;

    /// <summary>A saved group's text read; false when it is none (also for text no JSON can hold, half of a surrogate pair).</summary>
    static bool TryParseGroup(string text, out Manager_Saving.SaveSettings group)
    {
        try { return Manager_Saving.TryParse(text, out group); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            group = new Manager_Saving.SaveSettings();
            return false;
        }
    }

    /// <summary>The outcome as one line of JSON, numbers written the same way on every machine.</summary>
    public static string ToJson(Outcome o, KindSetting kind, int zone, int fight, int seed)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            string F(float v) => Finite(v).ToString("0.###", CultureInfo.InvariantCulture);
            w.WriteStartObject();
            w.WriteString("kind", kind.ToString().ToLowerInvariant());
            w.WriteNumber("zone", zone);
            w.WriteNumber("fight", fight);
            w.WriteNumber("seed", seed);
            w.WriteString("location", o.Location);
            if (o.Error.Length > 0) w.WriteString("error", o.Error);
            w.WriteString("winner", o.Winner);
            w.WritePropertyName("fightSeconds"); w.WriteRawValue(F(o.FightSeconds));
            w.WriteNumber("frames", o.Frames);
            string[] sides = { "player", "computer" };
            w.WriteStartObject("sides");
            for (int s = 0; s < 2; s++)
            {
                w.WriteStartObject(sides[s]);
                w.WriteNumber("cowboys", s == 0 ? o.PlayerCowboys : o.ComputerCowboys);
                w.WriteNumber("shots", o.Shots[s]);
                w.WriteNumber("hits", o.Hits[s]);
                w.WriteNumber("landed", o.Landed[s]);
                w.WriteNumber("misses", o.Misses(s));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartArray("survivors");
            foreach (var (name, side, health) in o.Survivors)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteString("side", side);
                w.WritePropertyName("health"); w.WriteRawValue(F(health));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("rewards");
            foreach (var r in o.Rewards)
            {
                w.WriteStartObject();
                w.WriteString("id", r.Item.ID);
                w.WriteString("item", r.Item.Name);
                w.WriteNumber("amount", r.Amount);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
