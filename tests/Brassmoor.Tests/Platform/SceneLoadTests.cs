namespace Brassmoor.Tests.Platform;

public class SceneLoadTests
{
    /// <summary>The splash screen waits for the held progress: every count of steps must reach it exactly, and never before the last.</summary>
    [Fact]
    public void TheProgressReachesItsHeldShareExactlyWithTheLastStep()
    {
        for (int n = 1; n <= 200; n++)
        {
            var load = new SceneLoad(Enumerable.Range(0, n).Select(i => ("step " + i, (Action)(() => { }))), () => { });
            float last = -1;
            for (int i = 0; i < n; i++)
            {
                Assert.True(load.Progress < SceneLoad.HeldProgress, $"{n} steps: held at {i}");
                Assert.True(load.Progress > last);
                last = load.Progress;
                load.Step();
            }
            Assert.Equal(SceneLoad.HeldProgress, load.Progress);
            load.Activate();
            Assert.Equal(1f, load.Progress);
        }
    }
}
