using System.Reflection;
using System.Text.Json.Nodes;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;

namespace Brassmoor.Tests.Gang;

/// <summary>
/// A player made on a data folder's own back-end, as the shops' scripts find him: an account "trader"
/// (password "sixguns") with a gang name, one cowboy wearing a rare Peacemaker, another rare Peacemaker
/// spare, and gold, diamonds and vouchers to spend, at the campaign's fourth zone.
/// </summary>
public sealed class ShopPlayer
{
    public const string UserName = "trader";
    public const string Password = "sixguns";
    public const int Gold = 500, Diamonds = 400, Vouchers = 50;
    public const string Revolver = "925c";   // the rare Peacemaker

    static readonly MethodInfo s_drain = typeof(MainThreadDispatcher).GetMethod("Drain", BindingFlags.NonPublic | BindingFlags.Instance)!;

    ShopPlayer(string dataDir, string playerId)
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

    /// <summary>Registers the player on the folder's back-end and stores his saved game there.</summary>
    public static ShopPlayer Prepare(string dataDir)
    {
        var dispatcher = new MainThreadDispatcher();
        using var client = EmbeddedBackendClient.Open(dataDir, dispatcher);
        var login = Wait<LoginResult>(dispatcher, (ok, err) => client.Register("trader@brassmoor.test", UserName, Password, ok, err));
        Wait<string>(dispatcher, (ok, err) => client.UpdateDisplayName("Trail Dust", ok, err));
        var cowboy = new AI_Character.CharacterInfoSetup
        {
            CharacterID = "7a01",
            CharacterName = "Jeb",
            CharacterTitle = "the Quick",
            ID_EquippedWeapon = Revolver,
            CharacterLevel = 12,
        };
        var groups = new JsonObject
        {
            ["playerData"] = Group(("Zone", "3"), ("Tents", "2")),
            ["cowboyData"] = Group(("Cowboy_" + cowboy.CharacterID, cowboy.ToJson())),
            // The prompt asking for a rating at the fourth zone has been seen.
            ["signalData"] = Group(("3c9e", "1")),
            ["inventoryData"] = Group(("50ff", Gold.ToString()), ("a92f", Diamonds.ToString()), ("6fe7", Vouchers.ToString()), (Revolver, "1")),
        };
        Wait<object>(dispatcher, (ok, err) => client.ExecuteFunction(SaveGroupWire.UpdateAllFunction, groups, () => ok(new object()), err));
        return new ShopPlayer(dataDir, login.PlayFabId);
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
