/*
 * Tests a filled GameContent against the rules the game relies on and gathers the breaches as
 * ContentFault values instead of stopping at the first. Run calls FindFaults, which hands one
 * local reporting function to a row of Check methods and then appends what StoryContent finds; Run
 * throws only if the finished list is not empty. The Check methods keep their lookup sets local
 * and share nothing but the fault list, so their order decides only the order of the report.
 * Whether an asset belongs to a list is tested by reference, so a separate object with the same ID
 * does not count. ContentLoader calls Run in its last step, before it gives the content out.
 */
using static Brassmoor.Content.Scriptable_Cosmetic;
using static Brassmoor.Content.Scriptable_Item;

namespace Brassmoor.Content;

/// <summary>
/// Checks that loaded content is whole and consistent before the game uses it: IDs well formed and
/// distinct, references resolved, every named asset of the registry present, families of one kind with
/// at most one asset per rarity, statistics in sensible ranges, and every appearance piece the cowboy
/// model needs. <see cref="Run"/> raises one <see cref="ContentException"/> listing every fault found.
/// </summary>
public static class ContentCheck
{
    /// <summary>Throws a <see cref="ContentException"/> when <see cref="FindFaults"/> finds anything.</summary>
    public static void Run(GameContent content)
    {
        var faults = FindFaults(content);
        // ContentException joins the faults with line breaks into its message, so one run shows an
        // author the whole list.
        if (faults.Count > 0) throw new ContentException(faults);
    }

    /// <summary>
    /// Collects the faults without throwing, for a caller that wants to inspect them; an empty list
    /// means that no check objected.
    /// </summary>
    public static IReadOnlyList<ContentFault> FindFaults(GameContent content)
    {
        var faults = new List<ContentFault>();
        // Has the shape of the Action the Check methods take, so they report without knowing the
        // list. The asset may be empty: ContentFault then prints only the file and the problem, as
        // in "cosmetics.json: has no skin".
        void Fault(string file, string asset, string problem) => faults.Add(new ContentFault(file, asset, problem));

        CheckIds(content, Fault);
        CheckItems(content, Fault);
        CheckFamilies(content, Fault);
        CheckUpgrades(content, Fault);
        CheckArmsDealerKinds(content, Fault);
        CheckTraitsAndAbilities(content, Fault);
        CheckRegistry(content, Fault);
        CheckCosmetics(content, Fault);
        CheckCombatSetups(content, Fault);
        // StoryContent returns its faults instead of taking the callback, so they are appended
        // here. It gets the dialogues along with the chapters.
        faults.AddRange(StoryContent.FindFaults(content.StoryChapters, content.AllDialogues));
        return faults;
    }

    /// <summary>
    /// Names an asset in a report: the ID 0a1f with the name Derringer gives 0a1f "Derringer", and
    /// with an empty name just 0a1f, so no empty quotes appear.
    /// </summary>
    static string Label(string id, string name) => name.Length == 0 ? id : $"{id} \"{name}\"";

