using System.Text.Json;

namespace Brassmoor.Fight;

/// <summary>
/// One fight location: its visible set and collision, the drop zone of the player's side, the bandits'
/// drop zones and fixed spots, the camera's place, and in the wilderness its treasures, power-ups and the
/// formation the player's cowboys walk in. Exactly one location is active during a fight
/// (<see cref="ActiveFightSetup"/>); the others stay hidden.
///
/// Life of a location: hidden until <see cref="SetFightStructure"/> makes it active; then, once the camera
/// stands still, its set shows, its treasures, power-ups, drop zone and formation are reset and its drop
/// zone shows for placing; the drop zone hides when the fight starts (<see cref="SetupEnd"/>); the location
/// stops being active at the win or loss, and its set hides at the next change of place outside a fight.
/// </summary>
public sealed class Global_FightSetup : GameBehaviour
{
    /// <summary>How many treasures of a location are saved; later ones start uncollected on every load.</summary>
    public const int SavedTreasureCount = 12;

    /// <summary>Which treasures of a location have been collected: Treasure_k is 1 once treasure k − 1 is.</summary>
    public sealed class TreasureSaveSetting
    {
        public int Treasure_1 { get; set; }
        public int Treasure_2 { get; set; }
        public int Treasure_3 { get; set; }
        public int Treasure_4 { get; set; }
        public int Treasure_5 { get; set; }
        public int Treasure_6 { get; set; }
        public int Treasure_7 { get; set; }
        public int Treasure_8 { get; set; }
        public int Treasure_9 { get; set; }
        public int Treasure_10 { get; set; }
        public int Treasure_11 { get; set; }
        public int Treasure_12 { get; set; }

        /// <summary>The state of treasure <paramref name="index"/> (0 to 11); −1 for any other index.</summary>
        public int Get(int index) => index switch
        {
            0 => Treasure_1, 1 => Treasure_2, 2 => Treasure_3, 3 => Treasure_4, 4 => Treasure_5, 5 => Treasure_6,
            6 => Treasure_7, 7 => Treasure_8, 8 => Treasure_9, 9 => Treasure_10, 10 => Treasure_11, 11 => Treasure_12,
            _ => -1,
        };

        /// <summary>Sets the state of treasure <paramref name="index"/>; indices past the twelfth are not kept.</summary>
        public void Set(int index, int value)
        {
            switch (index)
            {
                case 0: Treasure_1 = value; break;
                case 1: Treasure_2 = value; break;
                case 2: Treasure_3 = value; break;
                case 3: Treasure_4 = value; break;
                case 4: Treasure_5 = value; break;
                case 5: Treasure_6 = value; break;
                case 6: Treasure_7 = value; break;
                case 7: Treasure_8 = value; break;
                case 8: Treasure_9 = value; break;
                case 9: Treasure_10 = value; break;
                case 10: Treasure_11 = value; break;
                case 11: Treasure_12 = value; break;
            }
        }

