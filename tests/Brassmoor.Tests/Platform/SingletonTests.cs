namespace Brassmoor.Tests.Platform;

public class SingletonTests
{
    sealed class Ledger : Singleton<Ledger> { }

    /// <summary>
    /// Each game finds its own instance however often the current game changes, none once it is destroyed,
    /// and a new one made after that in its place.
    /// </summary>
    [Fact]
    public void EachGameFindsItsOwnInstanceAndNoneOnceItIsDestroyed()
    {
        var a = new Game(GameServices.InMemory(), seed: 1);
        a.MakeCurrent();
        var inA = a.Add(new Ledger());
        var b = new Game(GameServices.InMemory(), seed: 2);
        b.MakeCurrent();
        Assert.Null(Ledger.InstanceOrNull);
        var inB = b.Add(new Ledger());
        for (int i = 0; i < 3; i++)
        {
            a.MakeCurrent();
            Assert.Same(inA, Ledger.Instance);
            b.MakeCurrent();
            Assert.Same(inB, Ledger.Instance);
        }
        inB.Destroy();
        Assert.Null(Ledger.InstanceOrNull);
        var again = b.Add(new Ledger());
        Assert.Same(again, Ledger.Instance);
        a.MakeCurrent();
        Assert.Same(inA, Ledger.Instance);
    }
}
