using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brassmoor.Save;

/// <summary>
/// The player's progress: five save groups of text entries, read once after login from the player's
/// read-only data on the back-end and written back whole, group by group, one second after the last
/// change. Also keeps the server time that every timer of the game reads.
/// </summary>
public sealed class Manager_Saving : Singleton<Manager_Saving>
{
    /// <summary>One entry of a save group.</summary>
    public sealed class SaveProperties
    {
        public string ID { get; set; } = "";
        public string SaveValue { get; set; } = "";
    }

    /// <summary>A save group: its entries in insertion order and whether it changed since its last write.</summary>
    public sealed class SaveSettings
    {
        public List<SaveProperties> SaveContent { get; set; } = new();
        public bool CatalogHaveUnsavedChanges { get; set; }

        // Bookkeeping of the writes, never sent.
        internal int Version;
        internal bool WriteInFlight;
        internal bool WriteWanted;

        /// <summary>The text read for this group could not be understood; it was kept aside.</summary>
        public bool Damaged { get; internal set; }

        public string? Get(string id) => SaveContent.FirstOrDefault(p => p.ID == id)?.SaveValue;
    }

    /// <summary>A group with its back-end data key, write function and parameter property.</summary>
    sealed record GroupInfo(string Key, string Function, string Property, Func<Manager_Saving, SaveSettings> Get, Action<Manager_Saving, SaveSettings> Set);

    // The order in which groups are read and written.
    static readonly GroupInfo[] s_groups =
    {
        new("InventoryData", "updateReadOnlyInventoryData", "inventoryData", m => m.InventoryData, (m, g) => m.InventoryData = g),
        new("SignalData", "updateReadOnlySignalData", "signalData", m => m.SignalData, (m, g) => m.SignalData = g),
        new("PlayerData", "updateReadOnlyPlayerData", "playerData", m => m.PlayerData, (m, g) => m.PlayerData = g),
        new("MiscData", "updateReadOnlyMiscData", "miscData", m => m.MiscData, (m, g) => m.MiscData = g),
        new("CowboyData", "updateReadOnlyCowboyData", "cowboyData", m => m.CowboyData, (m, g) => m.CowboyData = g),
    };

    static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public SaveSettings PlayerData { get; private set; } = new();
    public SaveSettings SignalData { get; private set; } = new();
    public SaveSettings InventoryData { get; private set; } = new();
    public SaveSettings MiscData { get; private set; } = new();
    public SaveSettings CowboyData { get; private set; } = new();

    /// <summary>Called once the groups have been read after a login (at once in the developer start).</summary>
    public event Action OnFetchSaveDataComplete = delegate { };

    float m_readOnlySaveTimer;
    readonly float m_readOnlySaveTime = 1.0f;
    bool m_canSaveReadOnly;

