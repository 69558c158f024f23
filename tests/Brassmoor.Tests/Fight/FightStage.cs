namespace Brassmoor.Tests.Fight;

/// <summary>A headless hub with every fight location built, and shortcuts to enter and leave a location's fight.</summary>
internal sealed class FightStage
{
    public const string Device = "device-1";

    public FightStage(int seed = 1)
    {
        Test = new TestGame(seed: seed);
        Test.Frame();
        Manager_FightLocations.Build(Test.Game);
        Test.Frame();
    }

    public TestGame Test { get; }
    public Game Game => Test.Game;
    public Manager_FightLocations Locations => Manager_FightLocations.Instance;
    public PhysicsWorld Physics => PhysicsWorld.For(Game);

    public Global_FightSetup Location(string name) =>
        Locations.Named(name) ?? throw new InvalidOperationException($"No location called {name}.");

    /// <summary>Enters the fight state with <paramref name="location"/> active and runs until its set shows.</summary>
    public void EnterFight(Global_FightSetup location)
    {
        Test.States.SetGameState(GameState.Fight);
        location.SetFightStructure();
        Assert.True(Test.Host.RunUntil(() => location.Structure!.ActiveSelf, 3f), "the location's set never showed");
    }

    /// <summary>Leaves for the camp and runs until the camera has arrived and the set is gone.</summary>
    public void LeaveFor(GameState state, Global_FightSetup location)
    {
        Test.States.SetGameState(state);
        Assert.True(Test.Host.RunUntil(() => !location.Structure!.ActiveSelf && !Player_Camera.Instance.CameraMoving, 8f), "the location's set never hid");
    }

    /// <summary>Puts a save group on an account, as an earlier run would have left it.</summary>
    public void Seed(string playerId, string group, params (string Id, string Value)[] entries)
    {
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        Test.Backend.SetStoredData(playerId, group, Manager_Saving.Serialize(settings));
    }
}
