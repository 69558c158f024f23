/*
 * Wraps a headless TestGame with one account already on its in-memory back-end, so that tests can
 * write a saved game, log in and drive the gang's managers directly. The usual order is to
 * construct it, seed the save groups, set the back-end's clock if the test needs it, and then call
 * LogInToTown, which loads what was seeded. After that, Enter moves between places and SetHeld,
 * Display and Prompts arrange or observe the state. The manager properties look up the static
 * Instance on each access instead of keeping a reference.
 */
namespace Brassmoor.Tests.Gang;

/// <summary>A headless game with a gang: helpers to seed a saved game, log in and reach the gang's managers.</summary>
public sealed class GangGame
{
    public const string Device = "device-1";

    public GangGame(int seed = 1, HubOptions? options = null)
    {
        Test = new TestGame(seed: seed, options: options);
        Test.Frame();
        // The account is made under the same device ID that LogInToTown uses later, so the login
        // finds this player and the data seeded under PlayerId.
        PlayerId = Test.Backend.CreateAccountForTests(Device);
    }

    public TestGame Test { get; }
    public string PlayerId { get; }
    public InMemoryBackend Backend => Test.Backend;
    public Manager_Saving Saving => Manager_Saving.Instance;
    public Manager_Inventory Inventory => Manager_Inventory.Instance;
    public Manager_Camp Camp => Manager_Camp.Instance;
    public Manager_Saloon Saloon => Manager_Saloon.Instance;
    public Manager_Persistance Content => Manager_Persistance.Instance;
    public Manager_GameEvents Events => Manager_GameEvents.Instance;
    public NullAudio Audio => (NullAudio)Test.Services.Audio;
    public Scriptable_Item Gold => Content.GoldReference;
    public Scriptable_Item Food => Content.FoodReference;
    public Scriptable_Item Diamonds => Content.DiamondReference;

    /// <summary>Puts a save group on the account, as an earlier run would have left it.</summary>
    public void Seed(string group, params (string Id, string Value)[] entries)
    {
        // The settings start empty, so the serialized group holds just the entries passed here.
        // Give a group's entries together in one call, as SeedCowboys does.
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        Backend.SetStoredData(PlayerId, group, Manager_Saving.Serialize(settings));
    }

    /// <summary>Seeds saved cowboys in the order given.</summary>
    public void SeedCowboys(params AI_Character.CharacterInfoSetup[] records) =>
        Seed("CowboyData", records.Select(r => ("Cowboy_" + r.CharacterID, r.ToJson())).ToArray());

    public void LogInToTown() => Test.LogInToTown(Device);

    public void RunFor(float seconds) => Test.RunFor(seconds);

    /// <summary>Enters a place and waits until the camera stands still there.</summary>
    public void Enter(GameState state)
    {
        Events.GameStateEvents.NewGameState(state);
        // Reaching the state is not enough: the camera must also have stopped, within 10 seconds
        // of game time, or the assertion fails. Twelve more frames then run before the caller
        // looks at the screen.
        Assert.True(Test.Host.RunUntil(() => Test.States.CurrentGameState == state && !Player_Camera.Instance.CameraMoving, 10f));
        Test.Frames(12);
    }

    public int Held(Scriptable_Item item) => Inventory.GetAmountOfItem(item);

    /// <summary>Sets the amount held of an item, whatever it was.</summary>
    public void SetHeld(Scriptable_Item item, int amount)
    {
        // Only the difference is added or removed, through the inventory's own methods, so the
        // saved line changes as it would in play. With 100 held and 20 wanted, 80 are removed;
        // with equal amounts nothing is called.
        int now = Held(item);
        if (now < amount) Inventory.AddItem(item, amount - now);
        else if (now > amount) Inventory.RemoveItemAmountFromInventory(item, now - amount);
    }

    public List<string> Prompts()
    {
        var prompts = new List<string>();
        // The returned list stays subscribed and grows as prompts appear, so call this before the
        // action under test. Prompts shown earlier are not in it.
        Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title + ": " + p.description);
        return prompts;
    }

    /// <summary>
    /// The index counts common weapons only, in content order, and ElementAt throws when there are
    /// not that many. Hat works the same way.
    /// </summary>
    public Scriptable_Weapon Weapon(int index = 0) => Content.AllWeapons.Where(w => w.ItemRarity == Scriptable_Item.RaritySetting.Common).ElementAt(index);
    public Scriptable_Hat Hat(int index = 0) => Content.AllHats.Where(h => h.ItemRarity == Scriptable_Item.RaritySetting.Common).ElementAt(index);

    /// <summary>A recruit's record with real content behind every ID.</summary>
    public AI_Character.CharacterInfoSetup Record(string id, string title = "the Loud", Scriptable_Weapon? weapon = null, Scriptable_Hat? hat = null)
    {
        var looks = Content.Appearance;
        // Records made here share name, looks and traits and differ by ID, title and worn items. A
        // missing weapon or hat becomes an empty ID, and the training levels are left at their
        // defaults.
        return new AI_Character.CharacterInfoSetup
        {
            CharacterID = id,
            CharacterName = "Jeb",
            CharacterTitle = title,
            ID_EquippedWeapon = weapon?.ID ?? "",
            ID_EquippedHat = hat?.ID ?? "",
            ID_GoodTrait = Content.Trait_Good_MoreRange.ID,
            ID_BadTrait = Content.Trait_Bad_MoreAimSpread.ID,
            ID_BodyMesh = looks.MaleBodies[0].ID,
            ID_Hair = looks.Hairs[0].ID,
            ID_ClothingMaterial = looks.ClothingMaterialCowboy!.ID,
            ID_SkinMaterial = looks.SkinMaterials[0].ID,
            CharacterLevel = 1,
        };
    }

    /// <summary>
    /// With the default health the five percentages run 5, 4, 3, 2, 1, so no two fields hold the
    /// same number.
    /// </summary>
    public Global_Horse.HorseInfoSetup HorseRecord(string id, int health = 5) => new()
    {
        HorseID = id,
        HorseName = "Dusty",
        ID_SkinMaterial = Content.Appearance.HorseSkins[0].ID,
        HealthIncrease = health,
        DamageIncrease = 4,
        RangeIncrease = 3,
        AimSpreadDecrease = 2,
        ReloadTimeDecrease = 1,
        DiamondCost = 30,
    };

    /// <summary>
    /// Single throws unless exactly one owned cowboy has the ID, so a lost or doubled cowboy fails
    /// the test here.
    /// </summary>
    public AI_Character OwnedCowboy(string id) => Camp.OwnedCharacters.Single(s => s.Cowboy.CurrentSetup.CharacterID == id).Cowboy;

    /// <summary>Shows a cowboy of the gang on the cowboys' screen.</summary>
    public AI_Character Display(string id)
    {
        var spot = Camp.OwnedCharacters.Single(s => s.Cowboy.CurrentSetup.CharacterID == id);
        // The camp is asked by the spot's LocationIndex, not by its place in the list. One frame
        // then runs before the cowboy is handed back.
        Camp.SpecificCowboy(spot.LocationIndex);
        Test.Frame();
        return spot.Cowboy;
    }
}
