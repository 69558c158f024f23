namespace Brassmoor.Tests.Platform;

/// <summary>
/// Every frame updates the behaviours that have an update of their own, in the order they were added, then the
/// fixed step's, then the late updates; a behaviour without a hook is dropped from that loop after its first frame.
/// </summary>
public class FrameHookTests
{
    class Quiet : GameBehaviour { }

    sealed class QuietTwin : GameBehaviour { }

    sealed class Ticker(List<string> log, string name) : GameBehaviour
    {
        protected override void Update() => log.Add(name);
    }

    // A class whose base has no update brings one of its own.
    sealed class LoudQuiet(List<string> log) : Quiet
    {
        protected override void Update() => log.Add("loud");
    }

    sealed class Stepper(List<string> log) : GameBehaviour
    {
        protected internal override bool InFixedStep => true;
        protected override void Update() => log.Add("step");
    }

    sealed class Closer(List<string> log) : GameBehaviour
    {
        protected override void LateUpdate() => log.Add("late");
    }

    [Fact]
    public void HooksRunInOrderAndClassesWithoutThemAreLeftOut()
    {
        var game = new Game(GameServices.InMemory(new ScriptedInput()), 1);
        var log = new List<string>();
        game.Add(new Quiet());
        game.Add(new Ticker(log, "a"));
        game.Add(new Closer(log));
        game.Add(new LoudQuiet(log));
        game.Add(new Stepper(log));
        game.Add(new QuietTwin());
        game.RunStartPass();
        Assert.Equal((true, true), GameBehaviour.FrameHooks(typeof(QuietTwin)));

        game.Frame(1f / 60);
        Assert.Equal(["a", "loud", "step", "late"], log);
        Assert.Equal((false, false), GameBehaviour.FrameHooks(typeof(Quiet)));
        Assert.Equal((false, false), GameBehaviour.FrameHooks(typeof(QuietTwin)));
        Assert.Equal((true, false), GameBehaviour.FrameHooks(typeof(LoudQuiet)));
        Assert.Equal((true, false), GameBehaviour.FrameHooks(typeof(Ticker)));
        Assert.Equal((false, true), GameBehaviour.FrameHooks(typeof(Closer)));

        // Later behaviours join at the end, whatever was dropped before them; a destroyed one is gone.
        log.Clear();
        game.Add(new Quiet());
        game.Add(new Ticker(log, "b"));
        var loud = game.Add(new LoudQuiet(log));
        game.Frame(1f / 60);
        game.Destroy(loud);
        game.Frame(1f / 60);
        Assert.Equal(["a", "loud", "b", "loud", "step", "late", "a", "loud", "b", "step", "late"], log);
    }
}
