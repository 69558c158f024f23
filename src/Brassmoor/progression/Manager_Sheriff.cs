/*
 * Reads the three renewal prices from the content folder's sheriff file and holds them as settings
 * fixed at creation. ReadPrices is static and only returns its list; it does not fill the
 * properties itself. A price that fails a check throws, so a caller gets exactly three prices or
 * none.
 */
namespace Brassmoor.Progression;

/// <summary>The prices of renewing the bounties early: the first with three renewals left, then the second, then the third.</summary>
public sealed class Manager_Sheriff : Singleton<Manager_Sheriff>
{
    public const string File = "sheriff.json";

    public InventorySettings PriceRefreshBountiesFirst { get; init; } = null!;
    public InventorySettings PriceRefreshBountiesSecond { get; init; } = null!;
    public InventorySettings PriceRefreshBountiesThird { get; init; } = null!;

    /// <summary>The three prices from the content folder's sheriff file, rising; checked whole.</summary>
    public static List<InventorySettings> ReadPrices(string folder, GameContent content)
    {
        var path = Path.Combine(folder, File);
        // The full name is needed because the File constant hides the System.IO class here.
        if (!System.IO.File.Exists(path)) throw new ContentException(File, "", $"is missing from the content folder {folder}");
        var root = DialogueContent.Parse(System.IO.File.ReadAllBytes(path), File, "sheriff");
        var prices = root.List("PriceRefreshBounties").Select(p => p.ReadWhole(p =>
        {
            var id = p.Text("Item");
            var item = content.AllItems.FirstOrDefault(i => i.ID == id) ?? throw p.Fail($"costs the unknown item '{id}'");
            int amount = p.Int("Amount");
            if (amount <= 0) throw p.Fail("a price is above 0");
            return new InventorySettings(item, amount);
        })).ToList();
        // ToList above has already run the lazy Select, so each price is read by now.
        root.Done();
        if (prices.Count != 3) throw new ContentException(File, "PriceRefreshBounties", $"holds {prices.Count} prices, not 3");
        // Equal neighbours pass: 5, 5, 9 is accepted, while 5, 9, 7 throws because 9 > 7.
        if (prices[0].Amount > prices[1].Amount || prices[1].Amount > prices[2].Amount)
            throw new ContentException(File, "PriceRefreshBounties", "the prices rise: the first is the cheapest");
        return prices;
    }
}
