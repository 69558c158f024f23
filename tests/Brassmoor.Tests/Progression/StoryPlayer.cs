using System.Reflection;
using System.Text.Json.Nodes;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests.Progression;

/// <summary>
/// A player made on a data folder's own back-end, as the story's script finds him: an account "teller"
/// (password "sixguns") with a gang name and four cowboys, trained and armed with ascended revolvers, at the campaign's eighth zone, where the
/// story opens.
/// </summary>
public sealed class StoryPlayer
{
    public const string UserName = "teller";
    public const string Password = "sixguns";
    public const string Revolver = "4f50";   // the ascended Peacemaker

    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)!;

    StoryPlayer(string dataDir, string playerId)
    {
        DataDir = dataDir;
        PlayerId = playerId;
    }

    public string DataDir { get; }
    public string PlayerId { get; }

    static T Wait<T>(MainThreadDispatcher dispatcher, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        T? result = null;
        BackendError? error = null;
        send(r => result = r, e => error = e);
        var until = Environment.TickCount64 + 20_000;
        while (result == null && error == null)
        {
            s_drain.Invoke(dispatcher, [new GameLog()]);
            if (Environment.TickCount64 > until) throw new TimeoutException("the back-end did not answer");
            Thread.Sleep(1);
        }
        if (error != null) throw new InvalidOperationException("the back-end refused: " + error.Message);
        return result!;
    }

    static string Group(params (string Id, string Value)[] entries)
    {
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        return Manager_Saving.Serialize(settings);
    }

    static AI_Character.CharacterInfoSetup Cowboy(string id, string name, string title) => new()
    {
        CharacterID = id,
        CharacterName = name,
        CharacterTitle = title,
        ID_EquippedWeapon = Revolver,
        CharacterLevel = 60,
        HealthLevel = 80,
        DamageLevel = 80,
        RangeLevel = 40,
        AimLevel = 60,
        ReloadTimeLevel = 60,
    };

    /// <summary>Registers the player on the folder's back-end and stores his saved game there, with <paramref name="chapter"/> chapters won.</summary>
    public static StoryPlayer Prepare(string dataDir, int chapter = 0)
    {
        var dispatcher = new MainThreadDispatcher();
        using var client = EmbeddedBackendClient.Open(dataDir, dispatcher);
        var login = Wait<LoginResult>(dispatcher, (ok, err) => client.Register("teller@brassmoor.test", UserName, Password, ok, err));
        Wait<string>(dispatcher, (ok, err) => client.UpdateDisplayName("Dust Devils", ok, err));
        var gang = new[] { Cowboy("7a01", "Jeb", "the Quick"), Cowboy("7a02", "Sam", "the Steady"), Cowboy("7a03", "Eli", "the Tall"), Cowboy("7a04", "Wes", "the Lucky") };
        var groups = new JsonObject
        {
            ["playerData"] = Group(("Zone", "7"), ("Tents", "4"), ("StoryChapter", chapter.ToString())),
            ["cowboyData"] = Group(gang.Select(c => ("Cowboy_" + c.CharacterID, c.ToJson())).ToArray()),
            // Long past the sheriff's welcome and the prompt asking for a rating at the fourth zone.
            ["signalData"] = Group(("e2c7", "1"), ("3c9e", "1")),
            ["inventoryData"] = Group(("50ff", "500"), ("a92f", "50"), ("6fe7", "10"), ("a28c", "20")),
        };
        Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(SaveGroupWire.UpdateAllFunction, groups, () => ok(new object()), err));
        return new StoryPlayer(dataDir, login.PlayFabId);
    }

    /// <summary>The player's stored group, read back from the folder's back-end.</summary>
    public Manager_Saving.SaveSettings Stored(string group)
    {
        var store = SqliteBackendStore.Open(Path.Combine(DataDir, EmbeddedBackendClient.DatabaseFileName));
        try
        {
            var data = store.ReadDataAsync(PlayerId, group).GetAwaiter().GetResult();
            return data.TryGetValue(group, out var text) && Manager_Saving.TryParse(text, out var read) ? read : new Manager_Saving.SaveSettings();
        }
        finally
        {
            store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
