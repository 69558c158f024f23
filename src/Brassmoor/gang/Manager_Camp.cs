using System.Globalization;
using Brassmoor.Fight;

namespace Brassmoor.Gang;

/// <summary>
/// The gang: which cowboys and horses the player has, where each stands in the camp, which one the camp's
/// screens show, and how many cowboys the camp can hold (one per tent). The camp has fixed pools of cowboy
/// and horse figures at their spots; owning a cowboy means that one pooled figure shows its record.
/// </summary>
public sealed class Manager_Camp : Singleton<Manager_Camp>
{
    /// <summary>The statistics a cowboy can train.</summary>
    public enum TrainCategoriesSettings
    {
        Health = 0,
        Damage = 1,
        Range = 2,
        Aim = 3,
        ReloadTime = 4,
    }

    public const int DefaultCampCapacity = 2;

    /// <summary>The camp never has more tents than this.</summary>
    public const int MaxTents = 10;

    /// <summary>Longest pointer ray into the camp.</summary>
    public const float PickDistance = 500f;

    /// <summary>The cowboy spots of the camp, each with a child "CameraLocation" (one per tent).</summary>
    public IReadOnlyList<SceneObject> CowboySpots { get; init; } = Array.Empty<SceneObject>();

    /// <summary>The horse spots of the camp, each with a child "CameraLocation".</summary>
    public IReadOnlyList<SceneObject> HorseSpots { get; init; } = Array.Empty<SceneObject>();

    public List<CampCowboysSetting> ObjectPooledCharacters { get; } = new();
    public List<CampCowboysSetting> OwnedCharacters { get; } = new();
    public List<CampHorseSetting> ObjectPooledHorses { get; } = new();
    public List<CampHorseSetting> OwnedHorses { get; } = new();

    public AI_Character? CurrentDisplayedCowboy { get; private set; }
    public int CurrentDisplayedCowboyIndex { get; private set; } = -1;
    public Global_Horse? CurrentDisplayedHorse { get; private set; }
    public int CurrentDisplayedHorseIndex { get; private set; } = -1;

    /// <summary>Cowboys the camp can hold: one per tent.</summary>
    public int CampCapacity { get; private set; } = DefaultCampCapacity;

    public int HorseCapacity { get; } = 10;

    /// <summary>The price of the next tent, by the current capacity.</summary>
    public List<InventorySettings> ExpansionPrices { get; } = new();

    public string NoCapacityTitle { get; set; } = "Camp full";
    public string NoCapacityDescription { get; set; } = "Every tent has a cowboy in it. Put up a new tent at the camp before you hire another.";
    public string NoHorseCapacityTitle { get; set; } = "No room";
    public string NoHorseCapacityDescription { get; set; } = "The camp's hitching rail is full. Retire a horse before you buy another.";

    /// <summary>The stable's horse on display, given by the stable: it is the one a purchase adds and that celebrates.</summary>
    public Func<Global_Horse?>? StableDisplayedHorse { get; set; }

    /// <summary>Set while the portrait routine shows the gang for their portraits to be drawn.</summary>
    public bool PortraitsRendering { get; private set; }

    bool m_activatedRenderCameras;

    static readonly int[] s_tentGold = { 0, 0, 400, 900, 1800, 3500, 6500, 12000, 20000, 32000 };

    /// <summary>The gold of the next tent, by the camp's capacity before it is bought.</summary>
    public static IReadOnlyList<int> TentGold => s_tentGold;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;

    public static string m_tentSaveKey() => "Tents";

    /// <summary>The saved capacity: two before any tent is bought, one more per tent, never past the last tent.</summary>
    public static readonly SaveRange TentsRange = new(DefaultCampCapacity, MaxTents);

