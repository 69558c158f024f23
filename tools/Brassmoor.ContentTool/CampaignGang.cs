using System.Globalization;
using System.Text.Json;
using Brassmoor.Fight;
using Brassmoor.Gang;

namespace Brassmoor.ContentTool;

/// <summary>
/// The gang a player plausibly brings to a campaign fight, played up to it the ordinary way: every earlier
/// fight won once, in order, its gold spent as it comes in and its prize weapons and hats put on.
///
/// The player starts with one cowboy. Half of each win's gold is put by for the next hire (and the tent it
/// needs) until the gang is five strong; the rest, and everything once it is, buys training, always the
/// cheapest health or damage level in the gang. Every cowboy of the gang gains each win's experience. The
/// prize weapons are revolvers of their rarity and go, best first, to the cowboys of highest level that
/// may carry them; the others keep the common revolver they were hired with. Gold from outside the
/// campaign (story chapters, hunts, bounties, the hall of fame) comes on top as a share of the campaign's.
/// </summary>
public static class CampaignGang
{
    /// <summary>Gold from story chapters, hunts, bounties and the hall of fame, as a share of the campaign's.</summary>
    public const float OtherIncome = 1f;

    /// <summary>The share of each win's gold put by for the next hire while the gang is smaller than <see cref="MostCowboys"/>.</summary>
    public const float HireShare = 0.5f;

    public const int MostCowboys = 5;

    const int BossFight = 4;

    /// <summary>One cowboy of the gang as it grows.</summary>
    public sealed class Hand
    {
        public int Level = 1;
        public float Exp;
        public int Health;
        public int Damage;
    }

    /// <summary>What the gang has when it reaches a fight.</summary>
    public sealed class Progress
    {
        public List<Hand> Hands { get; } = new() { new Hand() };
        public List<Scriptable_Item.RaritySetting> Weapons { get; } = new();
        public List<Scriptable_Item.RaritySetting> Hats { get; } = new();
        public int Capacity = Manager_Camp.DefaultCampCapacity;
        public float GoldEarned;
    }

    /// <summary>The gold of a campaign fight won for the first time.</summary>
    public static int FirstWinGold(int zone, int fight)
    {
        if (zone == 0 && fight == 1) return 225;
        int gold = 100 * (zone + 1) + 25 * fight;
        return fight == BossFight ? 2 * gold : gold;
    }

    /// <summary>The gang after winning every campaign fight before (<paramref name="zone"/>, <paramref name="fight"/>) once.</summary>
    public static Progress Before(int zone, int fight, Func<int, int, IReadOnlyList<InventorySettings>> prizes, Func<InventorySettings, (bool Weapon, Scriptable_Item.RaritySetting Rarity)?> prizeKind)
    {
        var p = new Progress();
        float saved = 0, purse = 0;
        for (int z = 0; z <= zone; z++)
        {
            for (int f = 0; f <= BossFight; f++)
            {
                if (z == zone && f == fight) return p;
                float exp = f == BossFight ? 75 : 45;
                foreach (var hand in p.Hands)
                {
                    hand.Exp += exp;
                    if (hand.Exp > 100) { hand.Exp -= 100; hand.Level++; }
                }
                float gold = FirstWinGold(z, f) * (1 + OtherIncome);
                p.GoldEarned += gold;
                if (p.Hands.Count < MostCowboys) { saved += gold * HireShare; purse += gold * (1 - HireShare); }
                else { purse += gold + saved; saved = 0; }

                int n = p.Hands.Count;
                if (n < MostCowboys)
                {
                    int tent = n >= p.Capacity ? Manager_Camp.TentGold[p.Capacity] : 0;
                    int cost = Manager_Saloon.HirePriceAmount(n) + tent;
                    if (saved >= cost)
                    {
                        saved -= cost;
                        if (tent > 0) p.Capacity++;
                        p.Hands.Add(new Hand());
                    }
                }
                Train(p.Hands, ref purse);

                foreach (var prize in prizes(z, f))
                {
                    if (prizeKind(prize) is not { } kind) continue;
                    (kind.Weapon ? p.Weapons : p.Hats).Add(kind.Rarity);
                }
            }
        }
        return p;
    }

    static void Train(List<Hand> hands, ref float purse)
    {
        while (true)
        {
            Hand? best = null;
            bool health = false;
            int price = int.MaxValue;
            foreach (var hand in hands)
            {
                int h = AI_Character.TrainPriceAmount(hand.Health), d = AI_Character.TrainPriceAmount(hand.Damage);
                if (h < price) { price = h; best = hand; health = true; }
                if (d < price) { price = d; best = hand; health = false; }
            }
            if (best == null || price > purse) return;
            purse -= price;
            if (health) best.Health++; else best.Damage++;
        }
    }

