/*
 * Checks the command line parser: one full line whose values must all come through, and a list of
 * lines that must be refused. Parse reports a mistake by returning null and setting the error
 * text, not by throwing.
 */
namespace Brassmoor.Tests.Platform;

public class GameOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The -7 must be taken as the seed's value despite its dash, and campHorses must match
        // CampHorses despite its small first letter.
        var o = GameOptions.Parse(new[] { "--data-dir", "/tmp/x", "--headless", "--seed", "-7", "--start-state", "campHorses",
            "--drive", "a.drive", "--quit-after", "2.5", "--size", "1024x768", "--backend", "http://127.0.0.1:5080", "--verbose", "--fps" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/x", o.ResolveDataDir());
        Assert.True(o.Headless);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(GameState.CampHorses, o.StartState);
        Assert.Equal("a.drive", o.DriveFile);
        Assert.Equal(2.5f, o.QuitAfter);
        Assert.Equal((1024, 768), (o.Width, o.Height));
        Assert.Equal("http://127.0.0.1:5080", o.BackendUrl);
        Assert.True(o.Verbose && o.ReportFps);
    }

    /// <summary>
    /// The two sizes of 1023x576 and 1024x575 each fall one pixel short of 1024x576 on one side, so
    /// width and height are checked separately. A state given as the number 4 is refused, though
    /// plain enum parsing would accept a number.
    /// </summary>
    [Theory]
    [InlineData("--fly")]
    [InlineData("--seed")]
    [InlineData("--seed", "ten")]
    [InlineData("--start-state", "Moon")]
    [InlineData("--start-state", "4")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "1023x576")]
    [InlineData("--size", "1024x575")]
    [InlineData("--backend", "ftp://x")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--headless", "--screenshot", "a.png", "--quit-after", "1")]
    [InlineData("--data-dir")]
    [InlineData("--gang-size", "5")]
    [InlineData("--simulate-fight", "pvp", "1", "0", "--bandits", "0")]
    public void RefusesMistakes(params string[] args)
    {
        Assert.Null(GameOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