    /// <summary>The back-end's time as last fetched; it does not advance between fetches.</summary>
    public DateTime TimeNow { get; private set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    bool DeveloperStart => Manager_GameState.InstanceOrNull?.OverrideGameState == true;

    protected override void Start()
    {
        Events.GameStateEvents.OnLoginSuccess += GetPlayerData;
        Events.MiscEvents.OnTimeUpdate += SetNowTime;
        if (DeveloperStart) OnFetchSaveDataComplete();
    }

    // ---- Entries ----

    /// <summary>Sets an entry: replaces the value of the first entry with that key in place, or appends one.</summary>
    public void AddSaveData(string newID, string newSaveValue, SaveSettings save)
    {
        if (DeveloperStart) return;
        var entry = save.SaveContent.FirstOrDefault(p => p.ID == newID);
        if (entry != null) entry.SaveValue = newSaveValue;
        else save.SaveContent.Add(new SaveProperties { ID = newID, SaveValue = newSaveValue });
        Changed(save);
    }

    /// <summary>Removes the first entry with that key; the group is marked and a write armed either way.</summary>
    public void RemoveSaveData(string newID, SaveSettings save)
    {
        int at = save.SaveContent.FindIndex(p => p.ID == newID);
        if (at >= 0) save.SaveContent.RemoveAt(at);
        Changed(save);
    }

    /// <summary>Removes the first entry whose key begins with <paramref name="ID"/>, and arms a write.</summary>
    public void RemoveStartWithIDSaveData(string ID, SaveSettings save)
    {
        int at = save.SaveContent.FindIndex(p => p.ID.StartsWith(ID, StringComparison.Ordinal));
        if (at >= 0)
        {
            save.SaveContent.RemoveAt(at);
            // A removal must reach the back-end even when nothing is added after it.
            Changed(save);
        }
        else ArmWrite();
    }

    void Changed(SaveSettings save)
    {
        ArmWrite();
        save.Version++;
        save.CatalogHaveUnsavedChanges = true;
    }

    void ArmWrite()
    {
        m_canSaveReadOnly = true;
        m_readOnlySaveTimer = m_readOnlySaveTime;
    }

    // ---- Writing ----

    protected override void Update()
    {
        if (DeveloperStart || Manager_GameState.InstanceOrNull?.CurrentGameState is null or GameState.MainMenu) return;
        if (m_readOnlySaveTimer <= 0 && m_canSaveReadOnly)
        {
            UpdateReadOnlyData();
            m_canSaveReadOnly = false;
        }
        else if (m_readOnlySaveTimer > 0)
            m_readOnlySaveTimer -= DeltaTime;
    }

    /// <summary>Writes every group that changed. A group whose earlier write is still unanswered goes out once that answer is in.</summary>
    public void UpdateReadOnlyData()
    {
        foreach (var group in s_groups)
        {
            var save = group.Get(this);
            if (!save.CatalogHaveUnsavedChanges) continue;
            // A damaged group is never replaced on the back-end by an empty one.
            if (save.Damaged && save.SaveContent.Count == 0) continue;
            if (save.WriteInFlight) { save.WriteWanted = true; continue; }
            Send(group, save);
        }
    }

    void Send(GroupInfo group, SaveSettings save)
    {
        int version = save.Version;
        string text = Serialize(save);
        save.WriteInFlight = true;
        save.WriteWanted = false;
        var parameters = new JsonObject { [group.Property] = text };
        Game.Backend.ExecuteFunction(group.Function, parameters,
            () =>
            {
                save.WriteInFlight = false;
                if (save.Version == version) save.CatalogHaveUnsavedChanges = false;
                if (group.Key == "InventoryData") Events.GameStateEvents.InventoryUpdatedSuccessful(true);
                SendWanted(group, save);
            },
            error =>
            {
                save.WriteInFlight = false;
                Log.Error($"Writing {group.Key} failed: {error.Report}");
                if (group.Key == "InventoryData") Events.GameStateEvents.InventoryUpdatedSuccessful(false);
                SendWanted(group, save);
            });
    }

    void SendWanted(GroupInfo group, SaveSettings save)
    {
        // The group belongs to this store still (a later login may have replaced it).
        if (save.WriteWanted && group.Get(this) == save && save.CatalogHaveUnsavedChanges) Send(group, save);
        else save.WriteWanted = false;
    }

    // ---- Reading ----

    /// <summary>Reads the player's five groups from the back-end (after a login).</summary>
    public void GetPlayerData()
    {
        var playerId = Manager_GameState.Instance.UserPlayfabID;
        Game.Backend.GetUserReadOnlyData(playerId, data =>
        {
            foreach (var group in s_groups)
            {
                if (!data.TryGetValue(group.Key, out var record)) continue;
                if (TryParse(record.Value, out var parsed)) group.Set(this, parsed);
                else group.Set(this, KeepDamaged(group.Key, record.Value));
            }
            OnFetchSaveDataComplete();
            Events.MiscEvents.GameLoadFinish();
            GetNowTime();
        },
        error =>
        {
            Log.Error($"Reading the saved game failed: {error.Report}");
            Events.MiscEvents.GameLoadFinish();
        });
    }

    SaveSettings KeepDamaged(string key, string text)
    {
        string where;
        try { where = Game.Services.SaveArchive.Keep(key, text); }
        catch (IOException e) { where = $"nowhere ({e.Message})"; }
        Log.Error($"The saved {key} could not be read; it was kept as {where} and is not overwritten.");
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
            "BadThumbnail", "Save damaged",
            "Part of your saved game could not be read. It was kept aside and nothing was overwritten.",
            Rgba.Hex("#A7A7A7")));
        return new SaveSettings { Damaged = true };
    }

    // ---- Server time ----

    public void GetNowTime()
    {
        Events.MiscEvents.GameLoadStart();
        Game.Backend.GetTime(SetNowTime, error =>
        {
            Log.Error($"Reading the server time failed: {error.Report}");
            Events.MiscEvents.GameLoadFinish();
        });
    }

    public void SetNowTime(ServerTimeResult time)
    {
        TimeNow = time.Time;
        Events.MiscEvents.TimeUpdateComplete();
        Events.MiscEvents.GameLoadFinish();
    }

    // ---- Wire form ----

    /// <summary>The group as compact JSON: {"SaveContent":[{"ID":…,"SaveValue":…}],"CatalogHaveUnsavedChanges":true}.</summary>
    public static string Serialize(SaveSettings save)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("SaveContent");
            foreach (var entry in save.SaveContent)
            {
                w.WriteStartObject();
                w.WriteString("ID", entry.ID);
                w.WriteString("SaveValue", entry.SaveValue);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteBoolean("CatalogHaveUnsavedChanges", save.CatalogHaveUnsavedChanges);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a group text. Missing fields keep their defaults and unknown ones are ignored; a text that is
    /// not JSON, or not a group, gives false.
    /// </summary>
    public static bool TryParse(string text, out SaveSettings save)
    {
        save = new SaveSettings();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (root.TryGetProperty("SaveContent", out var content))
            {
                if (content.ValueKind != JsonValueKind.Array) return false;
                foreach (var item in content.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Object) return false;
                    save.SaveContent.Add(new SaveProperties { ID = TextOf(item, "ID"), SaveValue = TextOf(item, "SaveValue") });
                }
            }
            if (root.TryGetProperty("CatalogHaveUnsavedChanges", out var flag))
                save.CatalogHaveUnsavedChanges = flag.ValueKind == JsonValueKind.True;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static string TextOf(JsonElement item, string name) =>
        !item.TryGetProperty(name, out var v) ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : v.ValueKind == JsonValueKind.Null ? ""
        : v.GetRawText();
}
