using Brassmoor.Platform.Backend;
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

        // Bookkeeping of the writes, never sent: counts the changes, so an answer knows whether the text it
        // carried is still the newest.
        internal int Version;

        /// <summary>The text read for this group could not be understood whole; it was kept aside and what stood before the damage was read.</summary>
        public bool Damaged { get; internal set; }

        public string? Get(string id) => SaveContent.FirstOrDefault(p => p.ID == id)?.SaveValue;
    }

    /// <summary>A group with its back-end data key, write function and parameter property.</summary>
    sealed record GroupInfo(SaveGroupWire.Group Wire, Func<Manager_Saving, SaveSettings> Get, Action<Manager_Saving, SaveSettings> Set, string Said)
    {
        public string Key => Wire.Key;
    }

    // The order in which groups are read and written.
    static readonly GroupInfo[] s_groups =
    {
        new(SaveGroupWire.Groups[0], m => m.InventoryData, (m, g) => m.InventoryData = g, "possessions"),
        new(SaveGroupWire.Groups[1], m => m.SignalData, (m, g) => m.SignalData = g, "story marks"),
        new(SaveGroupWire.Groups[2], m => m.PlayerData, (m, g) => m.PlayerData = g, "progress"),
        new(SaveGroupWire.Groups[3], m => m.MiscData, (m, g) => m.MiscData = g, "town offers"),
        new(SaveGroupWire.Groups[4], m => m.CowboyData, (m, g) => m.CowboyData = g, "gang"),
    };

    static readonly JavaScriptEncoder s_encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    static readonly JsonWriterOptions s_writerOptions = new() { Encoder = s_encoder };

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

    // One write at a time carries every due group; a write asked for while one is out goes when it is answered.
    bool m_writeInFlight;
    bool m_writeWanted;

    // A reset of the whole saved game waiting for the write that is out to be answered.
    Action<string?>? m_resetWanted;

    // The prompt about a damaged save, while the player has not closed it: nothing is written until then.
    UI_ScreenPrompt.ScreenPromptInfoSetting? m_damagePrompt;

    // The game is closing: what is due has been sent, and the program waits for the answer.
    bool m_exiting;
    readonly HashSet<string> m_toldTooLarge = new();

    /// <summary>The back-end's time as last fetched; it does not advance between fetches.</summary>
    public DateTime TimeNow { get; private set; }

    /// <summary>A write is out and not yet answered.</summary>
    public bool WriteInFlight => m_writeInFlight;

    /// <summary>Why the last write failed, or null once one has succeeded.</summary>
    public string? LastWriteError { get; private set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    bool DeveloperStart => Manager_GameState.Instance.OverrideGameState;

    /// <summary>Saving happens only once the saved game has been read, outside the main menu and the developer start.</summary>
    bool SavingAllowed => !DeveloperStart && Manager_GameState.Instance.CurrentGameState != GameState.MainMenu;

    protected override void Start()
    {
        Events.GameStateEvents.OnLoginSuccess += GetPlayerData;
        Events.MiscEvents.OnTimeUpdate += SetNowTime;
        UI_ScreenPrompt.Instance.OnPromptClosed += PromptClosed;
        if (DeveloperStart) OnFetchSaveDataComplete();
    }

    // ---- Entries ----

    /// <summary>
    /// Sets an entry: replaces the value of the first entry with that key in place, or appends one. A change
    /// that would make the group larger than the back-end stores is not made (the player is told); false then.
    /// </summary>
    public bool AddSaveData(string newID, string newSaveValue, SaveSettings save)
    {
        if (DeveloperStart) return true;
        var entry = save.SaveContent.FirstOrDefault(p => p.ID == newID);
        // The same value again is no change: nothing to write.
        if (entry != null && entry.SaveValue == newSaveValue) return true;
        if (!Fits(save, entry, newID, newSaveValue)) return false;
        if (entry != null) entry.SaveValue = newSaveValue;
        else save.SaveContent.Add(new SaveProperties { ID = newID, SaveValue = newSaveValue });
        Changed(save);
        return true;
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
        save.Version++;
        save.CatalogHaveUnsavedChanges = true;
        ArmWrite();
    }

    void ArmWrite()
    {
        m_canSaveReadOnly = true;
        m_readOnlySaveTimer = m_readOnlySaveTime;
        // While the game closes there is no second of quiet to wait for: a change made during the closing's
        // frames goes at once (or right after the write already out), so the closing waits for it too.
        if (m_exiting && SavingAllowed) UpdateReadOnlyData();
    }

    // ---- The size a group may have ----

    /// <summary>Whether the group, with this entry set, stays within what the back-end stores. A change that shrinks it always fits.</summary>
    bool Fits(SaveSettings save, SaveProperties? entry, string id, string value)
    {
        int limit = Game.Backend.MaxGroupTextBytes;
        if (limit <= 0) return true;
        int growth = entry == null ? EntryBytes(id, value) + 1 : ValueBytes(value) - ValueBytes(entry.SaveValue);
        if (growth <= 0) return true;
        int size = TextBytes(save);
        if (size + growth <= limit) return true;
        var group = s_groups.First(g => g.Get(this) == save);
        Log.Error($"{group.Key} would grow to {size + growth} bytes, over the back-end's limit of {limit}; the change to {id} is not kept.");
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Save full",
            $"Your saved {group.Said} ({group.Key}) has reached the most the back-end keeps ({limit / 1024} KiB), so this change could not be saved. Sell or retire something to make room.",
            Palette.Common));
        return false;
    }

    /// <summary>The group's text length in UTF-8 bytes, exactly as <see cref="Serialize"/> writes it (with the flag set).</summary>
    public static int TextBytes(SaveSettings save)
    {
        // {"SaveContent":[...],"CatalogHaveUnsavedChanges":true}
        int size = "{\"SaveContent\":[],\"CatalogHaveUnsavedChanges\":true}".Length;
        for (int i = 0; i < save.SaveContent.Count; i++)
            size += EntryBytes(save.SaveContent[i].ID, save.SaveContent[i].SaveValue) + (i > 0 ? 1 : 0);
        return size;
    }

    // {"ID":"…","SaveValue":"…"}
    static int EntryBytes(string id, string value) => "{\"ID\":\"\",\"SaveValue\":\"\"}".Length + ValueBytes(id) + ValueBytes(value);

    static int ValueBytes(string text) => JsonEncodedText.Encode(text, s_encoder).EncodedUtf8Bytes.Length;

    // ---- Writing ----

    protected override void Update()
    {
        if (!SavingAllowed) return;
        if (m_damagePrompt != null && !UI_ScreenPrompt.Instance.CanvasScreenPrompt.ActiveSelf)
            // Another prompt took its place and was closed: the player has still to read about the damage.
            Events.MiscEvents.ScreenPrompt(m_damagePrompt);
        if (m_readOnlySaveTimer <= 0 && m_canSaveReadOnly)
        {
            UpdateReadOnlyData();
            m_canSaveReadOnly = false;
        }
        else if (m_readOnlySaveTimer > 0)
            m_readOnlySaveTimer -= DeltaTime;
    }

    /// <summary>
    /// Writes every group that changed, all in one request that the back-end stores whole or not at all, so
    /// no crash can keep half of what one action changed. While a write is out, the next one waits for its
    /// answer and then carries the newest texts.
    /// </summary>
    public void UpdateReadOnlyData()
    {
        if (m_damagePrompt != null) return;
        if (m_writeInFlight)
        {
            m_writeWanted = true;
            return;
        }
        m_writeWanted = false;
        var parameters = new JsonObject();
        var sent = new List<(GroupInfo Group, SaveSettings Save, int Version)>();
        int limit = Game.Backend.MaxGroupTextBytes;
        foreach (var group in s_groups)
        {
            var save = group.Get(this);
            if (!save.CatalogHaveUnsavedChanges) continue;
            string text = Serialize(save);
            int bytes = Encoding.UTF8.GetByteCount(text);
            if (limit > 0 && bytes > limit)
            {
                // Already too large when it was read (the limit was lowered): the back-end would refuse the
                // whole write, so this group waits until it is small enough again.
                TellTooLarge(group, $"it is {bytes} bytes, over the limit of {limit}");
                continue;
            }
            parameters[group.Wire.Property] = text;
            sent.Add((group, save, save.Version));
        }
        if (sent.Count == 0) return;
        m_writeInFlight = true;
        Game.Backend.ExecuteFunction(SaveGroupWire.UpdateAllFunction, parameters,
            () => Answered(sent, null),
            error => Answered(sent, error));
    }

    void Answered(List<(GroupInfo Group, SaveSettings Save, int Version)> sent, BackendError? error)
    {
        m_writeInFlight = false;
        bool inventory = false;
        foreach (var (group, save, version) in sent)
        {
            if (group.Key == "InventoryData") inventory = true;
            // A group replaced by a later login, or changed since its text was taken, stays marked.
            if (error == null && group.Get(this) == save && save.Version == version) save.CatalogHaveUnsavedChanges = false;
        }
        if (error == null)
        {
            LastWriteError = null;
            foreach (var (group, _, _) in sent) m_toldTooLarge.Remove(group.Key);
        }
        else
        {
            LastWriteError = error.Message;
            Log.Error($"Writing {string.Join(", ", sent.Select(s => s.Group.Key))} failed: {error.Report}");
            if (error.Code == BackendError.RequestTooLarge && sent.Count > 0)
                TellTooLarge(sent[0].Group, error.Message, sent.Select(s => s.Group).ToList());
        }
        if (inventory) Events.GameStateEvents.InventoryUpdatedSuccessful(error == null);
        if (m_resetWanted is { } reset)
        {
            // The reset goes before anything else, so no older text can land on top of it.
            m_resetWanted = null;
            SendReset(reset);
            return;
        }
        // A change made while this write was out goes now, with the newest texts. After a failure it waits
        // for the next change (or the closing of the game), so an unreachable back-end is not asked in a loop.
        if (m_writeWanted && (error == null || m_exiting)) UpdateReadOnlyData();
        else m_writeWanted = false;
    }

    void TellTooLarge(GroupInfo group, string why, List<GroupInfo>? all = null)
    {
        if (!m_toldTooLarge.Add(group.Key)) return;
        Log.Error($"The back-end will not store {group.Key}: {why}");
        string names = all is { Count: > 1 } ? string.Join(", ", all.Select(g => $"{g.Said} ({g.Key})")) : $"{group.Said} ({group.Key})";
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Save refused",
            $"The back-end refused to store your saved {names}: {why}. Your progress stays in the game while it runs; sell or retire something to make room.",
            Palette.Common));
    }

    // ---- Starting afresh ----

    /// <summary>
    /// Empties all five groups on the back-end in one write. Only once the back-end has stored it are the
    /// groups emptied here too and every manager restored from them, as after a login, and the game goes to
    /// the town; a refused write changes nothing. <paramref name="answered"/> gets null on success, else why
    /// it failed. A write already out is answered first; changes still waiting belong to the game that is reset.
    /// </summary>
    public void ResetAllSaveData(Action<string?> answered)
    {
        if (!SavingAllowed)
        {
            answered("saving is off");
            return;
        }
        if (m_writeInFlight)
        {
            m_resetWanted = answered;
            return;
        }
        SendReset(answered);
    }

    void SendReset(Action<string?> answered)
    {
        var parameters = new JsonObject();
        foreach (var group in s_groups) parameters[group.Wire.Property] = Serialize(new SaveSettings { CatalogHaveUnsavedChanges = true });
        m_writeInFlight = true;
        Events.MiscEvents.GameLoadStart();
        Game.Backend.ExecuteFunction(SaveGroupWire.UpdateAllFunction, parameters, () =>
        {
            m_writeInFlight = false;
            m_writeWanted = false;
            m_canSaveReadOnly = false;
            LastWriteError = null;
            m_toldTooLarge.Clear();
            foreach (var group in s_groups) group.Set(this, new SaveSettings());
            Log.Info("The saved game was reset");
            OnFetchSaveDataComplete();
            Events.MiscEvents.GameLoadFinish();
            GetNowTime();
            answered(null);
        }, error =>
        {
            m_writeInFlight = false;
            Log.Error($"Resetting the saved game failed: {error.Report}");
            Events.MiscEvents.GameLoadFinish();
            // What was waiting to be written still is, and goes with the next change.
            m_writeWanted = false;
            answered(error.Message);
        });
    }

    // ---- Closing the game ----

    /// <summary>
    /// The game is closing: writes at once whatever is due, without waiting for the second of quiet. The
    /// program then runs frames until <see cref="ExitSaveFinished"/> (a few seconds at most).
    /// </summary>
    public void BeginExitSave()
    {
        m_exiting = true;
        if (!SavingAllowed) return;
        if (m_damagePrompt != null)
        {
            LastWriteError = "the saved game was damaged and nothing was written before its message was closed";
            return;
        }
        if (s_groups.Any(g => g.Get(this).CatalogHaveUnsavedChanges) || m_writeInFlight)
        {
            LastWriteError = null;
            UpdateReadOnlyData();
        }
    }

    /// <summary>Nothing that was due at the closing is still on its way.</summary>
    public bool ExitSaveFinished => !m_writeInFlight && !m_writeWanted;

    /// <summary>After the closing's write: what is not saved, or null when everything is.</summary>
    public string? ExitSaveProblem()
    {
        if (!SavingAllowed && m_damagePrompt == null) return null;
        if (m_writeInFlight) return "the back-end did not answer in time";
        if (LastWriteError != null) return LastWriteError;
        var left = s_groups.Where(g => g.Get(this).CatalogHaveUnsavedChanges).Select(g => g.Key).ToList();
        return left.Count == 0 ? null : $"{string.Join(", ", left)} not written";
    }

    // ---- Reading ----

    /// <summary>Reads the player's five groups from the back-end (after a login).</summary>
    public void GetPlayerData()
    {
        var playerId = Manager_GameState.Instance.UserPlayfabID;
        Game.Backend.GetUserReadOnlyData(playerId, data =>
        {
            var damaged = new List<(GroupInfo Group, SaveSettings Salvaged, string Where)>();
            foreach (var group in s_groups)
            {
                if (!data.TryGetValue(group.Key, out var record)) continue;
                if (TryParse(record.Value, out var parsed)) group.Set(this, parsed);
                else
                {
                    var salvaged = Salvage(group.Key, record.Value, out var where);
                    group.Set(this, salvaged);
                    damaged.Add((group, salvaged, where));
                }
            }
            if (damaged.Count > 0) TellDamaged(damaged);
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

    /// <summary>
    /// A group text that cannot be read whole: kept aside in the data folder, and what stands before the
    /// damage is read. The group is marked, so the salvage replaces the damaged text on the back-end (which
    /// keeps that text aside too) once the player has read about it.
    /// </summary>
    SaveSettings Salvage(string key, string text, out string where)
    {
        try { where = Game.Services.SaveArchive.Keep(key, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = "";
            Log.Error($"The damaged {key} could not be kept in the data folder: {e.Message}");
        }
        var save = new SaveSettings { Damaged = true, CatalogHaveUnsavedChanges = true };
        save.SaveContent.AddRange(SaveGroupSalvage.Entries(text));
        Log.Error($"The saved {key} could not be read whole; {save.SaveContent.Count} entries were recovered and the text was kept as {(where.Length > 0 ? where : "nothing")}.");
        return save;
    }

    void TellDamaged(List<(GroupInfo Group, SaveSettings Salvaged, string Where)> damaged)
    {
        var text = new StringBuilder("Part of your saved game could not be read whole. ");
        foreach (var (group, salvaged, _) in damaged)
        {
            int n = salvaged.SaveContent.Count;
            text.Append($"Your {group.Said} ({group.Key}): {(n == 0 ? "nothing" : n == 1 ? "1 entry" : $"{n} entries")} recovered. ");
        }
        var places = damaged.Select(d => d.Where).Where(w => w.Length > 0).ToList();
        text.Append(places.Count switch
        {
            0 => "The damaged text stays on the back-end; it could not be copied into the data folder. ",
            1 => $"The damaged text is kept on the back-end and in {places[0]}. ",
            _ => $"The damaged texts are kept on the back-end and in {string.Join(", ", places)}. ",
        });
        text.Append("Nothing is replaced until you close this.");
        var prompt = new UI_ScreenPrompt.ScreenPromptInfoSetting("BadThumbnail", "Save damaged", text.ToString(), Palette.Common);
        m_damagePrompt = prompt;
        Events.MiscEvents.ScreenPrompt(prompt);
    }

    void PromptClosed(UI_ScreenPrompt.ScreenPromptInfoSetting closed)
    {
        if (m_damagePrompt == null || !ReferenceEquals(closed, m_damagePrompt)) return;
        m_damagePrompt = null;
        // The salvage goes out now, with whatever else changed while the player read.
        ArmWrite();
    }

    // ---- Server time ----

    public void GetNowTime() => AskServerTime(SetNowTime);

    /// <summary>
    /// Asks the back-end for its time behind the loading screen. The answer goes to <paramref name="answered"/>
    /// (whose announcing it with <c>TimeUpdate</c> sets the current time and releases the screen); a failure is
    /// logged and the screen released, and nothing else changes.
    /// </summary>
    public void AskServerTime(Action<ServerTimeResult> answered)
    {
        Events.MiscEvents.GameLoadStart();
        Game.Backend.GetTime(answered, error =>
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
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a string holding half of a surrogate pair.
            save = new SaveSettings();
            return false;
        }
    }

    static string TextOf(JsonElement item, string name) =>
        !item.TryGetProperty(name, out var v) ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : v.ValueKind == JsonValueKind.Null ? ""
        : v.GetRawText();
}
