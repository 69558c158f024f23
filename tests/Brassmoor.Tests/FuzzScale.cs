namespace Brassmoor.Tests;

/// <summary>
/// How many times the fuzzing tests multiply their rounds: 1 in the suite; BRASSMOOR_FUZZ_SCALE=N for a
/// long run by hand (e.g. 15 restores 6,000 damaged saves).
/// </summary>
public static class FuzzScale
{
    public static int Times(int rounds) =>
        int.TryParse(Environment.GetEnvironmentVariable("BRASSMOOR_FUZZ_SCALE"), out int scale) && scale > 1 ? rounds * scale : rounds;
}