    /// <summary>The gang's records for a campaign fight, read against the running game's content.</summary>
    public static List<AI_Character.CharacterInfoSetup> Records(int zone, int fight)
    {
        var registry = Manager_Persistance.Instance;
        var cycle = FightLadderContent.ZonesRewardCycle(registry);
        IReadOnlyList<InventorySettings> Prizes(int z, int f)
        {
            var rewards = cycle[z % cycle.Count].FightIndexRewards;
            return f < rewards.Count ? rewards[f].FightReward : Array.Empty<InventorySettings>();
        }
        (bool, Scriptable_Item.RaritySetting)? Kind(InventorySettings prize)
        {
            var item = prize.Item;
            if (item == registry.Item_RandomCommonWeaponReference) return (true, Scriptable_Item.RaritySetting.Common);
            if (item == registry.Item_RandomRareWeaponReference) return (true, Scriptable_Item.RaritySetting.Rare);
            if (item == registry.Item_RandomEpicWeaponReference) return (true, Scriptable_Item.RaritySetting.Epic);
            if (item == registry.Item_RandomCommonHatReference) return (false, Scriptable_Item.RaritySetting.Common);
            if (item == registry.Item_RandomRareHatReference) return (false, Scriptable_Item.RaritySetting.Rare);
            if (item == registry.Item_RandomEpicHatReference) return (false, Scriptable_Item.RaritySetting.Epic);
            return null;
        }
        var progress = Before(zone, fight, Prizes, Kind);

        var revolvers = registry.AllWeapons.Where(w => w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Revolver).ToList();
        var hats = registry.AllHats.ToList();
        var appearance = registry.Appearance;
        var order = progress.Hands.Select((h, i) => (h, i)).OrderByDescending(x => x.h.Level).ThenBy(x => x.i).Select(x => x.i).ToList();
        var weapon = new string[progress.Hands.Count];
        var hat = new string[progress.Hands.Count];
        Hand(progress.Weapons, weapon, r => revolvers.Where(w => w.ItemRarity == r).Cast<Scriptable_Item>().ToList());
        Hand(progress.Hats, hat, r => hats.Where(h => h.ItemRarity == r).Cast<Scriptable_Item>().ToList());

        // The best prizes first, each to the cowboy of highest level still without one who may carry it.
        void Hand(List<Scriptable_Item.RaritySetting> won, string[] slots, Func<Scriptable_Item.RaritySetting, List<Scriptable_Item>> family)
        {
            int k = 0;
            foreach (var rarity in won.OrderByDescending(r => r))
            {
                var choices = family(rarity);
                if (choices.Count == 0) continue;
                var item = choices[k++ % choices.Count];
                foreach (int i in order)
                {
                    if (slots[i] != null || progress.Hands[i].Level < item.CowboyLevelEquipRequirement) continue;
                    slots[i] = item.ID;
                    break;
                }
            }
        }

        var commons = revolvers.Where(w => w.ItemRarity == Scriptable_Item.RaritySetting.Common).ToList();
        var list = new List<AI_Character.CharacterInfoSetup>();
        for (int i = 0; i < progress.Hands.Count; i++)
        {
            var hand = progress.Hands[i];
            list.Add(new AI_Character.CharacterInfoSetup
            {
                CharacterID = (0xb000 + i).ToString("x4", CultureInfo.InvariantCulture),
                CharacterName = "Hand " + (i + 1).ToString(CultureInfo.InvariantCulture),
                CharacterTitle = "the Campaigner",
                ID_EquippedWeapon = weapon[i] ?? (commons.Count > 0 ? commons[i % commons.Count].ID : ""),
                ID_EquippedHat = hat[i] ?? "",
                ID_BodyMesh = appearance.MaleBodies.Count > 0 ? appearance.MaleBodies[i % appearance.MaleBodies.Count].ID : "",
                ID_Hair = appearance.Hairs.Count > 0 ? appearance.Hairs[i % appearance.Hairs.Count].ID : "",
                ID_SkinMaterial = appearance.SkinMaterials.Count > 0 ? appearance.SkinMaterials[i % appearance.SkinMaterials.Count].ID : "",
                ID_ClothingMaterial = appearance.ClothingMaterialCowboy?.ID ?? "",
                CharacterLevel = hand.Level,
                CharacterExp = hand.Exp,
                HealthLevel = hand.Health,
                DamageLevel = hand.Damage,
            });
        }
        return list;
    }

    /// <summary>The records as a saved cowboy group, the form a fight reads a gang in.</summary>
    public static string GroupText(IEnumerable<AI_Character.CharacterInfoSetup> records)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("SaveContent");
            foreach (var r in records)
            {
                w.WriteStartObject();
                w.WriteString("ID", "Cowboy_" + r.CharacterID);
                w.WriteString("SaveValue", r.ToJson());
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
