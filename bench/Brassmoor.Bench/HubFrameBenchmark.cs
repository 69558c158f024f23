using BenchmarkDotNet.Attributes;

namespace Brassmoor.Bench;

/// <summary>One headless frame of the hub with every manager and screen present, standing in the town.</summary>
[MemoryDiagnoser]
public class HubFrameBenchmark
{
    GameHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var services = GameServices.InMemory();
        services.Preferences.SetInt("AgreementSaved", 1);
        m_host = new GameHost(services, seed: 7);
        m_host.BootDirect();
        m_host.Frame();
        Manager_GameState.Instance.SetGameState(GameState.Town);
        m_host.RunFor(3f);
    }

    [Benchmark]
    public void TownFrame() => m_host.Frame();
}