    protected override void Awake()
    {
        var gold = Manager_Persistance.Instance.GoldReference;
        foreach (var amount in s_tentGold) ExpansionPrices.Add(new InventorySettings(gold, amount));

        var cowboySpots = CowboySpots.Count > 0 ? CowboySpots : MakeSpots("CampCowboySpot", MaxTents);
        for (int i = 0; i < cowboySpots.Count; i++)
        {
            var figure = Game.Scene.Create("CampCowboy" + i, cowboySpots[i]);
            var cowboy = figure.AddComponent(new AI_Character { IsCampRosterObject = true });
            // Standing about the camp it looks round, cheers a finished tent and turns to the camera.
            AI_Combat.AttachDisplay(cowboy, walks: false);
            figure.SetActive(false);
            ObjectPooledCharacters.Add(new CampCowboysSetting(cowboySpots[i].FindChild("CameraLocation") ?? cowboySpots[i], cowboy, i));
        }
        var horseSpots = HorseSpots.Count > 0 ? HorseSpots : MakeSpots("CampHorseSpot", HorseCapacity);
        for (int i = 0; i < horseSpots.Count; i++)
        {
            var figure = Game.Scene.Create("CampHorse" + i, horseSpots[i]);
            var horse = figure.AddComponent(new Global_Horse());
            figure.SetActive(false);
            ObjectPooledHorses.Add(new CampHorseSetting(horseSpots[i].FindChild("CameraLocation") ?? horseSpots[i], horse, i));
        }
    }

