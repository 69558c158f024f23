/*
 * Presents one horse at a time and passes clicks on through StableEvents, leaving the purchase and
 * the choice of horse to whoever handles them. Awake builds the controls, and Start subscribes the
 * redraw and the timer to the game's events. UpdateStableButtons works out the button's state
 * afresh from the stable and camp managers at each call, so it can be called at any time after
 * Awake. Update alone runs the countdown down, and a server time or a finished refresh sets it
 * again.
 */
using System.Globalization;

namespace Brassmoor.Gang;

/// <summary>
/// The stable's screen: the horse on display, the buy button with its price in diamonds, browsing between
/// the stalls, the countdown to the next new horses and the paid refresh, and the way back to town.
/// </summary>
public sealed class UI_Stable : UI_Screen<UI_Stable>
{
    public const string RefreshTimePrefix = "New horses in: ";

    public UI_Stable() : base(GameState.Stable) { }

    public Canvas CanvasStable => ScreenCanvas;
    public Label Text_HorseName { get; private set; } = null!;
    public Button ButtonPreviousHorse { get; private set; } = null!;
    public Button ButtonNextHorse { get; private set; } = null!;
    public Button ButtonBuy { get; private set; } = null!;
    /// <summary>
    /// Carries the buy button's word, be it Buy, Owned or Camp full, in spite of its name;
    /// HirePriceObjects likewise holds the horse's price.
    /// </summary>
    public Label Text_Hire { get; private set; } = null!;
    public Panel HirePriceObjects { get; private set; } = null!;
    public Label HorsePriceText { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;
    public Button RefreshNowButton { get; private set; } = null!;
    public Label Text_RefreshPrice { get; private set; } = null!;
    public Label Text_RefreshTime { get; private set; } = null!;

    /// <summary>Seconds left until the next new horses, counted down with the frame time from the last server time.</summary>
    public float RefreshTimerSeconds => m_countdown.Seconds;

    readonly RefreshCountdown m_countdown = new();

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        var registry = Manager_Persistance.Instance;
        // Comes before the first Add, because CanvasStable only reads the canvas made here.
        CreateCanvas("CanvasStable", sortOrder: 50);

        // The arrows take 16 + 76 on each side and the centred name panel 340, together 524 of the
        // 560, so a gap of 18 is left on either side of the name.
        var bar = CanvasStable.Add(new Panel("PanelStableBar", PanelStyle.Wood).Place<Panel>(Anchor.Bottom, 0, 18, 560, 110));
        ButtonPreviousHorse = bar.Add(new Button("ButtonPreviousHorse", "<", ButtonClick_PreviousHorse, nameof(ButtonClick_PreviousHorse)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Left, 16, 0, 76, 76);
        ButtonNextHorse = bar.Add(new Button("ButtonNextHorse", ">", ButtonClick_NextHorse, nameof(ButtonClick_NextHorse)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.Right, 16, 0, 76, 76);
        var name = bar.Add(new Panel("PanelHorseName", PanelStyle.Parchment).Place<Panel>(Anchor.Center, 0, 0, 340, 80));
        Text_HorseName = name.Add(new Label("Text_HorseName", "") { Face = FontFace.Title, FontSize = 34, MinFontSize = 16, Wrap = false })
            .Place<Label>(Anchor.Stretch, 10, 6, 0, 0);

        var counter = ShopCounter.Add(CanvasStable, ("PanelBuy", "ImageBuyDiamond", "HorsePriceText", "ButtonBuy"), registry.DiamondReference.ItemThumbnail,
            "Buy", ButtonClick_Buy, nameof(ButtonClick_Buy), "New horses now", ButtonClick_RefreshHorsesNow, nameof(ButtonClick_RefreshHorsesNow),
            registry.DiamondReference.ItemThumbnail);
        (HirePriceObjects, HorsePriceText, ButtonBuy, Text_Hire) = (counter.PriceObjects, counter.PriceText, counter.BuyButton, counter.BuyText);
        (Text_RefreshTime, RefreshNowButton, Text_RefreshPrice) = (counter.RefreshTime, counter.RefreshNowButton, counter.RefreshPrice);

        BackButton = CanvasStable.Add(new Button("BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    protected override void Start()
    {
        var events = Events;
        events.GameStateEvents.OnGameStateIsSet += SetupStableUI;
        events.StableEvents.OnNewHorseAdded += UpdateStableButtonsAfterHorseBought;
        events.StableEvents.OnNewHorseDisplay += UpdateStableButtons;
        events.StableEvents.OnStableHorsesRefreshComplete += UpdateStableButtons;
        // A finished refresh changes the next refresh time as well as the horses, so the same
        // event also sets the countdown.
        events.StableEvents.OnStableHorsesRefreshComplete += UpdateHorseRefreshTimer;
        events.MiscEvents.OnTimeUpdateComplete += UpdateHorseRefreshTimer;
        Text_RefreshPrice.Text = Manager_Stable.Instance.PriceRefreshHorses.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After every change of place: the screen opens in the stable once the camera stands still, and goes the moment it is left.</summary>
    public void SetupStableUI() => FollowGameState();

    protected override bool ClosesAtOnce => true;

    protected override void Opened() => UpdateStableButtons();

    public void UpdateHorseRefreshTimer()
    {
        // Needs both the stable's next refresh time and the saved present time to be up to date,
        // which is why it is called from the events that announce them.
        m_countdown.Set(Manager_Stable.Instance.NextRefreshTime, Manager_Saving.Instance.TimeNow);
    }

    /// <summary>The countdown text: the whole hours, minutes and seconds left, two digits each.</summary>
    public static string RefreshTimeText(float seconds) => RefreshTimePrefix + UI_Saloon.CountdownText(seconds);

    protected override void Update()
    {
        bool shown = CanvasStable.ActiveSelf;
        // At zero the label is no longer rewritten and keeps its last text until
        // UpdateHorseRefreshTimer sets a new time. While the screen is hidden the run-out is left
        // untaken, so the renewal is asked for when the stable is next shown.
        if (RefreshTimerSeconds <= 0)
        {
            // Once per run-out: the renewal asks the server for its time, and a failed ask is not repeated every frame.
            if (shown && m_countdown.TakeRunOut()) Events.StableEvents.HorseRefreshTimerIsZero();
        }
        else
        {
            m_countdown.CountDown(DeltaTime);
            if (shown) Text_RefreshTime.Text = RefreshTimeText(RefreshTimerSeconds);
        }
        // Set anew in each shown frame, which also undoes the lock from the browse buttons: if a
        // click starts no camera move, the button is free again at the next Update.
        if (shown) BackButton.Interactable = !CameraMoving();
    }

    /// <summary>
    /// Fits the event's signature; the horse is ignored because the redraw reads the displayed one
    /// itself.
    /// </summary>
    void UpdateStableButtonsAfterHorseBought(Global_Horse horse) => UpdateStableButtons();

    /// <summary>The buy button and price for the displayed horse: owned, camp full, or for sale.</summary>
    public void UpdateStableButtons()
    {
        var camp = Manager_Camp.Instance;
        if (Manager_Stable.Instance.CurrentDisplayedHorse is not { } offer)
        {
            Text_HorseName.Text = "";
            ButtonBuy.SetActive(false);
            HirePriceObjects.SetActive(false);
            return;
        }
        ButtonBuy.SetActive(true);
        Text_HorseName.Text = offer.CurrentSetup.HorseName;
        // The order matters: an owned horse reads Owned even in a full camp. With a capacity of 4,
        // three owned horses still allow Buy and the fourth turns it to Camp full.
        if (camp.IsHorseOwned(offer))
        {
            Text_Hire.Text = "Owned";
            HirePriceObjects.SetActive(false);
            ButtonBuy.Interactable = false;
        }
        else if (camp.OwnedHorses.Count >= camp.HorseCapacity)
        {
            Text_Hire.Text = "Camp full";
            HirePriceObjects.SetActive(false);
            // Only an owned horse disables the button, so BuyHorseClick is also raised with a full
            // camp.
            ButtonBuy.Interactable = true;
        }
        else
        {
            Text_Hire.Text = "Buy";
            HirePriceObjects.SetActive(true);
            // The price comes from the horse's own setup, not from the manager as in the saloon; a
            // cost of 30 reads -30.
            HorsePriceText.Text = "-" + offer.CurrentSetup.DiamondCost.ToString(CultureInfo.InvariantCulture);
            HorsePriceText.Flash = 0.4f;
            ButtonBuy.Interactable = true;
        }
    }

    // ---- Buttons ----

    public void ButtonClick_Buy() => Events.StableEvents.BuyHorseClick();

    public void ButtonClick_PreviousHorse()
    {
        Events.StableEvents.PreviousHorseButtonClick();
        Audio.PlayEffect("previous");
        // Comes after the event, and closes the gap until the next Update, in which a click on
        // Back could leave the stable during the move between stalls.
        BackButton.Interactable = false;
    }

    public void ButtonClick_NextHorse()
    {
        Events.StableEvents.NextHorseButtonClick();
        Audio.PlayEffect("next");
        BackButton.Interactable = false;
    }

    public void ButtonClick_Back()
    {
        // Only asks for the town; hiding this screen is left to SetupStableUI, which runs when the
        // new state is set.
        Events.GameStateEvents.NewGameState(GameState.Town);
        Audio.PlayEffect("cancel");
        Audio.PlayEffect("walk");
    }

    public void ButtonClick_RefreshHorsesNow()
    {
        // Checks the money before the question is put, so a player who can't pay sees no box;
        // nothing is deducted here.
        if (!Manager_Inventory.Instance.CanAfford(Manager_Stable.Instance.PriceRefreshHorses)) return;
        // Passes the method itself, without calling it, so this click alone starts no refresh.
        UI_ConfirmationBox.Instance.CreateConfirmation(Events.StableEvents.StableHorsesRefreshNowClick, UI_ConfirmationBox.ConfirmStringType.Purchase);
        Audio.PlayEffect("confirm");
    }
}
