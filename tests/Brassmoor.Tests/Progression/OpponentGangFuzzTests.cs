/*
 * Feeds damaged gang texts to OpponentGang.Read and checks that whatever it accepts is fit to show
 * and fight. Gang builds a save text out of Cowboy records, whose fields come from Str and Number,
 * and each layer may spoil its own output. The seeded generator passes through all of them, so a
 * run can be repeated but depends on the order of the draws. A second test reads one well-formed
 * gang and checks exactly what is kept and what is replaced.
 */
using System.Text;

namespace Brassmoor.Tests.Progression;

/// <summary>Another player's gang text, broken every way a seeded generator can think of, read as a fight would read it.</summary>
public class OpponentGangFuzzTests
{
    /// <summary>
    /// Mixes tags, stray brackets, control characters, a text direction mark, half a surrogate
    /// pair, a very long name and ordinary ones.
    /// </summary>
    static readonly string[] s_names =
    {
        "<color=#FF0000>Red</color>", "<color=#FFFFFF00>hidden", "</color>", "<<<>>>", "\u0000\u0007bell", "\u202Eevil", "\uD800",
        "a\nb\tc", new string('W', 5000), "Jeb", "", "Ünïcødé 名前", "<b>bold</b>", "&lt;color=#000&gt;",
    };

    static string Pick(GameRandom r, params string[] options) => options[r.Range(0, options.Length)];

    /// <summary>
    /// Returns raw JSON text, not a number, so a numeric field can also receive a string, a list,
    /// an object or something that is not JSON, such as NaN.
    /// </summary>
    static string Number(GameRandom r) => Pick(r, "0", "-1", "5", "93", "94", "99999", "100000", "2147483647", "-2147483648",
        "9999999999999999999999", "1e308", "-1e308", "NaN", "\"7\"", "null", "true", "[]", "{}", "3.7");

    static string Str(GameRandom r) => Pick(r, "\"\"", "\"925c\"", "\"zzzz\"", "\"../../etc\"", "1", "null", "[\"x\"]", "{}",
        System.Text.Json.JsonSerializer.Serialize(s_names[r.Range(0, s_names.Length)]));

    static string Cowboy(GameRandom r, Manager_Persistance registry)
    {
        var fields = new List<string>();
        string[] strings = { "CharacterID", "CharacterName", "CharacterTitle", "ID_EquippedWeapon", "ID_EquippedHat", "ID_GoodTrait", "ID_BadTrait",
            "ID_BodyMesh", "ID_Hair", "ID_ClothingMaterial", "ID_SkinMaterial", "ID_EquippedHorse" };
        string[] numbers = { "CharacterLevel", "CharacterExp", "HealthLevel", "DamageLevel", "RangeLevel", "AimLevel", "ReloadTimeLevel" };
        foreach (var f in strings)
            if (r.Range(0, 4) > 0)
            {
                var weapons = registry.AllWeapons.ToList();
                // Random text would hardly ever hit a real weapon, so one time in three a known
                // identifier is used and the path that keeps a weapon is tested too.
                string value = f == "ID_EquippedWeapon" && r.Range(0, 3) == 0 && weapons.Count > 0
                    ? "\"" + weapons[r.Range(0, weapons.Count)].ID + "\"" : Str(r);
                fields.Add("\"" + f + "\":" + value);
            }
        foreach (var f in numbers)
            if (r.Range(0, 4) > 0) fields.Add("\"" + f + "\":" + Number(r));
        if (r.Range(0, 5) == 0) fields.Add("\"" + Pick(r, strings) + "\":" + Str(r)); // a key twice
        string json = "{" + string.Join(",", fields) + "}";
        // Six times in eight the record stays whole, so that reading gets past the outer text
        // often enough to reach the fields.
        return r.Range(0, 8) switch
        {
            0 => json[..r.Range(0, json.Length + 1)],       // cut short
            1 => Pick(r, "[]", "null", "42", "\"text\"", ""),
            _ => json,
        };
    }

