/*
 * Builds one GameContent out of the JSON files of a folder, step by step. Steps yields named
 * actions whose order matters, because later ones resolve IDs against lists that earlier ones
 * filled: hats need the abilities, the registry needs items, traits, abilities and hats, and
 * combat setups need weapons, hats and cosmetics. The readers in this class get JsonAsset objects
 * from ReadList or ReadObject, take the fields by name and finish with Done. The last step checks
 * the content and only then makes Result available. A loader is good for one pass, since running
 * the steps again would add the same assets a second time.
 */
using System.Text.Json;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Content;

/// <summary>
/// Reads the content folder (one JSON file per kind of asset) into a <see cref="GameContent"/>, resolves
/// the references between assets by ID and checks the result. The work comes as named steps so the
/// splash screen can show its progress; run them all in order, then read <see cref="Result"/>.
/// A broken file raises a <see cref="ContentException"/> naming the file, the asset and the fault.
/// </summary>
public sealed class ContentLoader
{
    /// <summary>
    /// Authors may put comments into the content files, but a trailing comma is an error, which
    /// Parse reports with its line.
    /// </summary>
    static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// Filled by the steps in turn and incomplete until the last has run, so it is not exposed
    /// directly.
    /// </summary>
    readonly GameContent m_content = new();
    /// <summary>
    /// Stays null until the check has passed, which keeps Result from giving out content that is
    /// half read or faulty.
    /// </summary>
    GameContent? m_result;

