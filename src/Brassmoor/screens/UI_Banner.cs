using System.Globalization;

namespace Brassmoor.Screens;

/// <summary>
/// The strip at the top of most places: the place's name, the gold, diamond, voucher and food counters, and
/// the button to the options. It is away in a fight (a town fight too), the main menu, the gunsmith and the
/// arms dealer's weapon rack; on every change of place it pops away and comes back, once the camera stands
/// still, with the new place's name.
/// </summary>
public sealed class UI_Banner : UI_Screen<UI_Banner>
{
    public const string FoodMaxSuffix = "/100";

    static readonly GameState[] s_withoutBanner = { GameState.Fight, GameState.MainMenu, GameState.Gunsmith, GameState.ArmsDealerWeapons };

    public UI_Banner() : base(Enum.GetValues<GameState>().Except(s_withoutBanner).ToArray()) { }

    public Canvas CanvasBanner => ScreenCanvas;
    public Panel PanelBanner { get; private set; } = null!;
    public Label CurrentGameStateInfoText { get; private set; } = null!;
    public Label GoldAmountText { get; private set; } = null!;
    public Label DiamondAmountText { get; private set; } = null!;
    public Label VoucherAmountText { get; private set; } = null!;
    public Label FoodAmountText { get; private set; } = null!;
    public Button ButtonOpenOptions { get; private set; } = null!;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        CreateCanvas("CanvasBanner", sortOrder: 90);
        PanelBanner = CanvasBanner.Add(new Panel("PanelBanner", PanelStyle.Wood).Place<Panel>(Anchor.Top, 0, 8, 940, 72));
        CurrentGameStateInfoText = PanelBanner.Add(new Label("CurrentGameStateInfoText", "")
            { Face = FontFace.Title, FontSize = 32, MinFontSize = 18, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 22, 0, 200, 48);

        var counters = PanelBanner.Add(new Panel("PanelCounters", PanelStyle.None).Place<Panel>(Anchor.Left, 232, 0, 560, 56));
        Label Counter(int slot, string name, Scriptable_Item item, string tooltip)
        {
            var box = counters.Add(new Panel("Panel" + name, PanelStyle.None) { Tooltip = tooltip }.Place<Panel>(Anchor.Left, slot * 140, 0, 134, 56));
            box.Add(new Image("Image" + name, Rgba.White, item.ItemThumbnail).Place<Image>(Anchor.Left, 4, 0, 36, 36));
            return box.Add(new Label(name, "0") { Face = FontFace.Title, FontSize = 26, MinFontSize = 14, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
                .Place<Label>(Anchor.Left, 46, 0, 86, 44);
        }
        GoldAmountText = Counter(0, "GoldAmountText", registry.GoldReference, "Gold, won in fights: it pays for training and the camp's tents.");
        DiamondAmountText = Counter(1, "DiamondAmountText", registry.DiamondReference, "Diamonds, the rarest coin in town.");
        VoucherAmountText = Counter(2, "VoucherAmountText", registry.VoucherReference, "Vouchers, for weapon boxes of one kind.");
        FoodAmountText = Counter(3, "FoodAmountText", registry.FoodReference, "Food: every fight costs some. The gang carries at most 100.");

        ButtonOpenOptions = PanelBanner.Add(new Button("ButtonOpenOptions", "Options", ButtonClick_OpenOptions, nameof(ButtonClick_OpenOptions))
            { FontSize = 20, ClickSound = "" })
            .Place<Button>(Anchor.Right, 14, 0, 124, 50);
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupBannerUI;
        events.InventoryEvents.OnInventoryUpdated += UpdateCurrencyInfo;
        UpdateCurrencyInfo();
    }

    /// <summary>A fight in the town has no banner, whatever the place is called.</summary>
    protected override bool ShowsIn(GameState state) => base.ShowsIn(state) && !Manager_Fight.Instance.IsTownFight();

    /// <summary>After every change of place: a shown banner pops away at once, and comes back where it belongs.</summary>
    public void SetupBannerUI()
    {
        if (IsShown) CanvasBanner.SetActive(false);
        FollowGameState();
    }

    protected override void Opened()
    {
        CurrentGameStateInfoText.Text = Manager_GameState.GameStateNameString(Manager_GameState.Instance.CurrentGameState);
        CanvasBanner.AppearProgress = 0f;
        UpdateCurrencyInfo();
    }

    /// <summary>The four counters from the inventory; food out of its most.</summary>
    public void UpdateCurrencyInfo()
    {
        var registry = Manager_Persistance.Instance;
        var inventory = Manager_Inventory.Instance;
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        Set(GoldAmountText, N(inventory.GetAmountOfItem(registry.GoldReference)));
        Set(DiamondAmountText, N(inventory.GetAmountOfItem(registry.DiamondReference)));
        Set(VoucherAmountText, N(inventory.GetAmountOfItem(registry.VoucherReference)));
        Set(FoodAmountText, N(inventory.GetAmountOfItem(registry.FoodReference)) + FoodMaxSuffix);
    }

    static void Set(Label counter, string text)
    {
        if (counter.Text == text) return;
        counter.Text = text;
        counter.Flash = 0.4f;
    }

    public void ButtonClick_OpenOptions()
    {
        UI_Options.Instance.OpenOptions();
        Game.Services.Audio.PlayEffect("confirm");
    }
}
