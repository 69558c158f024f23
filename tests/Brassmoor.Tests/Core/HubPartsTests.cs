namespace Brassmoor.Tests.Core;

/// <summary>The hub's one list of managers and screens, and what asking for a missing one says.</summary>
public class HubPartsTests
{
    static bool DerivesFromSingleton(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Singleton<>)) return true;
        return false;
    }

    static List<Type> ListedSingletons() =>
        HubScene.Parts.Select(p => p.Type).Where(t => typeof(ISingleton).IsAssignableFrom(t)).ToList();

    [Fact]
    public void EverySingletonClassOfTheGameIsMadeByExactlyOneStepOfTheHub()
    {
        var classes = typeof(HubScene).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && DerivesFromSingleton(t))
            .Select(t => t.Name).Order();
        // A class missing from the list, or listed twice, shows as the difference.
        Assert.Equal(classes, ListedSingletons().Select(t => t.Name).Order());
    }

    [Fact]
    public void TheHubMakesItsPartsInTheListedOrderEventHubFirstStateMachineLast()
    {
        var t = new TestGame();
        var behaviours = t.Game.Behaviours;
        Assert.Equal(ListedSingletons(), behaviours.Where(b => b is ISingleton).Select(b => b.GetType()));

        // The parts that are not singletons (the starting gift, the camp's fire) take their places too.
        var places = HubScene.Parts.Select(p => behaviours.ToList().FindIndex(b => b.GetType() == p.Type)).ToList();
        Assert.DoesNotContain(-1, places);
        Assert.Equal(places.Order(), places);

        Assert.Equal(typeof(Manager_GameEvents), HubScene.Parts[0].Type);
        Assert.Equal(typeof(Manager_GameState), HubScene.Parts[^1].Type);
    }

    [Fact]
    public void AskingForAMissingSingletonIsAnErrorNamingItsClassAndTheGame()
    {
        var game = new Game(GameServices.InMemory(), seed: 77);
        PhysicsWorld.For(game);
        var missing = Assert.Throws<InvalidOperationException>(() => Manager_Saloon.Instance);
        Assert.Contains("Manager_Saloon", missing.Message);
        Assert.Contains("seed 77", missing.Message);
        Assert.Contains("PhysicsWorld", missing.Message); // what the game does hold
        Assert.Null(Manager_Saloon.InstanceOrNull);

        PhysicsWorld.Instance.Destroy();
        Assert.Contains("PhysicsWorld does not exist", Assert.Throws<InvalidOperationException>(() => PhysicsWorld.Instance).Message);

        // A thread of its own has no game at all.
        Exception? asked = null;
        var elsewhere = new Thread(() =>
        {
            try { _ = Manager_GameState.Instance; }
            catch (Exception e) { asked = e; }
        });
        elsewhere.UnsafeStart(); // without the test's context, and so without its current game
        elsewhere.Join();
        var none = Assert.IsType<InvalidOperationException>(asked);
        Assert.Contains("Manager_GameState", none.Message);
        Assert.Contains("no game current", none.Message);
    }
}
