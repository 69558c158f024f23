/*
 * Checks the rules that subscribers of the game's events rely on: handlers run in order of
 * subscription, a raise uses the handlers present when it began, and a raise made inside a handler
 * completes first. Most tests subscribe small actions that write names to a list and then compare
 * the list's order. The remaining ones cover the hub itself: a single living instance, its full
 * set of events objects, and silence towards destroyed components.
 */
namespace Brassmoor.Tests.Core;

public class EventHubTests
{
    [Fact]
    public void HandlersRunInSubscriptionOrderAndTwiceWhenSubscribedTwice()
    {
        var t = new TestGame();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        var fight = t.Events.FightEvents;
        fight.OnPlayerWin += a;
        fight.OnPlayerWin += b;
        fight.OnPlayerWin += a;
        fight.PlayerWin();
        Assert.Equal(new[] { "a", "b", "a" }, calls);

        calls.Clear();
        fight.OnPlayerWin -= a; // the last occurrence goes
        fight.PlayerWin();
        // Removing the first a instead would leave b before a, so this order tells the two cases
        // apart.
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void RaiseWithNoSubscriberDoesNothing()
    {
        var t = new TestGame();
        t.Events.ApplicationEvents.Quit();
        t.Events.StableEvents.NewHorseAdded(null!);
        // Passing takes two things: no exception escapes from the raises, and no error line stands
        // in the log.
        Assert.DoesNotContain(t.Game.Log.Lines, l => l.Level == GameLog.Level.Error);
    }

    [Fact]
    public void ChangesDuringARaiseTakeEffectFromTheNextRaise()
    {
        var t = new TestGame();
        var misc = t.Events.MiscEvents;
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action removed = () => calls.Add("removed");
        Action first = () =>
        {
            calls.Add("first");
            misc.OnTimeUpdateComplete += late;
            misc.OnTimeUpdateComplete -= removed;
        };
        misc.OnTimeUpdateComplete += first;
        misc.OnTimeUpdateComplete += removed;

        misc.TimeUpdateComplete();
        // The removed handler still runs once and the late one does not yet, because the raise
        // goes through the handlers it started with.
        Assert.Equal(new[] { "first", "removed" }, calls);

        calls.Clear();
        // Without this, the first handler would run again and subscribe the late one a second
        // time.
        misc.OnTimeUpdateComplete -= first;
        misc.TimeUpdateComplete();
        Assert.Equal(new[] { "late" }, calls);
    }

    [Fact]
    public void AnEventRaisedByAHandlerIsHandledBeforeTheOuterRaiseGoesOn()
    {
        var calls = new List<string>();
        // An events object of its own: the hub's camp events have the camp's handlers on them.
        var camp = new Events_Camp();
        // The inner raise is a direct call, so its handlers finish before this one returns. If
        // events were queued, paid-2 would come before finished.
        camp.OnNewTentIsPayedFor += () => { calls.Add("paid"); camp.NewTentIsFinished(); };
        camp.OnNewTentIsPayedFor += () => calls.Add("paid-2");
        camp.OnNewTentIsFinished += () => calls.Add("finished");
        camp.NewTentIsPayedFor();
        Assert.Equal(new[] { "paid", "finished", "paid-2" }, calls);
    }

    [Fact]
    public void ASecondInstanceOfAManagerDestroysItselfAndLeavesTheFirst()
    {
        var t = new TestGame();
        var first = Manager_GameEvents.Instance;
        var fightEvents = first.FightEvents;
        // Add still hands back the object although it has destroyed itself, which lets the test
        // look at what is left of it.
        var second = t.Game.Add(new Manager_GameEvents());
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Manager_GameEvents.Instance);
        // Subscriptions hang on the events objects, so the first hub must keep the same ones; a
        // replacement would silently lose its listeners.
        Assert.Same(fightEvents, Manager_GameEvents.Instance.FightEvents);
        Assert.Null(second.FightEvents); // never woken
    }

    [Fact]
    public void ADestroyedSceneObjectNoLongerHearsTheHub()
    {
        var t = new TestGame();
        var structure = t.Game.Scene.Create("Crate");
        structure.SetActive(false);
        // Instant activation makes the check sharp: a component still listening would show the
        // structure during the state change itself, with no frame needed.
        var shown = structure.AddComponent(new Global_GameStateStructure(structure, GameState.Town) { InstantActivation = true });
        t.Frame();
        t.Game.Scene.Destroy(structure);
        Assert.True(shown.IsDestroyed);
        t.States.SetGameState(GameState.Town);
        Assert.False(structure.ActiveSelf);
    }

    [Fact]
    public void EveryEventsObjectExistsAfterTheHubIsBuilt()
    {
        var t = new TestGame();
        var hub = t.Events;
        // The objects are found by the name of their type, so a new one is checked without being
        // listed here. The count keeps an empty match from passing and has to be raised when an
        // events object is added.
        var objects = typeof(Manager_GameEvents).GetProperties().Where(p => p.PropertyType.Name.StartsWith("Events_")).ToList();
        Assert.Equal(14, objects.Count);
        Assert.All(objects, p => Assert.NotNull(p.GetValue(hub)));
    }
}