    static string Gang(GameRandom r, Manager_Persistance registry)
    {
        // A quarter of the gangs have 11 to 199 entries, to press on the limit. The others have 0
        // to 11, the empty gang included.
        int count = r.Range(0, 4) == 0 ? r.Range(11, 200) : r.Range(0, 12);
        var entries = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            if (i > 0) entries.Append(',');
            string id = Pick(r, "Cowboy_" + i, "Cowboy", "cowboy_" + i, "Horse_" + i, "");
            // The save holds each cowboy as a string containing JSON, so the record is encoded a
            // second time. A broken cowboy therefore leaves the outer text readable.
            string value = System.Text.Json.JsonSerializer.Serialize(Cowboy(r, registry));
            entries.Append(r.Range(0, 20) == 0 ? "{\"ID\":" + Str(r) + ",\"SaveValue\":" + Number(r) + "}" : "{\"ID\":\"" + id + "\",\"SaveValue\":" + value + "}");
        }
        string text = "{\"SaveContent\":[" + entries + "]}";
        // Four cases in ten spoil the outer text: cut short, up to 4999 open brackets to try deep
        // nesting, a wrong shape, or single quotes instead of double.
        return r.Range(0, 10) switch
        {
            0 => text[..r.Range(0, text.Length + 1)],
            1 => new string('[', r.Range(1, 5000)),
            2 => Pick(r, "", "null", "{}", "{\"SaveContent\":7}", "{\"SaveContent\":[1,2]}", "\uFEFF{"),
            3 => text.Replace('"', '\''),
            _ => text,
        };
    }

    [Fact]
    public async Task ThousandsOfBrokenGangsNeverCrashNeverHangAndShowNoMarkup()
    {
        var game = new TestGame();
        game.Frame();
        var registry = Manager_Persistance.Instance;
        var fallback = UI_HallOfFame.DefaultWeapon(registry)!;
        var random = new GameRandom(1234);
        int rounds = FuzzScale.Times(4000), fought = 0;
        // Runs on another thread so that the wait below can give up on it. A failed check inside
        // is passed on by the await.
        var run = Task.Run(() =>
        {
            for (int round = 0; round < rounds; round++)
            {
                var text = Gang(random, registry);
                var gang = OpponentGang.Read(text, registry, fallback);
                // A null answer means the gang was refused, which is a proper outcome for broken
                // text. Only accepted gangs are checked further.
                if (gang == null) continue;
                fought++;
                Assert.InRange(gang.Count, 1, OpponentGang.MaxCowboys);
                foreach (var c in gang)
                {
                    foreach (var shown in new[] { c.CharacterName, c.CharacterTitle, c.FullName })
                    {
                        Assert.DoesNotContain('<', shown);
                        Assert.DoesNotContain('>', shown);
                        // The full name may join two names of the greatest length with one
                        // character between them, hence twice the limit plus one.
                        Assert.InRange(shown.Length, 0, 2 * OpponentGang.MaxNameLength + 1);
                        Assert.All(shown, ch => Assert.False(char.IsControl(ch) || char.IsSurrogate(ch)));
                        Assert.Equal(shown, RichText.Strip(shown));
                    }
                    // A weapon is required, so it must always resolve. Hat and body may be empty,
                    // but an identifier that is present must be known.
                    Assert.NotNull(registry.GetWeaponByID(c.ID_EquippedWeapon));
                    Assert.True(c.ID_EquippedHat.Length == 0 || registry.GetHatByID(c.ID_EquippedHat) != null);
                    Assert.True(c.ID_BodyMesh.Length == 0 || registry.GetCosmeticByID(c.ID_BodyMesh) != null);
                    // No horse is accepted from another player's text, whatever it names.
                    Assert.Equal("", c.ID_EquippedHorse);
                    foreach (var level in new[] { c.HealthLevel, c.DamageLevel, c.RangeLevel, c.AimLevel, c.ReloadTimeLevel })
                        Assert.InRange(level, 0, AI_Character.CharacterInfoSetup.MaxTrainingLevel);
                    Assert.InRange(c.CharacterExp, 0f, AI_Character.CharacterExpToLevel());
                }
            }
        });
        // A generous bound: a read that loops for ever fails here instead of stalling the suite.
        await run.WaitAsync(TimeSpan.FromMinutes(2));
        // If nearly every text were refused, the checks above would prove little, so at least one
        // in twenty must be readable. Of 4000 rounds that is 200.
        Assert.InRange(fought, rounds / 20, rounds);
    }

    [Fact]
    public void AWellFormedGangKeepsItsKnownGearAndLosesTheRest()
    {
        var game = new TestGame();
        game.Frame();
        var registry = Manager_Persistance.Instance;
        var fallback = UI_HallOfFame.DefaultWeapon(registry)!;
        // Must differ from the fallback, or a kept weapon could not be told from a replaced one.
        var known = registry.AllWeapons.First(w => w.ID != fallback.ID);
        var hat = registry.AllHats.First();
        var settings = new Manager_Saving.SaveSettings();
        // Fourteen cowboys are more than the limit, so the tail is cut and the first ones keep
        // their order.
        for (int i = 0; i < 14; i++)
            settings.SaveContent.Add(new Manager_Saving.SaveProperties
            {
                ID = "Cowboy_" + i,
                SaveValue = new AI_Character.CharacterInfoSetup
                {
                    CharacterName = i == 0 ? "<color=#FF0000>Red</color> Jack" : "Hand " + i,
                    ID_EquippedWeapon = i switch { 0 => known.ID, 1 => "", _ => "nope" },
                    ID_EquippedHat = i == 0 ? hat.ID : "nope",
                    HealthLevel = 500, DamageLevel = 7,
                }.ToJson(),
            });
        var gang = OpponentGang.Read(Manager_Saving.Serialize(settings), registry, fallback)!;
        Assert.Equal(OpponentGang.MaxCowboys, gang.Count);
        Assert.Equal("colorFF0000Redcolor Jack", gang[0].CharacterName);
        Assert.Equal((known.ID, hat.ID), (gang[0].ID_EquippedWeapon, gang[0].ID_EquippedHat));
        // An empty and an unknown weapon both become the fallback, while an unknown hat is simply
        // taken off.
        Assert.Equal((fallback.ID, ""), (gang[1].ID_EquippedWeapon, gang[1].ID_EquippedHat));
        Assert.Equal(fallback.ID, gang[2].ID_EquippedWeapon);
        // The level of 500 is lowered to the training limit rather than causing a refusal, and the
        // 7 within the limit stays as it is.
        Assert.Equal((AI_Character.CharacterInfoSetup.MaxTrainingLevel, 7), (gang[0].HealthLevel, gang[0].DamageLevel));
    }
}
