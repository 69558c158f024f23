/*
 * Checks the state an in-memory game boots into.
 */
namespace Brassmoor.Tests;

public class SmokeTests
{
    [Fact]
    public void HubBootsToMainMenu()
    {
        // Unlike TestGame by default, this saves no privacy agreement first.
        var host = new GameHost(GameServices.InMemory(), seed: 1);
        host.BootDirect();
        host.Frame();
        Assert.Equal(GameState.MainMenu, Manager_GameState.Instance.CurrentGameState);
    }
}