    /// <summary>
    /// Tests the form of an ID before its uniqueness. A malformed ID never enters the set of seen
    /// ones, so two items that both carry "12G4" give two faults about the form and none about a
    /// duplicate.
    /// </summary>
    static void CheckIds(GameContent content, Action<string, string, string> fault)
    {
        // Items, traits and abilities share one space of four-digit IDs, so a saved ID never means two things.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // The dictionary maps an ID to the file of its first holder. TryAdd leaves that entry
        // alone on a repeat, so a third holder is also told the file of the first.
        void Short(string file, string id, string name)
        {
            if (!ContentId.IsShort(id))
                fault(file, Label(id, name), $"the ID \"{id}\" should be four lower-case hexadecimal digits");
            else if (!seen.TryAdd(id, file))
                fault(file, Label(id, name), $"the ID \"{id}\" is already used by another asset in {seen[id]}");
        }
        // AllItems holds the weapons and hats too, because the loader adds them there as well as
        // to their own lists. This loop therefore covers three files, and ContentFiles.For picks
        // the one to name.
        foreach (var item in content.AllItems) Short(ContentFiles.For(item), item.ID, item.Name);
        foreach (var trait in content.AllTraits) Short(ContentFiles.Traits, trait.ID, trait.Name);
        foreach (var ability in content.AllAbilities) Short(ContentFiles.Abilities, ability.ID, ability.Name);

        // Cosmetics get a set of their own: a valid ID here has 36 characters and cannot clash
        // with a four-digit one.
        var guids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in content.AllCosmetics)
        {
            if (!ContentId.IsGuid(c.ID))
                fault(ContentFiles.Cosmetics, Label(c.ID, c.Name), $"the ID \"{c.ID}\" should be a whole lower-case GUID text (36 characters)");
            else if (!guids.Add(c.ID))
                fault(ContentFiles.Cosmetics, Label(c.ID, c.Name), $"the ID \"{c.ID}\" is already used by another cosmetic");
        }
    }

    /// <summary>
    /// Checks the fields common to items first, then the figures of weapons and of hats in loops of
    /// their own, so one weapon can collect faults from two loops.
    /// </summary>
    static void CheckItems(GameContent content, Action<string, string, string> fault)
    {
        // Compares by reference, so a weapon or hat whose own object was never added to AllItems
        // is noticed even if another item there has the same ID.
        var items = new HashSet<Scriptable_Item>(content.AllItems, ReferenceEqualityComparer.Instance);
        foreach (var item in content.AllItems)
        {
            string file = ContentFiles.For(item), label = Label(item.ID, item.Name);
            // Trimming first makes a name of nothing but spaces count as missing.
            if (item.Name.Trim().Length == 0) fault(file, label, "has no name");
            // An enum variable can hold a number that has no member. The cast to int prints that
            // number in the report.
            if (!Enum.IsDefined(item.ItemRarity)) fault(file, label, $"has the rarity {(int)item.ItemRarity}, which is outside the scale");
            if (item.CowboyLevelEquipRequirement < 0) fault(file, label, "has a negative level requirement");
            // The class of the object decides which type it must state, so an item that is neither
            // weapon nor hat has to be a currency.
            var expected = item switch
            {
                Scriptable_Weapon => ItemTypeSetting.Weapon,
                Scriptable_Hat => ItemTypeSetting.Hat,
                _ => ItemTypeSetting.Currency,
            };
            if (item.ItemType != expected) fault(file, label, $"is a {expected} but says its type is {item.ItemType}");
        }

        foreach (var w in content.AllWeapons)
        {
            string label = Label(w.ID, w.Name);
            void F(string problem) => fault(ContentFiles.Weapons, label, problem);
            if (!items.Contains(w)) F("is missing from the list of all items");
            // AllWeapons is itself a member of the enum, so IsDefined alone would let it pass; it
            // has to be named.
            if (w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.AllWeapons || !Enum.IsDefined(w.WeaponType))
                F($"has the weapon type {w.WeaponType}, which is not a kind of weapon");
            // Equal ends are allowed: 5-5 passes, as does 0-0, while 8-5 and -1-5 are reported.
            if (w.BaseDamageMin < 0 || w.BaseDamageMax < w.BaseDamageMin)
                F($"has the damage {w.BaseDamageMin}-{w.BaseDamageMax}; it should be at least 0 and the maximum no lower than the minimum");
            // The wanted condition is negated, here and in the next two tests, because NaN
            // compares false with everything: !(NaN > 0) reports it, whereas NaN <= 0 would let it
            // through.
            if (!(w.BaseRange > 0)) F($"has the range {w.BaseRange}; it should be above 0");
            if (!(w.BaseAttackSpread >= 0)) F($"has the aim spread {w.BaseAttackSpread}; it should be 0 or more");
            if (!(w.BaseReloadTime > 0)) F($"has the reload time {w.BaseReloadTime}; it should be above 0");
            if (w.ZoneRequirement < 0 || w.NPCZoneRequirement < 0) F("has a negative zone requirement");
        }

        var abilities = new HashSet<Scriptable_Ability>(content.AllAbilities, ReferenceEqualityComparer.Instance);
        foreach (var h in content.AllHats)
        {
            string label = Label(h.ID, h.Name);
            void F(string problem) => fault(ContentFiles.Hats, label, problem);
            if (!items.Contains(h)) F("is missing from the list of all items");
            // A missing ability and one from outside the list are separate faults, and the else
            // keeps a null from being reported twice.
            if (h.HatAbility == null) F("names no ability");
            else if (!abilities.Contains(h.HatAbility)) F($"names the ability {h.HatAbility}, which is not in {ContentFiles.Abilities}");
            // Both ends are valid, so a chance of 0 or 100 passes; the damage reduction below
            // follows the same rule.
            if (h.AbilityPercentage is < 0 or > 100) F($"has the ability chance {h.AbilityPercentage}%; it should be 0 to 100");
            if (h.BaseDamageReduction is < 0 or > 100) F($"has the damage reduction {h.BaseDamageReduction}%; it should be 0 to 100");
            if (h.itemDescription.Trim().Length == 0) F("has no description to follow its ability chance");
        }
    }

    /// <summary>
    /// A family is the set of items with exactly the same name, upper and lower case included. Its
    /// first item in list order sets the kind that the others are measured against.
    /// </summary>
    static void CheckFamilies(GameContent content, Action<string, string, string> fault)
    {
        foreach (var family in content.AllItems.GroupBy(i => i.Name, StringComparer.Ordinal))
        {
            var first = family.First();
            var rarities = new HashSet<RaritySetting>();
            foreach (var item in family)
            {
                string file = ContentFiles.For(item), label = Label(item.ID, item.Name);
                // The weapon type is compared only when the kinds already agree, so a hat among
                // revolvers gets the fault about its kind and not a second one about the weapon
                // type.
                if (item.GetType() != first.GetType() || item.ItemType != first.ItemType)
                    fault(file, label, $"shares the family name \"{item.Name}\" with {first.ID}, which is another kind of item; a family is one kind");
                else if (item is Scriptable_Weapon w && first is Scriptable_Weapon fw && w.WeaponType != fw.WeaponType)
                    fault(file, label, $"is a {w.WeaponType} but its family \"{item.Name}\" began as a {fw.WeaponType} ({fw.ID})");
                // Tested apart from the kind, so one item can be reported for both. In a family of
                // Common, Rare, Rare only the third item is reported, since Add fails just for the
                // repeat.
                if (!rarities.Add(item.ItemRarity))
                    fault(file, label, $"is a second {item.ItemRarity} of the family \"{item.Name}\"; a family holds one asset per rarity");
            }
        }
    }

    /// <summary>The gunsmith makes two of an item into its family's next rarity: every weapon and hat below the top one needs it.</summary>
    static void CheckUpgrades(GameContent content, Action<string, string, string> fault)
    {
        foreach (var item in content.AllItems)
        {
            // Currency items are passed over, and Ascended is the top rarity, so neither needs a
            // successor.
            if (item.ItemType is not (ItemTypeSetting.Weapon or ItemTypeSetting.Hat) || item.ItemRarity == RaritySetting.Ascended) continue;
            var next = Next(item.ItemRarity);
            // The successor must match in name and item type, so a hat cannot fill the gap in a
            // family of weapons. An item looks only one rarity ahead, which puts the fault on the
            // item directly below the gap.
            if (!content.AllItems.Any(i => i.Name == item.Name && i.ItemRarity == next && i.ItemType == item.ItemType))
                fault(ContentFiles.For(item), Label(item.ID, item.Name), $"has no {next} in its family \"{item.Name}\" for the gunsmith to upgrade it to");
        }
    }

    /// <summary>
    /// The arms dealer's boxes of a kind (or of any kind) yield common, rare and epic weapons from the zone
    /// his tab for it opens at, the zone of its earliest weapon: each of the three must be there by then.
    /// </summary>
    static void CheckArmsDealerKinds(GameContent content, Action<string, string, string> fault)
    {
        var weapons = content.AllWeapons;
        // Without weapons the grouping under a null key below would produce no group, and Single
        // would throw.
        if (weapons.Count == 0) return;
        // The key is made nullable so that null can stand for "any kind": the appended group has
        // that key and holds the whole weapon list, and the loop treats it like a real kind.
        var kinds = weapons.GroupBy(w => (Scriptable_Weapon.WeaponTypeSetting?)w.WeaponType).Append(weapons.GroupBy(_ => (Scriptable_Weapon.WeaponTypeSetting?)null).Single());
        foreach (var kind in kinds)
        {
            // The lowest zone requirement of the group. Take a Common and a Rare at 0 and an Epic
            // at 2: the tab opens at 0, the Epic is not available by then, and the report says
            // zone 1, because the message adds one to the stored number.
            int opens = kind.Min(w => w.ZoneRequirement);
            string name = kind.Key?.ToString() ?? "any kind";
            foreach (var rarity in new[] { RaritySetting.Common, RaritySetting.Rare, RaritySetting.Epic })
                if (!kind.Any(w => w.ItemRarity == rarity && w.ZoneRequirement <= opens))
                    fault(ContentFiles.Weapons, name, $"the arms dealer's boxes of {name} open at zone {opens + 1} but no {rarity} {name} weapon is available there");
        }
    }

    /// <summary>
    /// Looks at single traits and abilities, then at the trait list as a whole. An empty trait list
    /// yields two faults, one for the good trait and one for the bad.
    /// </summary>
    static void CheckTraitsAndAbilities(GameContent content, Action<string, string, string> fault)
    {
        foreach (var t in content.AllTraits)
        {
            // Reports the bare ID, since there is no name worth putting into a label.
            if (t.Name.Trim().Length == 0) fault(ContentFiles.Traits, t.ID, "has no name");
            // Negated for the same reason as the weapon figures: a NaN multiplier is reported too.
            if (!(t.Multiplier > 0)) fault(ContentFiles.Traits, Label(t.ID, t.Name), $"has the multiplier {t.Multiplier}; it should be above 0");
        }
        foreach (var a in content.AllAbilities)
            if (a.Name.Trim().Length == 0) fault(ContentFiles.Abilities, a.ID, "has no name");
        if (!content.AllTraits.Any(t => t.GoodTrait)) fault(ContentFiles.Traits, "", "has no good trait; every cowboy draws one");
        if (!content.AllTraits.Any(t => !t.GoodTrait)) fault(ContentFiles.Traits, "", "has no bad trait; every cowboy draws one");
    }

    /// <summary>
    /// Goes through the named references of the registry and tests whether one is set, belongs to
    /// the list of its kind, is not shared with another name, and fits what the name promises.
    /// </summary>
    static void CheckRegistry(GameContent content, Action<string, string, string> fault)
    {
        // The sets hold plain objects, so that one variable can later point to whichever set suits
        // the kind of reference.
        var items = new HashSet<object>(content.AllItems, ReferenceEqualityComparer.Instance);
        var traits = new HashSet<object>(content.AllTraits, ReferenceEqualityComparer.Instance);
        var abilities = new HashSet<object>(content.AllAbilities, ReferenceEqualityComparer.Instance);
        var hats = new HashSet<object>(content.AllHats, ReferenceEqualityComparer.Instance);
        // Remembers which reference named an asset first, so that the fault for a second one can
        // tell both names.
        var used = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach (var reference in RegistryReference.All)
        {
            void F(string problem) => fault(ContentFiles.Registry, reference.Name, problem);
            var asset = reference.Get(content);
            // The loader leaves an absent reference null for this line to report. The tests below
            // need an asset, hence the continue.
            if (asset == null) { F("is not set"); continue; }
            var list = reference.Kind switch
            {
                RegistryReference.KindSetting.Trait => traits,
                RegistryReference.KindSetting.Ability => abilities,
                RegistryReference.KindSetting.Hat => hats,
                _ => items,
            };
            if (!list.Contains(asset)) F($"names {asset}, which is not in its list of assets");
            // Hats are exempt here because the loop at the end compares their family names, which
            // also catches the same hat named twice.
            if (reference.Kind != RegistryReference.KindSetting.Hat && !used.TryAdd(asset, reference.Name))
                F($"names {asset}, which {used[asset]} names already");

            switch (reference.Kind)
            {
                // The condition guards both labels. Testing the class as well as ItemType catches
                // a weapon or hat that wrongly states Currency as its type.
                case RegistryReference.KindSetting.Currency or RegistryReference.KindSetting.Placeholder
                    when asset is not Scriptable_Item { ItemType: ItemTypeSetting.Currency } || asset is Scriptable_Weapon or Scriptable_Hat:
                    F($"names {asset}, which is not a currency-type item of {ContentFiles.Items}");
                    break;
                case RegistryReference.KindSetting.Trait when asset is Scriptable_Trait trait:
                    // Whether the trait should be good is read from the reference's name: one that
                    // starts with "Trait_Good_" must have GoodTrait set, and any other trait
                    // reference must not.
                    bool good = reference.Name.StartsWith("Trait_Good_", StringComparison.Ordinal);
                    if (trait.GoodTrait != good) F($"names {trait}, which is a {(trait.GoodTrait ? "good" : "bad")} trait");
                    break;
            }
            // A reference with placeholder data also fixes the rarity, so an item that is
            // otherwise valid is reported when its rarity differs.
            if (reference.Placeholder is { } placeholder && asset is Scriptable_Item p && p.ItemRarity != placeholder.Rarity)
                F($"names {p}, whose rarity is {p.ItemRarity} instead of {placeholder.Rarity}");
        }

        // Each reference hat stands for its own family.
        var hatFamilies = new Dictionary<string, string>(StringComparer.Ordinal);
        // Compares names and not objects, since two rarities of one hat are different assets of
        // the same family. An unset reference fails the type test and is skipped, having been
        // reported above.
        foreach (var reference in RegistryReference.All.Where(r => r.Kind == RegistryReference.KindSetting.Hat))
            if (reference.Get(content) is Scriptable_Hat hat && !hatFamilies.TryAdd(hat.Name, reference.Name))
                fault(ContentFiles.Registry, reference.Name, $"names a hat of the family \"{hat.Name}\", which {hatFamilies[hat.Name]} stands for already");
    }

    /// <summary>
    /// Checks the pieces one by one, then counts them over the whole list to see that a cowboy can
    /// be put together.
    /// </summary>
    static void CheckCosmetics(GameContent content, Action<string, string, string> fault)
    {
        var file = ContentFiles.Cosmetics;
        foreach (var c in content.AllCosmetics)
        {
            var label = Label(c.ID, c.Name);
            // A body needs proportions, the other kinds need a look. Belly, Hunch and CoatLength
            // are not tested, so they may be 0 or less; a kind without an entry in Styles may have
            // any style.
            if (c.Kind == CosmeticKindSetting.Body)
            {
                if (c.BodyMeshReference is not { } b) fault(file, label, "is a body without proportions");
                else if (!(b.Height > 0) || !(b.ShoulderWidth > 0) || !(b.HipWidth > 0) || !(b.HeadSize > 0) || !(b.LimbThickness > 0))
                    fault(file, label, "has a body proportion that is not above 0");
            }
            else if (c.MaterialReference is not { } m) fault(file, label, "has no look");
            else if (Styles.TryGetValue(c.Kind, out var styles) && !styles.Contains(m.Style, StringComparer.Ordinal))
                fault(file, label, $"has the style \"{m.Style}\", which a {c.Kind} cannot have (known: {string.Join(", ", styles)})");
        }

        // Serves only the three tests for empty lists at the end. The counts in between use the
        // raw list, because the catalogue keeps just the first body of a shape and variant and
        // would hide a second.
        var catalogue = new AppearanceCatalogue(content.AllCosmetics);
        foreach (var shape in Enum.GetValues<BodyShapeSetting>())
        {
            foreach (var variant in Enum.GetValues<BodyVariantSetting>())
            {
                // Counting finds both errors at once: 0 means a missing body and 2 a duplicate.
                int count = content.AllCosmetics.Count(c => c.Kind == CosmeticKindSetting.Body && c.Shape == shape && c.Variant == variant);
                if (count != 1) fault(file, "", $"has {count} {variant} {shape} bodies; the cowboy model needs exactly one");
            }
            int eyes = content.AllCosmetics.Count(c => c.Kind == CosmeticKindSetting.Eyes && c.Shape == shape);
            if (eyes != 1) fault(file, "", $"has {eyes} sets of {shape} eyes; the cowboy model needs exactly one");
        }
        // The roles are listed by hand because clothing of any other role goes to the catalogue's
        // StoryClothing, which has no fixed number.
        foreach (var role in new[] { ClothingRoleSetting.Cowboy, ClothingRoleSetting.Spy, ClothingRoleSetting.Bandit })
        {
            int count = content.AllCosmetics.Count(c => c.Kind == CosmeticKindSetting.Clothing && c.Role == role);
            if (count != 1) fault(file, "", $"has {count} {role} clothing looks; there should be exactly one");
        }
        // Hair, skins and horse skins are choices, so one is enough and more are welcome.
        if (catalogue.Hairs.Count == 0) fault(file, "", "has no hair style");
        if (catalogue.SkinMaterials.Count == 0) fault(file, "", "has no skin");
        if (catalogue.HorseSkins.Count == 0) fault(file, "", "has no horse skin");
    }

    /// <summary>
    /// Tests the fixed character setups: a weapon and four cosmetics are required, a hat is not.
    /// </summary>
    static void CheckCombatSetups(GameContent content, Action<string, string, string> fault)
    {
        var file = ContentFiles.CombatSetups;
        var weapons = new HashSet<object>(content.AllWeapons, ReferenceEqualityComparer.Instance);
        var hats = new HashSet<object>(content.AllHats, ReferenceEqualityComparer.Instance);
        var cosmetics = new HashSet<object>(content.AllCosmetics, ReferenceEqualityComparer.Instance);
        // The third part of the tuple is the setter, which only the loader needs.
        foreach (var (name, get, _) in RegistryReference.CombatSetups)
        {
            var setup = get(content);
            if (setup == null) { fault(file, name, "is not set"); continue; }
            if (setup.Weapon == null) fault(file, name, "carries no weapon");
            else if (!weapons.Contains(setup.Weapon)) fault(file, name, $"carries {setup.Weapon}, which is not in {ContentFiles.Weapons}");
            // No hat is a valid choice, so null passes without a fault.
            if (setup.Hat != null && !hats.Contains(setup.Hat)) fault(file, name, $"wears {setup.Hat}, which is not in {ContentFiles.Hats}");
            // Reports at most one fault for a piece. The test of the kind matters because the
            // loader finds cosmetics by ID alone: the ID of a skin in the Hair field resolves
            // there and is caught only here.
            void Piece(string field, Scriptable_Cosmetic? piece, CosmeticKindSetting kind)
            {
                if (piece == null) fault(file, name, $"has no {field}");
                else if (!cosmetics.Contains(piece)) fault(file, name, $"has the {field} {piece}, which is not in {ContentFiles.Cosmetics}");
                else if (piece.Kind != kind) fault(file, name, $"has the {field} {piece}, which is a {piece.Kind} cosmetic, not a {kind}");
            }
            Piece(nameof(setup.Body), setup.Body, CosmeticKindSetting.Body);
            Piece(nameof(setup.Hair), setup.Hair, CosmeticKindSetting.Hair);
            Piece(nameof(setup.Skin), setup.Skin, CosmeticKindSetting.Skin);
            Piece(nameof(setup.Clothing), setup.Clothing, CosmeticKindSetting.Clothing);
        }
    }
}