    /// <summary>
    /// Only stores the path. A missing folder or file shows up when the step that reads it runs.
    /// </summary>
    public ContentLoader(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The content read, once every step has run.</summary>
    public GameContent Result => m_result ?? throw new InvalidOperationException("The content has not been loaded yet: run every step first.");

    /// <summary>Reads and checks the content folder at once.</summary>
    public static GameContent Load(string folder)
    {
        var loader = new ContentLoader(folder);
        // The steps come from an iterator and run one at a time as the loop asks for them. An
        // exception leaves the loop at once, so Result is never reached with part of the content.
        foreach (var (_, run) in loader.Steps()) run();
        return loader.Result;
    }

    /// <summary>The loading steps, in the order they must run.</summary>
    public IEnumerable<(string Name, Action Run)> Steps()
    {
        // Yielding hands out a delegate and reads nothing; the file is opened when the caller
        // invokes Run. That lets a caller show the name before the work starts.
        yield return ("Mixing the paint", ReadColors);
        yield return ("Counting the gold", ReadItems);
        // Has to precede the hats, which look up their ability by ID.
        yield return ("Learning the tricks", ReadAbilities);
        yield return ("Sizing up the cowboys", ReadTraits);
        yield return ("Oiling the guns", ReadWeapons);
        yield return ("Dusting off the hats", ReadHats);
        yield return ("Tailoring the clothes", ReadCosmetics);
        // Needs the items, abilities, traits and hats of the steps above, because a registry entry
        // is only an ID.
        yield return ("Filing the ledger", ReadRegistry);
        yield return ("Calling the sheriff", ReadCombatSetups);
        // Comes after the weapons and hats, so that the item list passed to the dialogue reader
        // already includes them.
        yield return ("Writing the story", ReadDialogue);
        yield return ("Pinning up the posters", () =>
        {
            // Quests and sheriff's prices receive the whole content along with the folder, so this
            // step stands behind those that fill it.
            m_content.QuestLists.AddRange(QuestContent.Read(Folder, m_content));
            m_content.BountyRefreshPrices.AddRange(Manager_Sheriff.ReadPrices(Folder, m_content));
        });
        yield return ("Checking the stock", Finish);
    }

    /// <summary>
    /// Publishes the content last. If the check throws, the assignment is not reached and Result
    /// goes on refusing.
    /// </summary>
    void Finish()
    {
        m_content.RefreshAppearance();
        ContentCheck.Run(m_content);
        m_result = m_content;
    }

    /// <summary>
    /// Reads three things that build on one another: the dialogues go into AllDialogues first,
    /// because the signals and the story chapters are then read against that list. Moved up, those
    /// two calls would be given an empty one.
    /// </summary>
    void ReadDialogue()
    {
        var dialogue = DialogueContent.Read(Folder, m_content.AllItems);
        m_content.DialogueDataBase = dialogue.Database;
        m_content.AllDialogues.AddRange(dialogue.Dialogues);
        m_content.DialogueScriptMessages.AddRange(dialogue.ScriptMessages);
        m_content.TownFightDialogues.AddRange(dialogue.TownFightDialogues);
        m_content.Signals.AddRange(SignalContent.Read(Folder, m_content.AllItems, m_content.AllDialogues));
        m_content.StoryChapters.AddRange(StoryContent.Read(Folder, m_content.AllDialogues));
    }

    void ReadColors()
    {
        // The second argument is the asset name that goes with the file's faults, as this file
        // holds a single object and not a list.
        var o = ReadObject(ContentFiles.Colors, "colours");
        var d = ItemColors.Default;
        // A colour that is absent keeps its default, so a file holding only RareColor changes that
        // one and leaves the other seven as they are.
        Rgba C(string field, Rgba fallback) => o.Has(field) ? o.Color(field) : fallback;
        m_content.Colors = new ItemColors
        {
            CommonColor = C(nameof(ItemColors.CommonColor), d.CommonColor),
            RareColor = C(nameof(ItemColors.RareColor), d.RareColor),
            EpicColor = C(nameof(ItemColors.EpicColor), d.EpicColor),
            LegendaryColor = C(nameof(ItemColors.LegendaryColor), d.LegendaryColor),
            MythicalColor = C(nameof(ItemColors.MythicalColor), d.MythicalColor),
            AscendedColor = C(nameof(ItemColors.AscendedColor), d.AscendedColor),
            GoodColor = C(nameof(ItemColors.GoodColor), d.GoodColor),
            BadColor = C(nameof(ItemColors.BadColor), d.BadColor),
        };
        o.Done();
    }

    void ReadItems()
    {
        foreach (var o in ReadList(ContentFiles.Items))
        {
            // The type is set here and not read from the file: items.json is for currency-type
            // items, while weapons and hats have their own files and classes.
            var item = new Scriptable_Item { ItemType = Scriptable_Item.ItemTypeSetting.Currency };
            ReadItemFields(o, item);
            o.Done();
            m_content.AllItems.Add(item);
        }
    }

    void ReadAbilities()
    {
        foreach (var o in ReadList(ContentFiles.Abilities))
        {
            m_content.AllAbilities.Add(new Scriptable_Ability
            {
                ID = o.Text(nameof(Scriptable_Ability.ID)),
                Name = o.Text(nameof(Scriptable_Ability.Name)),
                Description = o.Text(nameof(Scriptable_Ability.Description)),
            });
            o.Done();
        }
    }

    void ReadTraits()
    {
        foreach (var o in ReadList(ContentFiles.Traits))
        {
            // Multiplier may be left out and then takes the default of Scriptable_Trait; the check
            // later insists that it is above 0.
            m_content.AllTraits.Add(new Scriptable_Trait
            {
                ID = o.Text(nameof(Scriptable_Trait.ID)),
                Name = o.Text(nameof(Scriptable_Trait.Name)),
                Description = o.Text(nameof(Scriptable_Trait.Description)),
                Multiplier = o.Float(nameof(Scriptable_Trait.Multiplier), Scriptable_Trait.DefaultMultiplier),
                GoodTrait = o.Bool(nameof(Scriptable_Trait.GoodTrait)),
            });
            o.Done();
        }
    }

    /// <summary>
    /// Reads the fields a weapon shares with other items through ReadItemFields, then its own.
    /// Ranges are not tested here, since ContentCheck reports bad figures together at the end.
    /// </summary>
    void ReadWeapons()
    {
        foreach (var o in ReadList(ContentFiles.Weapons))
        {
            // ItemType is not assigned by this method; ContentCheck verifies that a weapon states
            // Weapon.
            var weapon = new Scriptable_Weapon();
            ReadItemFields(o, weapon);
            weapon.WeaponType = o.Enum<Scriptable_Weapon.WeaponTypeSetting>(nameof(Scriptable_Weapon.WeaponType));
            weapon.ZoneRequirement = o.Int(nameof(Scriptable_Weapon.ZoneRequirement));
            weapon.NPCZoneRequirement = o.Int(nameof(Scriptable_Weapon.NPCZoneRequirement));
            weapon.BaseDamageMin = o.Int(nameof(Scriptable_Weapon.BaseDamageMin));
            weapon.BaseDamageMax = o.Int(nameof(Scriptable_Weapon.BaseDamageMax));
            weapon.BaseRange = o.Float(nameof(Scriptable_Weapon.BaseRange));
            weapon.BaseAttackSpread = o.Float(nameof(Scriptable_Weapon.BaseAttackSpread));
            weapon.BaseReloadTime = o.Float(nameof(Scriptable_Weapon.BaseReloadTime));
            weapon.DEBUGDamageValue = o.Float(nameof(Scriptable_Weapon.DEBUGDamageValue), 0f);
            o.Done();
            m_content.AllWeapons.Add(weapon);
            // The same object goes into both lists. ContentCheck looks weapons up in AllItems by
            // reference, so a copy would be reported as missing.
            m_content.AllItems.Add(weapon);
        }
    }

    void ReadHats()
    {
        // Built once before the loop from what ReadAbilities has stored; if that step had not run,
        // the first hat would fail.
        var abilities = FirstById(m_content.AllAbilities, a => a.ID);
        foreach (var o in ReadList(ContentFiles.Hats))
        {
            var hat = new Scriptable_Hat();
            ReadItemFields(o, hat);
            hat.BaseDamageReduction = o.Int(nameof(Scriptable_Hat.BaseDamageReduction));
            hat.AbilityPercentage = o.Int(nameof(Scriptable_Hat.AbilityPercentage));
            var abilityId = o.Text(nameof(Scriptable_Hat.HatAbility));
            // An unknown ID stops the loading here, because the fault can still name the hat's
            // entry. Left null, it would reach the check only as a hat without an ability.
            hat.HatAbility = abilities.GetValueOrDefault(abilityId)
                ?? throw o.Fail($"{nameof(Scriptable_Hat.HatAbility)} \"{abilityId}\" is not an ability of {ContentFiles.Abilities}");
            o.Done();
            m_content.AllHats.Add(hat);
            m_content.AllItems.Add(hat);
        }
    }

    /// <summary>
    /// Reads the kind first, because it decides which further fields are asked for.
    /// </summary>
    void ReadCosmetics()
    {
        foreach (var o in ReadList(ContentFiles.Cosmetics))
        {
            var cosmetic = new Scriptable_Cosmetic
            {
                ID = o.Text(nameof(Scriptable_Cosmetic.ID)),
                Name = o.Text(nameof(Scriptable_Cosmetic.Name)),
                Kind = o.Enum<CosmeticKindSetting>(nameof(Scriptable_Cosmetic.Kind)),
            };
            switch (cosmetic.Kind)
            {
                // A body is described by proportions and has no material; the other kinds are the
                // reverse.
                case CosmeticKindSetting.Body:
                    cosmetic.Shape = o.Enum<BodyShapeSetting>(nameof(Scriptable_Cosmetic.Shape));
                    cosmetic.Variant = o.Enum<BodyVariantSetting>(nameof(Scriptable_Cosmetic.Variant));
                    cosmetic.BodyMeshReference = ReadBody(o.Object(nameof(Scriptable_Cosmetic.BodyMeshReference)));
                    break;
                // Eyes carry a shape because they are looked up by body shape, but no variant: the
                // plain, bandit and spy bodies of a shape share one set.
                case CosmeticKindSetting.Eyes:
                    cosmetic.Shape = o.Enum<BodyShapeSetting>(nameof(Scriptable_Cosmetic.Shape));
                    cosmetic.MaterialReference = ReadMaterial(o.Object(nameof(Scriptable_Cosmetic.MaterialReference)));
                    break;
                case CosmeticKindSetting.Clothing:
                    cosmetic.Role = o.Enum<ClothingRoleSetting>(nameof(Scriptable_Cosmetic.Role));
                    cosmetic.MaterialReference = ReadMaterial(o.Object(nameof(Scriptable_Cosmetic.MaterialReference)));
                    break;
                // Hair, skin and horse skin need nothing beyond their look.
                default:
                    cosmetic.MaterialReference = ReadMaterial(o.Object(nameof(Scriptable_Cosmetic.MaterialReference)));
                    break;
            }
            o.Done();
            m_content.AllCosmetics.Add(cosmetic);
        }
    }

    /// <summary>
    /// Hunch and CoatLength fall back to 0, so a body without them stands upright and wears no
    /// coat; the other measures are read without a fallback.
    /// </summary>
    static BodyMeshSettings ReadBody(JsonAsset o)
    {
        var body = new BodyMeshSettings(
            Height: o.Float(nameof(BodyMeshSettings.Height)),
            ShoulderWidth: o.Float(nameof(BodyMeshSettings.ShoulderWidth)),
            HipWidth: o.Float(nameof(BodyMeshSettings.HipWidth)),
            Belly: o.Float(nameof(BodyMeshSettings.Belly)),
            HeadSize: o.Float(nameof(BodyMeshSettings.HeadSize)),
            LimbThickness: o.Float(nameof(BodyMeshSettings.LimbThickness)),
            Hunch: o.Float(nameof(BodyMeshSettings.Hunch), 0f),
            CoatLength: o.Float(nameof(BodyMeshSettings.CoatLength), 0f));
        o.Done();
        return body;
    }

    /// <summary>
    /// Reads a look of one style and up to three colours.
    /// </summary>
    static MaterialSettings ReadMaterial(JsonAsset o)
    {
        var style = o.Text(nameof(MaterialSettings.Style));
        var primary = o.Color(nameof(MaterialSettings.Primary));
        // A missing Secondary or Accent takes the primary colour, so a look in a single colour
        // needs only Primary in the file.
        var material = new MaterialSettings(style, primary,
            o.Has(nameof(MaterialSettings.Secondary)) ? o.Color(nameof(MaterialSettings.Secondary)) : primary,
            o.Has(nameof(MaterialSettings.Accent)) ? o.Color(nameof(MaterialSettings.Accent)) : primary);
        o.Done();
        return material;
    }

    /// <summary>
    /// Turns the names of the registry into assets. A name that is absent is left unset for the
    /// check, but an ID that matches nothing throws at once, since after this method the ID itself
    /// would be lost.
    /// </summary>
    void ReadRegistry()
    {
        var o = ReadObject(ContentFiles.Registry, "");
        // Weapons and hats are filtered out although AllItems holds them, so their IDs cannot
        // serve as a currency or placeholder and are reported as not being in items.json.
        var baseItems = FirstById(m_content.AllItems.Where(i => i is not Scriptable_Weapon and not Scriptable_Hat), i => i.ID);
        var traits = FirstById(m_content.AllTraits, t => t.ID);
        var abilities = FirstById(m_content.AllAbilities, a => a.ID);
        var hats = FirstById(m_content.AllHats, h => h.ID);
        foreach (var reference in RegistryReference.All)
        {
            // Makes a fault raised from here on name the reference being read and not just the
            // file.
            o.Asset = reference.Name;
            var id = o.OptionalText(reference.Name);
            if (id == null) continue; // the content check reports every missing reference at once
            (object? asset, string file) = reference.Kind switch
            {
                RegistryReference.KindSetting.Trait => (traits.GetValueOrDefault(id), ContentFiles.Traits),
                RegistryReference.KindSetting.Ability => (abilities.GetValueOrDefault(id), ContentFiles.Abilities),
                RegistryReference.KindSetting.Hat => (hats.GetValueOrDefault(id), ContentFiles.Hats),
                _ => ((object?)baseItems.GetValueOrDefault(id), ContentFiles.Items),
            };
            if (asset == null) throw o.Fail($"\"{id}\" is not an asset of {file}");
            reference.Set(m_content, asset);
        }
        // Clears the last reference's name, so that a fault from Done is not blamed on it.
        o.Asset = "";
        o.Done();
    }

    /// <summary>
    /// Builds the character setups by resolving their weapon, hat and cosmetics by ID. A setup that
    /// is absent stays unset, while an unknown ID inside one throws.
    /// </summary>
    void ReadCombatSetups()
    {
        var file = ContentFiles.CombatSetups;
        var root = ReadObject(file, "");
        var weapons = FirstById(m_content.AllWeapons, w => w.ID);
        var hats = FirstById(m_content.AllHats, h => h.ID);
        var cosmetics = FirstById(m_content.AllCosmetics, c => c.ID);
        foreach (var (name, _, set) in RegistryReference.CombatSetups)
        {
            var o = root.OptionalObject(name);
            if (o == null) continue; // reported by the content check
            // Without this a fault in a field would not say which setup it belongs to by the name
            // the registry uses.
            o.Asset = name;
            var setup = new Scriptable_CharacterCombatSetup { Name = name };
            var weaponId = o.Text(nameof(Scriptable_CharacterCombatSetup.Weapon));
            setup.Weapon = weapons.GetValueOrDefault(weaponId) ?? throw o.Fail($"Weapon \"{weaponId}\" is not a weapon of {ContentFiles.Weapons}");
            // The hat may be left out, which leaves the setup bareheaded; an ID that is given
            // still has to exist.
            if (o.OptionalText(nameof(Scriptable_CharacterCombatSetup.Hat)) is { } hatId)
                setup.Hat = hats.GetValueOrDefault(hatId) ?? throw o.Fail($"Hat \"{hatId}\" is not a hat of {ContentFiles.Hats}");
            // Finds a cosmetic by ID alone and does not look at its kind. ContentCheck later
            // reports, say, a skin used as hair.
            Scriptable_Cosmetic Cosmetic(string field)
            {
                var id = o.Text(field);
                return cosmetics.GetValueOrDefault(id) ?? throw o.Fail($"{field} \"{id}\" is not a cosmetic of {ContentFiles.Cosmetics}");
            }
            setup.Body = Cosmetic(nameof(Scriptable_CharacterCombatSetup.Body));
            setup.Hair = Cosmetic(nameof(Scriptable_CharacterCombatSetup.Hair));
            setup.Skin = Cosmetic(nameof(Scriptable_CharacterCombatSetup.Skin));
            setup.Clothing = Cosmetic(nameof(Scriptable_CharacterCombatSetup.Clothing));
            o.Done();
            set(m_content, setup);
        }
        root.Done();
    }

    /// <summary>
    /// Fills what items, weapons and hats have in common. An entry with only ID and Name gets an
    /// empty description, level requirement 0 and the rarity Common.
    /// </summary>
    static void ReadItemFields(JsonAsset o, Scriptable_Item item)
    {
        item.ID = o.Text(nameof(Scriptable_Item.ID));
        item.Name = o.Text(nameof(Scriptable_Item.Name));
        item.itemDescription = o.OptionalText(nameof(Scriptable_Item.itemDescription)) ?? "";
        item.CowboyLevelEquipRequirement = o.Int(nameof(Scriptable_Item.CowboyLevelEquipRequirement), 0);
        item.ItemRarity = o.Enum<Scriptable_Item.RaritySetting>(nameof(Scriptable_Item.ItemRarity), Scriptable_Item.RaritySetting.Common);
    }

    /// <summary>
    /// Keeps the first asset of an ID and ignores later ones. A duplicate thus does not throw here,
    /// where no file could be named, and is left to the check, which reports it with its file.
    /// </summary>
    static Dictionary<string, T> FirstById<T>(IEnumerable<T> assets, Func<T, string> idOf)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in assets) map.TryAdd(idOf(asset), asset);
        return map;
    }

    /// <summary>
    /// Returns a finished list and not a lazy sequence, so a broken file throws before the caller
    /// has added a single asset.
    /// </summary>
    IEnumerable<JsonAsset> ReadList(string file)
    {
        using var document = Parse(file);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, "", "should hold a JSON list of assets");
        // Read every entry before handing any out, so the document can be released.
        var list = new List<JsonAsset>();
        // Counts from 0 and gives JsonAsset the entry's position in the list, next to the file
        // name.
        int index = 0;
        foreach (var element in document.RootElement.EnumerateArray())
            list.Add(JsonAsset.InList(file, index++, element.Clone()));
        return list;
    }

    /// <summary>
    /// Reads a file as one object. The root is cloned because the document is disposed on return,
    /// and elements still tied to it could no longer be read.
    /// </summary>
    JsonAsset ReadObject(string file, string asset)
    {
        using var document = Parse(file);
        return new JsonAsset(file, asset, document.RootElement.Clone());
    }

    /// <summary>
    /// Opens a file of the folder and turns a missing file or bad JSON into a ContentException. The
    /// caller owns the returned document and must dispose it.
    /// </summary>
    JsonDocument Parse(string file)
    {
        var path = Path.Combine(Folder, file);
        if (!File.Exists(path)) throw new ContentException(file, "", $"is missing from the content folder {Folder}");
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path), s_options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {e.Message}");
        }
    }
}
