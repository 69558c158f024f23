using Brassmoor.Tests.Window;

namespace Brassmoor.Tests.Gang;

/// <summary>
/// The shops' scripts played by the real program, headless, one run after another on one data folder
/// whose back-end holds a prepared player: the stable's horse bought and found at the camp's rail, the
/// gunsmith's upgrade and sale, and the arms dealer's boxes with the sure epic of the third five.
/// </summary>
public sealed class ShopProgramTests
{
    /// <summary>The seed of the arms dealer's run: its first two five-box purchases end in a rare weapon, and its single box too.</summary>
    public const int ArmsDealerSeed = 1;

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "drive", "shops", name);

    static void Play(ShopPlayer player, string script, int seed = 3)
    {
        var run = DesktopProgram.RunWithoutDisplay(["--headless", "--seed", seed.ToString(), "--data-dir", player.DataDir, "--drive", Script(script)]);
        Assert.True(run.ExitCode == 0, $"{script}: {run}");
    }

    static int Held(Manager_Saving.SaveSettings inventory, string id) => int.Parse(inventory.Get(id) ?? "0");

    [Fact]
    public void TheShopsServeAPreparedPlayerByClicksAlone()
    {
        using var dir = DesktopProgram.NewFolder();
        var player = ShopPlayer.Prepare(dir["data"]);

        Play(player, "1-stable-buy.drive");
        var horse = Assert.Single(player.Stored("PlayerData").SaveContent, e => e.ID.StartsWith("Horse_", StringComparison.Ordinal));
        var bought = Global_Horse.HorseInfoSetup.FromJson(horse.SaveValue)!;
        Assert.InRange(bought.DiamondCost, 12, 25);
        Assert.Equal(ShopPlayer.Diamonds - bought.DiamondCost, Held(player.Stored("InventoryData"), "a92f"));
        Play(player, "2-stable-rail.drive");

        Play(player, "3-gunsmith.drive");
        var inventory = player.Stored("InventoryData");
        Assert.Equal(ShopPlayer.Gold - 200 + 80, Held(inventory, "50ff"));
        Assert.Equal(0, Held(inventory, ShopPlayer.Revolver));
        Assert.Equal(0, Held(inventory, "aeb2"));   // the epic Peacemaker, made and sold
        var cowboy = AI_Character.CharacterInfoSetup.FromJson(player.Stored("CowboyData").SaveContent.Single().SaveValue)!;
        Assert.Equal("", cowboy.ID_EquippedWeapon);

        int diamonds = Held(inventory, "a92f");
        Play(player, "4-arms-dealer.drive", ArmsDealerSeed);
        inventory = player.Stored("InventoryData");
        Assert.Equal(diamonds - 20 - 3 * 90, Held(inventory, "a92f"));
        Assert.Equal("0", player.Stored("PlayerData").Get("LootRoll"));
        using var content = new ContentScope();
        var weapons = inventory.SaveContent.Select(e => (content.Registry.GetItemByID(e.ID), int.Parse(e.SaveValue)))
            .Where(x => x.Item1 is Scriptable_Weapon).ToList();
        Assert.Equal(16, weapons.Sum(w => w.Item2));
        // The seed's first purchases gave no epic: the one there is is the third five's last box.
        Assert.Equal(1, weapons.Where(w => w.Item1!.ItemRarity == Scriptable_Item.RaritySetting.Epic).Sum(w => w.Item2));
    }

    /// <summary>The content, read as the game reads it, for looking up what a stored ID is.</summary>
    sealed class ContentScope : IDisposable
    {
        readonly TestGame m_game = new();
        public Manager_Persistance Registry => Manager_Persistance.Instance;
        public void Dispose() { }
    }
}