        /// <summary>{"Treasure_1":0,…,"Treasure_12":0}, in this order.</summary>
        public string ToJson() => GangJson.Write(w =>
        {
            for (int i = 0; i < SavedTreasureCount; i++) w.WriteNumber("Treasure_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Get(i));
        });

        /// <summary>A treasure is found (1) or not (0).</summary>
        public static readonly SaveRange StateRange = new(0, 1);

        /// <summary>Reads a saved record; missing or unreadable keys read as 0, and each state is 0 or 1. Null when the text is not a JSON object.</summary>
        public static TreasureSaveSetting? FromJson(string? text)
        {
            if (!GangJson.TryRead(text, out JsonDocument? doc)) return null;
            using (doc)
            {
                var record = new TreasureSaveSetting();
                for (int i = 0; i < SavedTreasureCount; i++)
                    record.Set(i, GangJson.Int(doc!.RootElement, "Treasure_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StateRange));
                return record;
            }
        }
    }

    /// <summary>One player cowboy of a wilderness fight and the point of the formation it walks to.</summary>
    public sealed class WildernessMovementSetting
    {
        public WildernessMovementSetting(GameBehaviour cowboyToMove, SceneObject objectToFollow)
        {
            CowboyToMove = cowboyToMove;
            ObjectToFollow = objectToFollow;
        }

        /// <summary>The cowboy's movement part.</summary>
        public GameBehaviour CowboyToMove { get; }

        public SceneObject ObjectToFollow { get; }
    }

    Routine? m_setupRoutine;

    public Global_FightSetup(string locationName, SceneObject npcDropZone, SceneObject cameraFightLocation)
    {
        LocationName = locationName;
        NPCDropZone = npcDropZone;
        CameraFightLocation = cameraFightLocation;
    }

    /// <summary>The active location of the running game, or none.</summary>
    public static Global_FightSetup? ActiveFightSetup => Manager_FightLocations.Instance.ActiveFightSetup;

    /// <summary>The location's name (for the developer log and the content checks).</summary>
    public string LocationName { get; }

    /// <summary>Index by which a campaign or story fight (or, in the wilderness, a chapter) finds this location.</summary>
    public int ZoneIndex { get; set; }

    public bool CampaignFightSetup { get; set; }
    public bool WildernessFightSetup { get; set; }

    /// <summary>Marks the town's location; the fight locations' list names the town location itself.</summary>
    public bool TownFightSetup { get; set; }

    /// <summary>The visible set, shown while the location is active.</summary>
    public SceneObject? Structure { get; set; }

    /// <summary>The set's collision (cover on the "Obstacle" layer), shown with it.</summary>
    public SceneObject? Collision { get; set; }

    /// <summary>Where the camera stands during the fight.</summary>
    public SceneObject CameraFightLocation { get; }

    /// <summary><see cref="CameraFightLocation"/>'s position when the location was created.</summary>
    public Vector3 CameraStartPosition { get; private set; }

    /// <summary>
    /// The player's drop zone, a sphere (<see cref="SphereRadius"/>): cowboys are placed in it, story allies
    /// spawn in it, and in the wilderness it carries the formation's follow points. Hidden except while placing.
    /// </summary>
    public SceneObject NPCDropZone { get; }

    public Vector3 DropZoneStartPosition { get; private set; }
    public Quaternion DropZoneStartRotation { get; private set; }

    /// <summary>Where bandits without a fixed spot spawn (spheres).</summary>
    public List<SceneObject> EnemyDropZones { get; } = new();

    /// <summary>Fixed spots: enemy i stands on spot i and does not walk.</summary>
    public List<SceneObject> SpecificEnemyLocations { get; } = new();

    /// <summary>How many bandits a wilderness fight here has.</summary>
    public int AmountOfEnemies { get; set; } = 30;

    public List<WildernessMovementSetting> WildernessMovements { get; } = new();
    public List<Global_Treasure> Treasures { get; } = new();
    public List<Global_PowerUp> PowerUps { get; } = new();

    /// <summary>Its <see cref="Scriptable_ID.ID"/> is the save key of the treasure state; none for a location without treasures.</summary>
    public Scriptable_ID? WildernessSaveID { get; set; }

    public TreasureSaveSetting TreasureIndexSave { get; private set; } = new();

    /// <summary>Raised whenever one of the location's treasures is collected (before its item is paid).</summary>
    public event Action OnTreasureFound = delegate { };

    /// <summary>The drop zone's radius in the world.</summary>
    public float DropZoneRadius => SphereRadius(NPCDropZone);

    /// <summary>The radius of a zone sphere: its collider's radius times the zone's horizontal scale.</summary>
    public static float SphereRadius(SceneObject zone) =>
        (zone.GetComponent<SphereCollider>()?.Radius ?? 0f) * MathF.Abs(zone.LocalScale.X);

    protected override void Awake()
    {
        DropZoneStartPosition = NPCDropZone.Position;
        DropZoneStartRotation = NPCDropZone.Rotation;
        CameraStartPosition = CameraFightLocation.Position;
        NPCDropZone.SetActive(false);
        Structure?.SetActive(false);
        Collision?.SetActive(false);
        Manager_FightLocations.For(Game).AddFightStructure(this);
    }

    protected override void Start()
    {
        var events = Manager_GameEvents.Instance;
        events.GameStateEvents.OnGameStateIsSet += SetStructureActiveState;
        events.FightEvents.OnPlayerWin += RemoveActiveFight;
        events.FightEvents.OnComputerWin += RemoveActiveFight;
        Manager_Saving.Instance.OnFetchSaveDataComplete += SetupFightSave;
    }

    protected override void OnDestroy()
    {
        // Destroyed with the game, the event hub, the save store and the locations' registry may have gone first.
        if (Manager_GameEvents.InstanceOrNull is { } events)
        {
            events.GameStateEvents.OnGameStateIsSet -= SetStructureActiveState;
            events.FightEvents.OnPlayerWin -= RemoveActiveFight;
            events.FightEvents.OnComputerWin -= RemoveActiveFight;
        }
        if (Manager_Saving.InstanceOrNull is { } saving) saving.OnFetchSaveDataComplete -= SetupFightSave;
        RemoveActiveFight();
    }

    // ---- Activation ----

    /// <summary>
    /// Makes this the active location: its drop zone shows now, its set once the camera stands still. A location
    /// that was active until now gives way: its drop zone and set hide, so only one set ever stands.
    /// </summary>
    public void SetFightStructure()
    {
        var locations = Manager_FightLocations.For(Game);
        if (locations.ActiveFightSetup is { } previous && previous != this)
        {
            previous.NPCDropZone.SetActive(false);
            previous.RunSetup(false);
        }
        locations.ActiveFightSetup = this;
        NPCDropZone.SetActive(true);
        RunSetup(true);
        Log.Info($"Fight location {LocationName} is active.");
    }

    /// <summary>
    /// On every change of place: inside a fight (the <c>Fight</c> state, or a town fight in the town) nothing
    /// changes; otherwise the location stops being active and its set, when shown, hides.
    /// </summary>
    public void SetStructureActiveState()
    {
        if (FightPhase()) return;
        RemoveActiveFight();
        if (Structure is { ActiveSelf: true }) RunSetup(false);
    }

    /// <summary>The fight has started: the drop zone is no longer needed.</summary>
    public void SetupEnd() => NPCDropZone.SetActive(false);

    /// <summary>The fight is over (won or lost): this location is no longer the active one.</summary>
    public void RemoveActiveFight()
    {
        // Also run as the location is destroyed with the game, when the registry may have gone first.
        if (Manager_FightLocations.InstanceOrNull is { } locations && locations.ActiveFightSetup == this)
            locations.ActiveFightSetup = null;
    }

    static bool FightPhase() =>
        Manager_GameState.Instance.CurrentGameState == GameState.Fight || Manager_Fight.Instance.IsTownFight();

    void RunSetup(bool show)
    {
        // A newer setup replaces one still waiting, so a quick leave and return never ends hidden.
        m_setupRoutine?.Stop();
        m_setupRoutine = StartRoutine(SetupRoutine(show));
    }

    IEnumerator<Wait?> SetupRoutine(bool show)
    {
        yield return Wait.Seconds(0.1f);
        // A game without a camera (a test takes it away) has nothing moving.
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;

        foreach (var movement in WildernessMovements)
            if (!movement.ObjectToFollow.IsDestroyed) Game.Scene.Destroy(movement.ObjectToFollow);
        WildernessMovements.Clear();

        foreach (var treasure in Treasures) treasure.Setup();
        foreach (var powerUp in PowerUps) powerUp.Setup();

        NPCDropZone.Position = DropZoneStartPosition;
        NPCDropZone.Rotation = DropZoneStartRotation;

        Structure?.SetActive(show);
        Collision?.SetActive(show);
        if (show) PhysicsWorld.For(Game).SyncTransforms();
    }

    // ---- Treasures ----

    /// <summary>After the saved game is read: which treasures have been collected on earlier visits.</summary>
    public void SetupFightSave()
    {
        if (WildernessSaveID is not { ID.Length: > 0 } saveId) return;
        var saving = Manager_Saving.Instance;
        TreasureIndexSave = new TreasureSaveSetting();
        foreach (var entry in saving.MiscData.SaveContent)
            if (entry.ID == saveId.ID && TreasureSaveSetting.FromJson(entry.SaveValue) is { } record)
                TreasureIndexSave = record;
        for (int i = 0; i < Treasures.Count; i++)
            Treasures[i].Collected = GetTreasureSaveState(i) == 1;
    }

    /// <summary>The saved state of treasure <paramref name="treasureIndex"/>: 0 or 1 for the first twelve, −1 past them.</summary>
    public int GetTreasureSaveState(int treasureIndex) => TreasureIndexSave.Get(treasureIndex);

    /// <summary>
    /// Records a collection: tells the listeners first (the fight may be won here), then saves which of the
    /// first twelve treasures are collected under the location's save key.
    /// </summary>
    public void SaveTreasureProgress()
    {
        OnTreasureFound();
        for (int i = 0; i < Treasures.Count && i < SavedTreasureCount; i++)
            TreasureIndexSave.Set(i, Treasures[i].Collected ? 1 : 0);
        if (WildernessSaveID is not { ID.Length: > 0 } saveId)
        {
            Log.Warning($"Fight location {LocationName} has treasures but no save key; its treasure state is not saved.");
            return;
        }
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(saveId.ID, TreasureIndexSave.ToJson(), saving.MiscData);
    }

    /// <summary>How many of the location's treasures are still to be found.</summary>
    public int TreasuresLeft() => Treasures.Count(t => !t.Collected);

    /// <summary>
    /// Whether a treasure hunt here can still be won by finding treasure. When every treasure was found
    /// before (on an earlier visit, or by a cowboy standing on one while being placed), finding can never end
    /// the fight; the fight flow then wins it when no bandit is left, as any other fight.
    /// </summary>
    public bool HasTreasuresToFind() => TreasuresLeft() > 0;

    /// <summary>The uncollected treasures' contents, in list order (the wilderness rewards still to win).</summary>
    public List<InventorySettings> GetTreasureRewards() =>
        Treasures.Where(t => !t.Collected && t.Treasure != null).Select(t => new InventorySettings(t.Treasure!.Item, t.Treasure.Amount)).ToList();

    // ---- The wilderness formation ----

    /// <summary>
    /// Gives a player cowboy of a wilderness fight its place in the formation: an empty point named after the
    /// cowboy's object with "_Follow", hung below the drop zone at <paramref name="followObjectPos"/>, so
    /// that moving or turning the drop zone carries the whole formation.
    /// </summary>
    public SceneObject AddWildernessMovement(GameBehaviour movement, Vector3 followObjectPos)
    {
        var name = (movement.SceneObject?.Name ?? movement.GetType().Name) + "_Follow";
        var point = Game.Scene.Create(name, NPCDropZone);
        point.Position = followObjectPos;
        WildernessMovements.Add(new WildernessMovementSetting(movement, point));
        return point;
    }

    /// <summary>The mean body position of the living cowboys of <paramref name="playerCowboys"/>; the drop zone's when none lives.</summary>
    public Vector3 WildernessMovementFromPosition(IReadOnlyList<IFightCowboy> playerCowboys)
    {
        var sum = Vector3.Zero;
        int alive = 0;
        foreach (var cowboy in playerCowboys)
        {
            if (cowboy.CurrentHealth <= 0) continue;
            sum += cowboy.BodyForwardPosition;
            alive++;
        }
        return alive > 0 ? sum / alive : NPCDropZone.Position;
    }

    /// <summary>
    /// The wilderness move order: the formation goes to <paramref name="point"/>, turned to face the way from
    /// where the cowboys stand now toward it, keeping its shape.
    /// </summary>
    public void MoveTo(Vector3 point, IReadOnlyList<IFightCowboy> playerCowboys)
    {
        var from = WildernessMovementFromPosition(playerCowboys);
        NPCDropZone.Position = point;
        var flat = new Vector3(point.X - from.X, 0, point.Z - from.Z);
        if (flat.LengthSquared() > 1e-6f) NPCDropZone.Rotation = Look.Rotation(flat);
    }

    public override string ToString() => LocationName;
}
