/*
 * Turns the sheriff's quest file into lists of quests that run parallel to Lists, and refuses the
 * file unless its content holds together. Read indexes the game's items by ID, then walks the
 * lists in their fixed order, resolving rewards and checking each quest against the one before it.
 * Checks over the whole set follow. Faults found in finished quests and in the set are gathered
 * and thrown together at the end, so one run reports them all, while a bad reward throws during
 * reading.
 */
namespace Brassmoor.Progression;

/// <summary>
/// The quests file of the content folder: the sheriff's seven quest lists, each quest with its GUID
/// `ID`, `Name`, `QuestCatergory`, `ProgressNeeded` and `Rewards`. Checked whole: every measure used at
/// least once, each list by rising goal with rewards that never shrink as the goal grows, the rewards in
/// every currency and in items. A missing file is no quests.
/// </summary>
public static class QuestContent
{
    /// <summary>
    /// This name hides the System.IO.File class inside QuestContent, which is why the file access
    /// below spells out the full name.
    /// </summary>
    public const string File = "quests.json";

    /// <summary>The lists in the order the sheriff shows them.</summary>
    public static readonly IReadOnlyList<string> Lists = new[]
    {
        "ZoneCompletionQuests", "BanditDefeatingQuests", "BountiesCompletionQuests", "CowboysHiredQuests",
        "ItemRarityEquippedQuests", "WeaponTypeEquippedQuests", "CowboyLevelReachedQuests",
    };

    public static List<List<Scriptable_Quest>> Read(string folder, GameContent content)
    {
        // One list is made for each name in Lists, so even a missing file gives seven empty lists
        // and the result can be indexed by position in Lists.
        var lists = Lists.Select(_ => new List<Scriptable_Quest>()).ToList();
        var path = Path.Combine(folder, File);
        if (!System.IO.File.Exists(path)) return lists;
        var root = DialogueContent.Parse(System.IO.File.ReadAllBytes(path), File, "quests");
        var faults = new List<ContentFault>();
        var items = new Dictionary<string, Scriptable_Item>(StringComparer.Ordinal);
        // TryAdd keeps the first item when two share an ID, where Add would throw.
        foreach (var item in content.AllItems) items.TryAdd(item.ID, item);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < Lists.Count; l++)
        {
            foreach (var q in root.List(Lists[l]))
            {
                var quest = q.ReadWhole(q => new Scriptable_Quest
                {
                    ID = q.Text("ID"),
                    Name = q.Text("Name"),
                    QuestCatergory = q.Enum<QuestCategorySetting>("QuestCatergory"),
                    ProgressNeeded = q.Int("ProgressNeeded"),
                    Rewards = q.List("Rewards").Select(r => r.ReadWhole(r =>
                    {
                        var id = r.Text("Item");
                        // An unknown item or an amount below 1 throws instead of going through
                        // Fault, since the quest that Fault names is still being built.
                        if (!items.TryGetValue(id, out var item)) throw r.Fail($"rewards the unknown item '{id}'");
                        int amount = r.Int("Amount");
                        if (amount <= 0) throw r.Fail($"rewards {amount} of {id}: an amount is above 0");
                        return new InventorySettings(item, amount);
                    })).ToList(),
                });
                void Fault(string problem) => faults.Add(new ContentFault(File, $"{quest.ID} \"{quest.Name}\"", problem));
                if (!ContentId.IsGuid(quest.ID)) Fault("a quest's ID is a whole lower-case GUID text");
                if (!ids.Add(quest.ID)) Fault("the ID is used twice");
                if (quest.ProgressNeeded < 1) Fault("needs a goal of 1 or more");
                if (quest.Rewards.Count == 0) Fault("rewards nothing");
                // The list's last quest so far is the neighbour to compare with, null for the
                // first. Goals of 10, 10, 25 pass, while in 10, 25, 20 the third is a fault.
                var before = lists[l].LastOrDefault();
                if (before != null)
                {
                    if (quest.ProgressNeeded < before.ProgressNeeded) Fault($"stands after a quest of a higher goal ({before.ProgressNeeded}) in {Lists[l]}");
                    // Amounts are compared only for items both neighbours reward: 100 then 80 of
                    // one item is a fault, 100 then 100 is not, and an item new to this quest is
                    // skipped.
                    foreach (var r in quest.Rewards)
                        if (before.Rewards.FirstOrDefault(b => b.Item == r.Item) is { } earlier && r.Amount < earlier.Amount)
                            Fault($"rewards less {r.Item.Name} ({r.Amount}) than the quest before it ({earlier.Amount})");
                }
                lists[l].Add(quest);
            }
        }
        root.Done();
        var all = lists.SelectMany(x => x).ToList();
        // A file whose lists are all empty passes; the coverage rules below apply once there is at
        // least one quest.
        if (all.Count > 0)
        {
            foreach (var c in Enum.GetValues<QuestCategorySetting>())
                if (!all.Any(q => q.QuestCatergory == c)) faults.Add(new ContentFault(File, "", $"no quest measures {c}"));
            foreach (var currency in new[] { content.GoldReference, content.DiamondReference, content.VoucherReference, content.FoodReference })
                if (currency != null && !all.Any(q => q.Rewards.Any(r => r.Item == currency)))
                    faults.Add(new ContentFault(File, "", $"no quest rewards {currency.Name}"));
            // The PVP rating joins the currencies here, so rewarding it does not count as
            // rewarding an item, though the loop above does not demand a quest that pays it.
            var currencies = new[] { content.GoldReference, content.DiamondReference, content.VoucherReference, content.FoodReference, content.PVPRatingReference };
            if (!all.Any(q => q.Rewards.Any(r => !currencies.Contains(r.Item)))) faults.Add(new ContentFault(File, "", "no quest rewards an item"));
        }
        if (faults.Count > 0) throw new ContentException(faults);
        return lists;
    }
}