    /// <summary>Spots in a row, for a camp laid out without any.</summary>
    List<SceneObject> MakeSpots(string name, int count)
    {
        var root = Game.Scene.Create(name + "s");
        var spots = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var spot = Game.Scene.Create(name + i, root);
            spot.LocalPosition = new Vector3(i * 2f, 0, 0);
            spots.Add(spot);
        }
        return spots;
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupCamp;
        Manager_Saloon.Instance.OnCowboyHire += AddCowboyFromSaloon;
        events.StableEvents.OnHorseBuy += AddHorseFromStable;
        events.CampEvents.OnPreviousCampCowboyButtonClick += PreviousCowboy;
        events.CampEvents.OnNextCampCowboyButtonClick += NextCowboy;
        events.CampEvents.OnPreviousCampHorseButtonClick += PreviousHorse;
        events.CampEvents.OnNextCampHorseButtonClick += NextHorse;
        events.CampEvents.OnNewTentIsPayedFor += AddNewTent;
        events.CampEvents.OnRetireCowboy += RemoveCowboy;
        events.CampEvents.OnRetireHorse += RemoveHorse;
        Saving.OnFetchSaveDataComplete += SetupSavedCowboys;
        Manager_Persistance.Instance.DisplayedCowboyLevel = () => CurrentDisplayedCowboy?.CurrentSetup.CharacterLevel;
    }

    // ---- Queries ----

    public Global_Horse? GetCowboyCampHorse(AI_Character cowboy) =>
        cowboy.CurrentSetup.ID_EquippedHorse.Length == 0 ? null : GetOwnedHorse(cowboy.CurrentSetup.ID_EquippedHorse);

    public Global_Horse? GetOwnedHorse(string horseId) =>
        OwnedHorses.FirstOrDefault(s => s.Horse.CurrentSetup.HorseID == horseId)?.Horse;

    public AI_Character? GetHorseRider(Global_Horse horse) =>
        OwnedCharacters.FirstOrDefault(s => s.Cowboy.CachedHorseSetup.HealthIncrease > 0
            && s.Cowboy.CachedHorseSetup.HorseID == horse.CurrentSetup.HorseID)?.Cowboy;

    public AI_Character? GetCharacterWithItem(Scriptable_Item item) =>
        OwnedCharacters.FirstOrDefault(s => s.Cowboy.CachedEquippedWeapon?.ID == item.ID || s.Cowboy.CachedEquippedHat?.ID == item.ID)?.Cowboy;

    public bool IsCowboyOwned(AI_Character cowboy) => IsCharacterIDOwned(cowboy.CurrentSetup.CharacterID);

    public bool IsCharacterIDOwned(string characterId) => OwnedCharacters.Any(s => s.Cowboy.CurrentSetup.CharacterID == characterId);

    public bool IsHorseOwned(Global_Horse horse) => IsHorseIDOwned(horse.CurrentSetup.HorseID);

    public bool IsHorseIDOwned(string horseId) => OwnedHorses.Any(s => s.Horse.CurrentSetup.HorseID == horseId);

    /// <summary>Whether this very figure stands for a cowboy of the gang (not a free spot's leftover).</summary>
    public bool IsOwnedObject(AI_Character cowboy) => OwnedCharacters.Any(s => s.Cowboy == cowboy);

    public AI_Character? GetCharacterWithLocationIndex(int index) => OwnedCharacters.FirstOrDefault(s => s.LocationIndex == index)?.Cowboy;

    public Global_Horse? GetHorseWithLocationIndex(int index) => OwnedHorses.FirstOrDefault(s => s.LocationIndex == index)?.Horse;

    public CampCowboysSetting? SpotOf(AI_Character cowboy) => ObjectPooledCharacters.FirstOrDefault(s => s.Cowboy == cowboy);

    public CampHorseSetting? SpotOf(Global_Horse horse) => ObjectPooledHorses.FirstOrDefault(s => s.Horse == horse);

    CampCowboysSetting? FreeCowboySpot() => ObjectPooledCharacters.FirstOrDefault(s => !OwnedCharacters.Contains(s));

    CampHorseSetting? FreeHorseSpot() => ObjectPooledHorses.FirstOrDefault(s => !OwnedHorses.Contains(s));

    // ---- Restoring ----

    /// <summary>Rebuilds the gang from the saved game: horses and tents from the player data, then the cowboys.</summary>
    public void SetupSavedCowboys()
    {
        foreach (var spot in OwnedCharacters) spot.Cowboy.SceneObject?.SetActive(false);
        foreach (var spot in OwnedHorses) spot.Horse.SceneObject?.SetActive(false);
        OwnedHorses.Clear();
        OwnedCharacters.Clear();
        CurrentDisplayedCowboy = null;
        CurrentDisplayedHorse = null;
        CampCapacity = DefaultCampCapacity;

        var saving = Saving;
        foreach (var entry in saving.PlayerData.SaveContent)
        {
            if (entry.ID.StartsWith("Horse", StringComparison.Ordinal))
            {
                if (Global_Horse.HorseInfoSetup.FromJson(entry.SaveValue) is not { } horse)
                {
                    Log.Warning($"The saved horse {entry.ID} could not be read; it is left as it is.");
                    continue;
                }
                if (horse.HorseID.Length == 0) horse.HorseID = SuffixOf(entry.ID, "Horse_");
                AddHorseFromSave(horse);
            }
            else if (entry.ID == m_tentSaveKey())
                CampCapacity = SavedNumber.Read(entry.SaveValue, TentsRange, DefaultCampCapacity);
        }
        foreach (var entry in saving.CowboyData.SaveContent)
        {
            if (!entry.ID.StartsWith("Cowboy", StringComparison.Ordinal)) continue;
            if (AI_Character.CharacterInfoSetup.FromJson(entry.SaveValue) is not { } record)
            {
                Log.Warning($"The saved cowboy {entry.ID} could not be read; it is left as it is.");
                continue;
            }
            if (record.CharacterID.Length == 0) record.CharacterID = SuffixOf(entry.ID, "Cowboy_");
            AddCowboyFromSave(record);
        }
        Events.CowboyEvents.CampSaveSetupFinished();
    }

    static string SuffixOf(string key, string prefix) => key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : "";

    /// <summary>Puts a saved cowboy on the first free spot. Nothing is saved or announced.</summary>
    public void AddCowboyFromSave(AI_Character.CharacterInfoSetup record)
    {
        if (record.CharacterID.Length == 0 || IsCharacterIDOwned(record.CharacterID))
        {
            Log.Warning($"A saved cowboy with the ID '{record.CharacterID}' is already in the gang; the second is left out.");
            return;
        }
        if (FreeCowboySpot() is not { } spot) return;
        Occupy(spot, record);
    }

    /// <summary>Puts a saved horse on the first free spot. Nothing is saved or announced.</summary>
    public void AddHorseFromSave(Global_Horse.HorseInfoSetup record)
    {
        if (record.HorseID.Length == 0 || IsHorseIDOwned(record.HorseID)) return;
        if (FreeHorseSpot() is not { } spot) return;
        Occupy(spot, record);
    }

    void Occupy(CampCowboysSetting spot, AI_Character.CharacterInfoSetup record)
    {
        spot.Cowboy.SetupCharacter(record);
        spot.LocationIndex = ObjectPooledCharacters.IndexOf(spot);
        OwnedCharacters.Add(spot);
        spot.Cowboy.SceneObject?.SetActive(true);
    }

    void Occupy(CampHorseSetting spot, Global_Horse.HorseInfoSetup record)
    {
        spot.Horse.SetupHorse(record);
        spot.LocationIndex = ObjectPooledHorses.IndexOf(spot);
        OwnedHorses.Add(spot);
        spot.Horse.SceneObject?.SetActive(true);
    }

    // ---- Arrivals ----

    /// <summary>
    /// The saloon's displayed offer joins the gang, for the hire price reckoned before it counts. Nothing
    /// happens when it is already in the gang, when no spot is free, or when the price cannot be paid.
    /// </summary>
    public void AddCowboyFromSaloon()
    {
        var saloon = Manager_Saloon.Instance;
        if (saloon.CurrentDisplayedCowboy is not { } offer) return;
        if (offer.CurrentSetup.CharacterID.Length == 0 || IsCowboyOwned(offer)) return;
        if (FreeCowboySpot() is not { } spot)
        {
            Log.Warning("No free spot in the camp; the hire is dropped.");
            return;
        }
        if (!Manager_Inventory.Instance.TryPay(saloon.CowboyHirePrice())) return;
        // The hired cowboy keeps the offer's record itself, so the saloon goes on showing it as owned.
        Occupy(spot, offer.CurrentSetup);
        Events.CowboyEvents.NewCowboyAdded(spot.Cowboy);
        spot.Cowboy.SaveCowboy();
    }

    /// <summary>The stable's displayed horse joins the camp for its price in diamonds.</summary>
    public void AddHorseFromStable()
    {
        if (StableDisplayedHorse?.Invoke() is not { } offer) return;
        if (offer.CurrentSetup.HorseID.Length == 0 || IsHorseOwned(offer) || OwnedHorses.Count >= HorseCapacity) return;
        if (FreeHorseSpot() is not { } spot) return;
        var price = new InventorySettings(Manager_Persistance.Instance.DiamondReference, offer.CurrentSetup.DiamondCost);
        if (!Manager_Inventory.Instance.TryPay(price)) return;
        Occupy(spot, offer.CurrentSetup);
        Events.StableEvents.NewHorseAdded(spot.Horse);
        spot.Horse.SaveHorse();
    }

    /// <summary>
    /// Story cowboys join the gang, whatever the capacity. Each is a copy of the authored record, saved at
    /// once; one already in the gang (the story gives it again at every start) is not added twice.
    /// </summary>
    public void AddCowboyWithOperation(IEnumerable<AI_Character.CharacterInfoSetup> charactersToGive)
    {
        foreach (var authored in charactersToGive)
        {
            if (authored.CharacterID.Length == 0 || IsCharacterIDOwned(authored.CharacterID)) continue;
            if (FreeCowboySpot() is not { } spot) return;
            Occupy(spot, authored.Clone());
            Events.CowboyEvents.NewCowboyAdded(spot.Cowboy);
            spot.Cowboy.SaveCowboy();
        }
    }

    /// <summary>A tent was paid for: one more cowboy fits.</summary>
    public void AddNewTent()
    {
        if (CampCapacity >= MaxTents) return;
        CampCapacity += 1;
        Events.CampEvents.NewTentIsFinished();
        Saving.AddSaveData(m_tentSaveKey(), CampCapacity.ToString(CultureInfo.InvariantCulture), Saving.PlayerData);
    }

    // ---- Retirement ----

    /// <summary>
    /// The displayed cowboy retires: what it wears goes back to the inventory, its saved record and its
    /// saloon offer go, and its spot is free again. The last cowboy of the gang cannot retire.
    /// </summary>
    public void RemoveCowboy()
    {
        if (CurrentDisplayedCowboy is not { } cowboy || SpotOf(cowboy) is not { } spot || !OwnedCharacters.Contains(spot)) return;
        if (OwnedCharacters.Count <= 1)
        {
            Log.Warning("The last cowboy of the gang cannot retire.");
            return;
        }
        if (cowboy.CachedEquippedWeapon is { } weapon) Events.CowboyEvents.UnequipItem(weapon);
        if (cowboy.CachedEquippedHat is { } hat) Events.CowboyEvents.UnequipItem(hat);
        cowboy.RemoveCowboy();
        Manager_Saloon.Instance.WithdrawOffer(cowboy.CurrentSetup.CharacterID);
        OwnedCharacters.Remove(spot);
        cowboy.SceneObject?.SetActive(false);
        cowboy.SetupCharacter(new AI_Character.CharacterInfoSetup());
        CurrentDisplayedCowboy = null;
        Manager_GameState.Instance.SetGameState(GameState.Camp);
        Game.Services.Audio.PlayEffect("denied");
    }

    /// <summary>The displayed horse retires; its rider goes on foot.</summary>
    public void RemoveHorse()
    {
        if (CurrentDisplayedHorse is not { } horse || SpotOf(horse) is not { } spot || !OwnedHorses.Contains(spot)) return;
        horse.RemoveHorseFromSave();
        GetHorseRider(horse)?.RemoveHorse(true);
        OwnedHorses.Remove(spot);
        horse.SceneObject?.SetActive(false);
        CurrentDisplayedHorse = null;
        Manager_GameState.Instance.SetGameState(GameState.Camp);
        Game.Services.Audio.PlayEffect("denied");
    }

    // ---- Showing ----

    /// <summary>After every change of place: the camp shows its gang; elsewhere nothing is on display.</summary>
    public void SetupCamp()
    {
        var state = Manager_GameState.Instance.CurrentGameState;
        if (state is GameState.Camp or GameState.CampCowboys or GameState.CampHorses)
        {
            m_activatedRenderCameras = true;
            foreach (var spot in ObjectPooledCharacters) spot.Cowboy.SceneObject?.SetActive(OwnedCharacters.Contains(spot));
            foreach (var spot in ObjectPooledHorses) spot.Horse.SceneObject?.SetActive(OwnedHorses.Contains(spot));
            if (state == GameState.CampCowboys && OwnedCharacters.Count > 0)
            {
                CurrentDisplayedCowboyIndex = -1;
                NextCowboy();
            }
            if (state == GameState.CampHorses && OwnedHorses.Count > 0)
            {
                CurrentDisplayedHorseIndex = -1;
                NextHorse();
            }
            return;
        }
        if (state == GameState.HallOfFame && !m_activatedRenderCameras)
        {
            m_activatedRenderCameras = true;
            StartRoutine(PortraitRoutine());
        }
        CurrentDisplayedCowboy = null;
        CurrentDisplayedHorse = null;
    }

    /// <summary>Shows the gang for a moment while the camp is out of sight, so every portrait gets drawn.</summary>
    IEnumerator<Wait?> PortraitRoutine()
    {
        yield return Wait.Seconds(0.1f);
        while (Game.Camera.Moving) yield return Wait.Frame;
        PortraitsRendering = true;
        foreach (var spot in OwnedCharacters) spot.Cowboy.SceneObject?.SetActive(true);
        yield return Wait.Seconds(0.2f);
        foreach (var spot in OwnedCharacters) spot.Cowboy.SceneObject?.SetActive(false);
        PortraitsRendering = false;
    }

    /// <summary>
    /// The owned location index after (or before) <paramref name="current"/>, wrapping round. Every owned
    /// figure is reached however the indices are spread, gaps left by retirements included.
    /// </summary>
    static int? Step(IEnumerable<int> owned, int current, bool forward)
    {
        var sorted = owned.OrderBy(i => i).ToList();
        if (sorted.Count == 0) return null;
        if (forward) return sorted.FirstOrDefault(i => i > current, sorted[0]);
        return sorted.LastOrDefault(i => i < current, sorted[^1]);
    }

    public void NextCowboy()
    {
        if (OwnedCharacters.Count == 0 || CampCapacity <= 0) return;
        if (Step(OwnedCharacters.Select(s => s.LocationIndex), CurrentDisplayedCowboyIndex, true) is int index) DisplayCowboy(index);
    }

    public void PreviousCowboy()
    {
        if (OwnedCharacters.Count == 0) return;
        if (Step(OwnedCharacters.Select(s => s.LocationIndex), CurrentDisplayedCowboyIndex, false) is int index) DisplayCowboy(index);
    }

    public void NextHorse()
    {
        if (OwnedHorses.Count == 0 || HorseCapacity <= 0) return;
        if (Step(OwnedHorses.Select(s => s.LocationIndex), CurrentDisplayedHorseIndex, true) is int index) DisplayHorse(index);
    }

    public void PreviousHorse()
    {
        if (OwnedHorses.Count == 0) return;
        if (Step(OwnedHorses.Select(s => s.LocationIndex), CurrentDisplayedHorseIndex, false) is int index) DisplayHorse(index);
    }

    void DisplayCowboy(int index)
    {
        CurrentDisplayedCowboyIndex = index;
        CurrentDisplayedCowboy = GetCharacterWithLocationIndex(index);
        Events.CowboyEvents.NewCowboyDisplay();
    }

    void DisplayHorse(int index)
    {
        CurrentDisplayedHorseIndex = index;
        CurrentDisplayedHorse = GetHorseWithLocationIndex(index);
        Events.StableEvents.NewHorseDisplay();
    }

    /// <summary>Shows the cowboy at a location index on the cowboys' screen.</summary>
    public void SpecificCowboy(int index)
    {
        if (OwnedCharacters.Count == 0 || GetCharacterWithLocationIndex(index) == null) return;
        if (Manager_GameState.Instance.CurrentGameState != GameState.CampCowboys)
            Events.GameStateEvents.NewGameState(GameState.CampCowboys);
        DisplayCowboy(index);
    }

    /// <summary>Shows the horse at a location index on the horses' screen.</summary>
    public void SpecificHorse(int index)
    {
        if (OwnedHorses.Count == 0 || GetHorseWithLocationIndex(index) == null) return;
        if (Manager_GameState.Instance.CurrentGameState != GameState.CampHorses)
            Events.GameStateEvents.NewGameState(GameState.CampHorses);
        DisplayHorse(index);
    }

    // ---- Picking in the camp ----

    protected override void Update()
    {
        if (Manager_GameState.Instance.CurrentGameState != GameState.Camp) return;
        var input = Game.Services.Input;
        if (!input.PointerPressed) return;
        // A press on a screen's widget is the screen's, not the camp's.
        if (Game.Ui.HitTestPixels(input.PointerPosition) != null) return;
        var (origin, direction) = PointerRay(Game.Camera, Game.Services.Display, input.PointerPosition);
        PickAlongRay(origin, direction);
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public static (Vector3 Origin, Vector3 Direction) PointerRay(GameCamera camera, DisplayInfo display, Vector2 pixel)
    {
        float width = Math.Max(1, display.Width), height = Math.Max(1, display.Height);
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Cross(forward, camera.Up);
        right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
        var up = Vector3.Cross(right, forward);
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = 2f * pixel.X / width - 1f, y = 1f - 2f * pixel.Y / height;
        var direction = Vector3.Normalize(forward + right * (x * tan * width / height) + up * (y * tan));
        return (camera.Position, direction);
    }

    /// <summary>Shows the owned cowboy the ray meets, or else the owned horse it meets.</summary>
    public bool PickAlongRay(Vector3 origin, Vector3 direction)
    {
        CampCowboysSetting? cowboy = null;
        float nearest = PickDistance;
        foreach (var spot in OwnedCharacters)
        {
            if (spot.Cowboy.SceneObject is not { ActiveInHierarchy: true } obj) continue;
            var (centre, radius) = FigureBuilder.CowboyPickSphere(obj);
            if (RaySphere(origin, direction, centre, radius) is float t && t < nearest) (nearest, cowboy) = (t, spot);
        }
        if (cowboy != null)
        {
            SpecificCowboy(cowboy.LocationIndex);
            return true;
        }
        CampHorseSetting? horse = null;
        nearest = PickDistance;
        foreach (var spot in OwnedHorses)
        {
            if (!spot.Horse.HorseCollision || spot.Horse.SceneObject is not { ActiveInHierarchy: true } obj) continue;
            var (centre, radius) = FigureBuilder.HorsePickSphere(obj);
            if (RaySphere(origin, direction, centre, radius) is float t && t < nearest) (nearest, horse) = (t, spot);
        }
        if (horse == null) return false;
        SpecificHorse(horse.LocationIndex);
        return true;
    }

    /// <summary>The distance along a unit ray to where it enters a sphere, or null when it misses.</summary>
    public static float? RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius)
    {
        var toCentre = centre - origin;
        float along = Vector3.Dot(toCentre, direction);
        float d2 = toCentre.LengthSquared() - along * along;
        float r2 = radius * radius;
        if (d2 > r2) return null;
        float half = MathF.Sqrt(r2 - d2);
        float t = along - half;
        if (t < 0) t = along + half;
        return t < 0 ? null : t;
    }
}
