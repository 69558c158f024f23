/*
 * Plays a scripted first session and then a second one over the same back-end, preferences and
 * credential store, and checks that the hired cowboy, the spent gold and the saloon's offers carry
 * over. World keeps those three stores, and each call of Run builds a fresh host around them and
 * drives it with a script. The assertions read the static manager instances, so they describe the
 * game that ran last.
 */
namespace Brassmoor.Tests.Gang;

public class FirstHireTests
{
    /// <summary>Games run one after another on one back-end and one machine's stores, as two runs of the program would.</summary>
    sealed class World
    {
        public readonly InMemoryBackend Backend = new(new MainThreadDispatcher());
        public readonly MemoryPreferences Prefs = new();
        public readonly MemoryCredentialStore Credentials = new();

        public GameHost Run(IReadOnlyList<string> script)
        {
            var input = new ScriptedInput();
            // Input, audio, save archive and log are new for each run, so what a second run
            // remembers came through the back-end, the preferences or the credentials.
            var services = new GameServices
            {
                Input = input, Audio = new NullAudio(), Preferences = Prefs, Credentials = Credentials,
                SaveArchive = new MemorySaveArchive(), FontMetrics = new ApproxFontMetrics(), Log = new GameLog(),
                BackendFactory = d => { Backend.Rebind(d); return Backend; },
                ContentFolder = ContentLocator.Find(),
            };
            var host = new GameHost(services, seed: 9);
            host.BootDirect();
            var driver = new GameDriver(host.Game, input, script, stepTimeout: TimeSpan.FromSeconds(5));
            Assert.True(HeadlessRun.Run(host, driver, null, TextWriter.Null) == 0, driver.Failure);
            // The test goes on to read Manager_Camp.Instance and its like, so this host's game has
            // to be the current one when Run returns.
            host.Game.MakeCurrent();
            return host;
        }
    }

    [Fact]
    public void TheFirstHireIsInTheCampAtTheNextRunWithTheGoldSpent()
    {
        var world = new World();
        world.Run(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "drive", "first-hire.drive")));
        // Kept as text before the second run, because afterwards Instance belongs to another game.
        var hired = Assert.Single(Manager_Camp.Instance.OwnedCharacters).Cowboy.CurrentSetup.ToJson();
        Assert.Equal(0, Manager_Inventory.Instance.GetAmountOfItem(Manager_Persistance.Instance.GoldReference));

        // This script logs in and walks to the camp but hires nobody, so a cowboy found there was
        // restored from storage.
        world.Run(new[]
        {
            "wait-shown Window_Login",
            "type Input_LoginUsernameEmail wes",
            "type Input_LoginPassword sixguns",
            "click ButtonClick_Login",
            "wait-state Town",
            "request-state Camp",
            "wait-state Camp",
            "wait 1",
        });
        var camp = Manager_Camp.Instance;
        var spot = Assert.Single(camp.OwnedCharacters);
        Assert.Equal(hired, spot.Cowboy.CurrentSetup.ToJson());
        Assert.True(spot.Cowboy.SceneObject!.ActiveInHierarchy);
        Assert.Equal(0, Manager_Inventory.Instance.GetAmountOfItem(Manager_Persistance.Instance.GoldReference));
        // The saloon still offers the same faces today, the hired one marked as owned.
        Assert.Contains(Manager_Saloon.Instance.CurrentRefreshedCowboys, c => camp.IsCowboyOwned(c));
    }
}
