/*
 * Builds the sheriff's screen, draws and renews the bounty board, and measures, shows and pays out
 * quests. Awake builds the widgets and quest rows, and Start subscribes to the events that drive
 * the rest: a finished load restores the saved state through SetupQuestsSave, and entering the
 * screen asks for the server's time, which may renew the board. Daily and paid renewals both end
 * in RefreshBounties. The number of bounties left, the renewals left and the next renewal time are
 * saved with the inventory data, collected quests with the player data. The offered bounties
 * themselves are not saved here, so a load draws a new board from the saved count.
 */
using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The sheriff's office: up to three bounties on offer (single bandits on the campaign map, paid in vouchers and
/// a hat), renewed each midnight of the server's time or early three times a day for a rising price, and the
/// quests in seven groups, each showing its next goal (and any others already met), collected once each.
/// </summary>
public sealed class UI_Sheriff : UI_Screen<UI_Sheriff>
{
    /// <summary>An offered or accepted bounty; the fight manager holds and saves the accepted ones.</summary>
    public sealed class BountySettings
    {
        /// <summary>The bandit to be fought.</summary>
        public AI_Character.CharacterInfoSetup NPCSetup { get; set; } = new();

        /// <summary>The bandit's picture on the sheriff's board and on the campaign map.</summary>
        public int BanditSpriteIndex { get; set; }

        /// <summary>Campaign zone of the bounty fight, from 0.</summary>
        public int ZoneIndex { get; set; }

        /// <summary>Fight within that zone, 0 to 4.</summary>
        public int FightIndex { get; set; }

        /// <summary>{"NPCSetup":{…},"BanditSpriteIndex":…,"ZoneIndex":…,"FightIndex":…}, in this order.</summary>
        public string ToJson() => GangJson.Write(w =>
        {
            w.WritePropertyName(nameof(NPCSetup));
            // The setup produces its own JSON text, so it is parsed and copied in as a nested
            // object. Written as a string it would be quoted, and FromJson, which accepts only an
            // object here, would fall back to an empty setup.
            using (var doc = System.Text.Json.JsonDocument.Parse((NPCSetup ?? new()).ToJson())) doc.RootElement.WriteTo(w);
            w.WriteNumber(nameof(BanditSpriteIndex), BanditSpriteIndex);
            w.WriteNumber(nameof(ZoneIndex), ZoneIndex);
            w.WriteNumber(nameof(FightIndex), FightIndex);
        });

        /// <summary>
        /// Reads a saved bounty; missing keys read as empty or 0. Null when the text is not a JSON object. The
        /// bandit keeps a bandit's levels: the sheriff trains it beyond what any purse could pay for a cowboy.
        /// </summary>
        public static BountySettings? FromJson(string? text)
        {
            if (!GangJson.TryRead(text, out var doc)) return null;
            using (doc)
            {
                var o = doc!.RootElement;
                // The nested object goes back to text because the setup reads itself from a
                // string. A missing key or a value of another kind gives null here and becomes a
                // default setup below, so the bounty still loads with its zone and fight.
                var npc = o.TryGetProperty(nameof(NPCSetup), out var n) && n.ValueKind == System.Text.Json.JsonValueKind.Object
                    ? AI_Character.CharacterInfoSetup.FromJson(n.GetRawText(), Manager_Fight.BountyBanditLevelRange)
                    : null;
                return new BountySettings
                {
                    NPCSetup = npc ?? new AI_Character.CharacterInfoSetup(),
                    BanditSpriteIndex = GangJson.Int(o, nameof(BanditSpriteIndex)),
                    ZoneIndex = GangJson.Int(o, nameof(ZoneIndex)),
                    FightIndex = GangJson.Int(o, nameof(FightIndex)),
                };
            }
        }
    }

    /// <summary>One quest with its row and where the player stands with it.</summary>
    public sealed class QuestSettings
    {
        public Scriptable_Quest QuestAsset { get; init; } = null!;
        public UI_QuestListing QuestListing { get; init; } = null!;
        /// <summary>
        /// Measured again by UpdateQuestProgress as long as the quest is uncollected, so it can
        /// return to false when the measured progress drops. It is not saved itself.
        /// </summary>
        public bool Completed { get; set; }
        /// <summary>
        /// Saved as "1" under the quest's ID. Once set, the quest is no longer measured and its row
        /// stays hidden.
        /// </summary>
        public bool Collected { get; set; }
    }

    public const string RefreshTimePrefix = "New bounties in: ";
    public const string NoRefreshTitle = "Ugh...";
    public const string NoRefreshText = "Can only refresh bounties 3 times daily.";
    /// <summary>
    /// This key and the two below name entries in the inventory save. Renaming one makes existing
    /// saves fall back to the defaults set in SetupQuestsSave.
    /// </summary>
    public const string AvailableBountiesSaveKey = "AvailableBounties";
    public const string RefreshClicksSaveKey = "RefreshClicks";
    public const string RefreshTimeSaveKey = "RefreshTimeBounties";
    public const int BountiesOffered = 3;
    /// <summary>
    /// PriceFor has a case for 3, 2 and 1 renewals left, so a higher number here also needs further
    /// prices there.
    /// </summary>
    public const int RenewalsPerDay = 3;
    /// <summary>A bounty's bandit reloads at this level, whatever its record says.</summary>
    public const int BountyReloadLevel = 40;

    /// <summary>
    /// Limits the count both when it is read from a save and when an accepted bounty lowers it, so
    /// it stays within 0 to 3.
    /// </summary>
    public static readonly SaveRange AvailableBountiesRange = new(0, BountiesOffered);
    public static readonly SaveRange RefreshClicksRange = new(0, RenewalsPerDay);

    public UI_Sheriff() : base(GameState.Sheriff) { }

    public Canvas CanvasSheriff => ScreenCanvas;
    public Panel PanelBounties { get; private set; } = null!;
    public Panel PanelQuests { get; private set; } = null!;
    public ScrollList QuestList { get; private set; } = null!;
    public Label Text_RefreshTime { get; private set; } = null!;
    public Button RefreshNowButton { get; private set; } = null!;
    public Label Text_RefreshPrice { get; private set; } = null!;
    public Label Text_RefreshClicks { get; private set; } = null!;
    public Button BackButton { get; private set; } = null!;
    public ModalWindow PanelCollect { get; private set; } = null!;
    public Label Text_CollectTitle { get; private set; } = null!;
    public Button ButtonCollect { get; private set; } = null!;

    public List<QuestSettings> ZoneCompletionQuests { get; } = new();
    public List<QuestSettings> BanditDefeatingQuests { get; } = new();
    public List<QuestSettings> BountiesCompletionQuests { get; } = new();
    public List<QuestSettings> CowboysHiredQuests { get; } = new();
    public List<QuestSettings> ItemRarityEquippedQuests { get; } = new();
    public List<QuestSettings> WeaponTypeEquippedQuests { get; } = new();
    public List<QuestSettings> CowboyLevelReachedQuests { get; } = new();
    /// <summary>
    /// Holds the same QuestSettings objects as the seven group lists, in one flat list. Both are
    /// filled together in Awake, so a flag changed through one is seen through the other.
    /// </summary>
    public List<QuestSettings> CachedAllQuests { get; } = new();
    public QuestSettings? SelectedQuest { get; private set; }

    /// <summary>The bandits' posters, by index.</summary>
    public List<string> Sprites_Bandits { get; } = new();

    /// <summary>
    /// How many bounties a draw may place, not how many rows are on the board: DrawBountiesFrom can
    /// stop early when places run out and leaves this count as it is.
    /// </summary>
    public int m_availableBounties { get; private set; } = BountiesOffered;
    public int m_refreshClickLeft { get; private set; } = RenewalsPerDay;
    /// <summary>
    /// Midnight after the latest renewal. DateTime.MinValue, as set when a save holds no time, lies
    /// before any real server time and so brings a renewal at the next answer.
    /// </summary>
    public DateTime NextRefreshTime { get; private set; }
    public float RefreshTimerSeconds => m_countdown.Seconds;
    public InventorySettings? CurrentBountyRefreshPrice { get; private set; }

    /// <summary>The bounties on the board, in their rows.</summary>
    public IReadOnlyList<(BountySettings Bounty, UI_BountyListing Row)> OfferedBounties => m_offered;

    /// <summary>The content's quest lists, given by the hub.</summary>
    public List<List<Scriptable_Quest>> QuestContent { get; init; } = new();

    /// <summary>
    /// Accepted rows stay in this list while they fade, so an entry here is not necessarily still
    /// open to accept.
    /// </summary>
    readonly List<(BountySettings, UI_BountyListing)> m_offered = new();
    readonly List<UI_RewardPreview> m_collectRewards = new();
    Panel m_collectRewardRow = null!;
    readonly RefreshCountdown m_countdown = new();
    /// <summary>
    /// Counts the boards drawn by this object and goes into their seed, so that successive boards
    /// differ.
    /// </summary>
    int m_boards;

    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    static Manager_Saving Saving => Manager_Saving.Instance;
    IAudio Audio => Game.Services.Audio;

    /// <summary>
    /// Builds a new array on each read, but around the same lists, so adding to Groups[l] reaches
    /// the real group. The order must match that of QuestContent, whose lists are assigned by
    /// position.
    /// </summary>
    List<QuestSettings>[] Groups => new[]
    {
        ZoneCompletionQuests, BanditDefeatingQuests, BountiesCompletionQuests, CowboysHiredQuests,
        ItemRarityEquippedQuests, WeaponTypeEquippedQuests, CowboyLevelReachedQuests,
    };

    protected override void Awake()
    {
        // Comes first because the panels below are added to CanvasSheriff, which is the canvas
        // made here.
        CreateCanvas("CanvasSheriff", sortOrder: 45);
        PanelBounties = CanvasSheriff.Add(new Panel("PanelBounties", PanelStyle.Wood).Place<Panel>(Anchor.TopLeft, 24, 96, 540, 500));
        PanelBounties.Add(new Label("Text_BountiesTitle", "Bounties") { Face = FontFace.Title, FontSize = 34, MinFontSize = 18, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 14, 480, 46);
        Text_RefreshTime = PanelBounties.Add(new Label("Text_RefreshTime", "") { FontSize = 20, MinFontSize = 13, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.BottomLeft, 24, 28, 250, 30);
        RefreshNowButton = PanelBounties.Add(new Button("RefreshNowButton", "", ButtonClick_RefreshBountiesNow, nameof(ButtonClick_RefreshBountiesNow)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 20, 14, 230, 58);
        RefreshNowButton.Add(new Label("Text_RefreshNow", "New bounties") { FontSize = 18, MinFontSize = 12, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.TopLeft, 14, 6, 130, 26);
        Text_RefreshClicks = RefreshNowButton.Add(new Label("Text_RefreshClicks", "") { FontSize = 14, MinFontSize = 10, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.BottomLeft, 14, 6, 100, 20);
        // Reads the diamond's picture at once, so Manager_Persistance and its DiamondReference
        // must be ready before this screen awakes.
        RefreshNowButton.Add(new Image("ImageRefreshDiamond", Rgba.White, Manager_Persistance.Instance.DiamondReference.ItemThumbnail).Place<Image>(Anchor.Right, 52, 0, 28, 28));
        Text_RefreshPrice = RefreshNowButton.Add(new Label("Text_RefreshPrice", "") { Face = FontFace.Title, FontSize = 20, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Right, 6, 0, 46, 36);

        PanelQuests = CanvasSheriff.Add(new Panel("PanelQuests", PanelStyle.Wood).Place<Panel>(Anchor.TopRight, 24, 96, 620, 500));
        PanelQuests.Add(new Label("Text_QuestsTitle", "Quests") { Face = FontFace.Title, FontSize = 34, MinFontSize = 18, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 14, 560, 46);
        QuestList = PanelQuests.Add(new ScrollList("QuestList").Place<ScrollList>(Anchor.Top, 0, 66, 584, 414));

        BackButton = CanvasSheriff.Add(new Button("BackButton", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);

        PanelCollect = AddModalWindow("PanelCollectDim", "PanelCollect", Anchor.Center, 0, 0, 520, 300);
        Text_CollectTitle = PanelCollect.Window.Add(new Label("Text_CollectTitle", "") { Face = FontFace.Title, FontSize = 30, MinFontSize = 16, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 20, 470, 44);
        m_collectRewardRow = PanelCollect.Window.Add(new Panel("PanelCollectRewards", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 76, 460, 100));
        // The tiles all start at x 0; CollectFromQuest spreads and centres them once it knows how
        // many rewards there are.
        for (int i = 0; i < UI_QuestListing.PreviewSlots; i++) m_collectRewards.Add(new UI_RewardPreview(m_collectRewardRow, $"CollectReward{i}", 0, 14, 72));
        ButtonCollect = PanelCollect.Window.Add(new Button("ButtonCollect", "Collect", Collect, nameof(Collect)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 30, 24, 190, 58);
        PanelCollect.Window.Add(new Button("ButtonCancelCollect", "Close", ButtonClick_CancelCollect, nameof(ButtonClick_CancelCollect)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 30, 24, 190, 58);
        PanelCollect.SetShown(false);

        // QuestContent has to be filled before Awake, as rows are made only here. The double limit
        // lets fewer than seven lists leave the last groups empty, and ignores lists beyond the
        // seventh.
        for (int l = 0; l < QuestContent.Count && l < Groups.Length; l++)
            foreach (var quest in QuestContent[l])
            {
                // The count is read before the quest is added, so the rows are numbered from 0
                // across the groups: the first is QuestListing0.
                var settings = new QuestSettings { QuestAsset = quest, QuestListing = new UI_QuestListing(QuestList, CachedAllQuests.Count) };
                Groups[l].Add(settings);
                CachedAllQuests.Add(settings);
                settings.QuestListing.Row.SetActive(false);
            }
        // Must run before a board is drawn, since DrawBountiesFrom picks an index into
        // Sprites_Bandits and reads the name there.
        AddBanditPosters(Game.Icons, Sprites_Bandits);
    }

    protected override void Start()
    {
        // These subscriptions are how the methods below get called. The last one closes the paid
        // path: the confirmed purchase raises the click event, and RefreshBounties answers it.
        Events.GameStateEvents.OnGameStateIsSet += SetupSheriffUI;
        Saving.OnFetchSaveDataComplete += SetupQuestsSave;
        Events.MiscEvents.OnTimeUpdateComplete += UpdateBountiesRefreshTimer;
        Events.SheriffEvents.OnBountiesRefreshNowClick += RefreshBounties;
    }

    public List<QuestSettings> AllQuests() => Groups.SelectMany(g => g).ToList();

    /// <summary>
    /// Relies on the flags from the last UpdateQuestProgress, which runs on a load and on entering
    /// the town, and measures nothing itself.
    /// </summary>
    public bool QuestCanBeCollected() => CachedAllQuests.Any(q => q.Completed && !q.Collected);

    // ---- Loading ----

    public void SetupQuestsSave()
    {
        // Clears what an earlier load left behind, so that quests collected in one save do not
        // stay collected after another is read.
        foreach (var q in CachedAllQuests)
        {
            q.QuestListing.Row.SetActive(false);
            q.Completed = false;
            q.Collected = false;
        }
        // Matches entries by quest ID and accepts only "1", the value Collect writes. A collected
        // quest is marked completed too, because the measuring that follows passes over it.
        foreach (var entry in Saving.PlayerData.SaveContent)
            foreach (var q in CachedAllQuests)
                if (entry.ID == q.QuestAsset.ID && entry.SaveValue == "1") q.Completed = q.Collected = true;
        // The order matters: measuring skips the quests marked collected above, and the categories
        // then read the Completed flags it has just set.
        UpdateQuestProgress();
        SetupQuestCategories();
        // Defaults go in before the entries are read, so a key missing from the save leaves a full
        // board, three renewals and a time already past.
        m_refreshClickLeft = RenewalsPerDay;
        m_availableBounties = BountiesOffered;
        NextRefreshTime = DateTime.MinValue;
        foreach (var entry in Saving.InventoryData.SaveContent)
        {
            switch (entry.ID)
            {
                case RefreshTimeSaveKey: NextRefreshTime = TimeSettings.Read(entry.SaveValue, DateTime.MinValue); break;
                // Kept within what a day allows, whatever was stored.
                case RefreshClicksSaveKey: m_refreshClickLeft = SavedNumber.Read(entry.SaveValue, RefreshClicksRange, RenewalsPerDay); break;
                case AvailableBountiesSaveKey: m_availableBounties = SavedNumber.Read(entry.SaveValue, AvailableBountiesRange, BountiesOffered); break;
            }
        }
        // The labels and the board come after the loop, as they use the counts it may have
        // changed: a saved count of 1 draws at most one bounty.
        UpdateRefreshLabels();
        DrawBounties();
    }

    // ---- Entering ----

    public void SetupSheriffUI()
    {
        // Runs for every state that is set, not just this screen's. Entering the town measures the
        // quests so that QuestCanBeCollected is up to date there; only the sheriff's own state
        // asks for the time.
        var state = Manager_GameState.Instance.CurrentGameState;
        if (state == GameState.Town) UpdateQuestProgress();
        FollowGameState();
        if (state != GameState.Sheriff) return;
        AskServerTime();
    }

    protected override bool ClosesAtOnce => true;

    /// <summary>
    /// The body is a callback that runs with the server's answer, so code after a call to this
    /// method cannot count on the board having been renewed.
    /// </summary>
    void AskServerTime() => Saving.AskServerTime(time =>
    {
        Events.MiscEvents.TimeUpdate(time);
        // The comparison is strict: an answer exactly equal to the stored midnight does not renew
        // yet, one just after it does.
        if (NextRefreshTime < time.Time)
        {
            // The first visit of a new day: three renewals again, and a fresh board.
            m_refreshClickLeft = RenewalsPerDay + 1;
            // RefreshBounties takes one renewal off, so the 4 set above becomes 3 and the day's
            // free board uses up none of the paid ones.
            RefreshBounties();
        }
    });

    public void UpdateBountiesRefreshTimer()
    {
        m_countdown.Set(NextRefreshTime, Saving.TimeNow);
    }

    /// <summary>The countdown text: whole hours, minutes and seconds left, two digits each.</summary>
    public static string RefreshTimeText(float seconds)
    {
        // Part seconds are dropped and negative times read as zero, so 3661.9 ends in 01:01:01.
        // Hours come from TotalHours because the Hours part starts again at 0 after a day: 90000
        // seconds read 25:00:00.
        var left = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return RefreshTimePrefix + ((int)left.TotalHours).ToString("00", CultureInfo.InvariantCulture) + ":"
            + left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The quest board's height at the design size, and what its title and margins take from it.</summary>
    const float QuestBoardHeight = 500, QuestBoardTop = 96, QuestBoardFoot = 124, QuestListMargins = 86;

    /// <summary>
    /// On a taller window (4:3) the quest board reaches down to just above the back button, so more quests show
    /// at once instead of a board ending halfway down an empty office.
    /// </summary>
    void FitQuestBoard(float canvasHeight)
    {
        // At a canvas height of 720 this gives 720 - 96 - 124 = 500, the size built in Awake, with
        // a list of 414. At 960 it gives 740 and a list of 654. Lower canvases keep 500.
        float height = Math.Max(QuestBoardHeight, canvasHeight - QuestBoardTop - QuestBoardFoot);
        PanelQuests.Size = new Vector2(PanelQuests.Size.X, height);
        QuestList.Size = new Vector2(QuestList.Size.X, height - QuestListMargins);
    }

    protected override void Update()
    {
        // Stands before the check for a shown canvas, as does the fading, so the countdown and the
        // removal of accepted rows go on while the screen is closed.
        m_countdown.CountDown(DeltaTime);
        // Backwards, as a faded row leaves the list.
        for (int i = m_offered.Count - 1; i >= 0; i--)
            if (m_offered[i].Item2.Accepted) FadeRow(m_offered[i].Item2);
        // Past this point the work is for the visible screen only. The run-out test at the end
        // puts TakeRunOut last, so while the loading canvas shows it is not called and the run-out
        // is left for a later frame.
        if (!CanvasSheriff.ActiveSelf) return;
        FitQuestBoard(Game.Ui.CanvasSize.Y);
        Text_RefreshTime.Text = RefreshTimeText(RefreshTimerSeconds);
        // Run out while the board shows: the server's time decides, as on entering (a renewal of the day when
        // midnight has passed), asked once per run-out.
        if (UI_Loading.InstanceOrNull?.CanvasLoad.ActiveSelf != true && m_countdown.TakeRunOut()) AskServerTime();
    }

    // ---- Bounties ----

    public void RefreshBounties()
    {
        // Set before DrawBounties, which places at most this many. Without it a board whose
        // bounties had been accepted would be renewed with too few.
        m_availableBounties = BountiesOffered;
        Saving.AddSaveData(AvailableBountiesSaveKey, m_availableBounties.ToString(CultureInfo.InvariantCulture), Saving.InventoryData);
        // Both the free and the paid renewal pass through this subtraction, and AskServerTime
        // allows for it by adding one beforehand. The clamp keeps the result within 0 to 3.
        m_refreshClickLeft = RefreshClicksRange.Clamp(m_refreshClickLeft - 1);
        Saving.AddSaveData(RefreshClicksSaveKey, m_refreshClickLeft.ToString(CultureInfo.InvariantCulture), Saving.InventoryData);
        UpdateRefreshLabels();
        DrawBounties();
        // The next midnight counted from today's date: a renewal at 14:30 and one at 20:00 give
        // the same moment, so paying for a board does not put off the free one.
        NextRefreshTime = Saving.TimeNow.Date.AddDays(1);
        Saving.AddSaveData(RefreshTimeSaveKey, TimeSettings.From(NextRefreshTime).ToJson(), Saving.InventoryData);
        UpdateBountiesRefreshTimer();
    }

    void UpdateRefreshLabels()
    {
        // With none left PriceFor gives null, so only the count changes and the price label keeps
        // the text it had.
        Text_RefreshClicks.Text = "(" + m_refreshClickLeft.ToString(CultureInfo.InvariantCulture) + " left)";
        if (PriceFor(m_refreshClickLeft) is { } price) Text_RefreshPrice.Text = "-" + price.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Chosen by what is left, not by what is used: 3 left means the day's first purchase, 1 left
    /// the third. Other counts have no price.
    /// </summary>
    static InventorySettings? PriceFor(int left)
    {
        var prices = Manager_Sheriff.Instance;
        return left switch
        {
            3 => prices.PriceRefreshBountiesFirst,
            2 => prices.PriceRefreshBountiesSecond,
            1 => prices.PriceRefreshBountiesThird,
            _ => null,
        };
    }

    /// <summary>
    /// Fresh bounties, as many as are on offer. Each is a bandit of the player's current fight, on a zone and fight
    /// drawn from those already reached; no two of the board, nor one already taken, share a zone and fight (they
    /// would share a place on the map and in the save), so fewer are offered when too few are free.
    /// </summary>
    public void DrawBounties()
    {
        // Takes the old rows off the panel, fading ones included. Clearing the list alone would
        // leave their widgets on screen with nothing to remove them.
        foreach (var (_, row) in m_offered) row.Row.Parent?.Remove(row.Row);
        m_offered.Clear();
        // The board draws from the game's generator set to a seed of its own and then put back as it was, so a
        // load (which draws a board) leaves every fight and offer of the shared sequence as it would have been.
        var random = Game.Random;
        var shared = random.State;
        var looks = Game.LooksRandom.State; // the bandits' names and looks are drawn there
        // The counter goes up before use. With a game seed of 1 the first board gets 977 + 7919 +
        // 4513 = 13409 and the second 21328. Large seeds may overflow, and unchecked lets them
        // wrap around instead of throwing.
        random.InitState(unchecked(Game.Seed * 977 + ++m_boards * 7919 + 4513));
        // Restoring in the finally block puts both generators back even when drawing throws;
        // otherwise later fights would go on from the board's own sequence.
        try { DrawBountiesFrom(random); }
        finally
        {
            random.State = shared;
            Game.LooksRandom.State = looks;
        }
    }

    void DrawBountiesFrom(GameRandom random)
    {
        var fight = Manager_Fight.Instance;
        // Starts with the places of accepted bounties and grows with each one drawn below. The
        // pairs are tuples, which compare by value, so Contains finds an equal zone and fight.
        var taken = fight.ActiveBounties.Select(b => (b.ZoneIndex, b.FightIndex)).ToHashSet();
        int owned = Manager_Camp.Instance.OwnedCharacters.Count;
        for (int i = 0; i < m_availableBounties; i++)
        {
            var npc = fight.GetNPCCombatSetup(fight.CurrentZoneIndex, fight.CurrentFightIndex, i);
            npc.ReloadTimeLevel = BountyReloadLevel;
            // One and a half the gang's size, a half to the even neighbour: 1 cowboy doubles it, 3 make it four times.
            npc.HealthLevel *= (int)Math.Round(owned * 1.5, MidpointRounding.ToEven);
            // Reached zones are those before the current one: in zone index 3 bounties fall in 0,
            // 1 or 2, giving 15 places. In the first zone there is none before it, so zone 0
            // itself serves with its 5.
            int zones = Math.Max(1, fight.CurrentZoneIndex);
            // Guards the loop below, which would never end with every place taken. Two accepted
            // bounties in zone 0 leave 5 - 2 = 3, enough for a full board; with four, one is drawn
            // and the next pass stops. A taken place outside the drawn zones is subtracted too,
            // which can only make this number too low, never too high.
            int free = zones * 5 - taken.Count;
            if (free <= 0) break;
            int zone, fightIndex;
            do
            {
                zone = fight.CurrentZoneIndex == 0 ? 0 : random.Range(0, fight.CurrentZoneIndex);
                fightIndex = random.Range(0, 5);
            } while (taken.Contains((zone, fightIndex)));
            taken.Add((zone, fightIndex));
            var bounty = new BountySettings { NPCSetup = npc, ZoneIndex = zone, FightIndex = fightIndex };
            var row = new UI_BountyListing(PanelBounties, m_offered.Count);
            // The index is kept in the bounty, as it is what gets saved, while the row takes the
            // picture name found at that index.
            bounty.BanditSpriteIndex = random.Range(0, Sprites_Bandits.Count);
            row.Image_Bandit.Icon = Sprites_Bandits[bounty.BanditSpriteIndex];
            row.Text_Zone.Text = "Zone " + (zone + 1).ToString(CultureInfo.InvariantCulture);
            var rewards = fight.GetBountyRewards(zone, fightIndex, revealBonusLoot: false);
            for (int p = 0; p < row.RewardPreviews.Count; p++)
            {
                if (p < rewards.Count) row.RewardPreviews[p].Show(rewards[p]);
                else row.RewardPreviews[p].Hide();
            }
            // Bounty and row are declared inside the loop, so each button's listener holds its own
            // pair and not the last one drawn.
            row.AcceptButton.AddListener(() => AcceptBounty(bounty, row));
            row.AcceptButton.ClickMethod = "AcceptBounty";
            m_offered.Add((bounty, row));
        }
    }

    public void AcceptBounty(BountySettings bounty, UI_BountyListing row)
    {
        // An accepted row stays on the board while it fades, so this keeps a second call from
        // raising the event and lowering the count again.
        if (row.Accepted) return;
        Audio.PlayEffect("paper");
        Events.SheriffEvents.BountyAccepted(bounty);
        // This flag is also what makes Update start fading the row.
        row.Accepted = true;
        row.AcceptButton.Interactable = false;
        // Lowering and saving the count keeps a reload from refilling the board: after one of
        // three is accepted, the next load draws at most two.
        m_availableBounties = AvailableBountiesRange.Clamp(m_availableBounties - 1);
        Saving.AddSaveData(AvailableBountiesSaveKey, m_availableBounties.ToString(CultureInfo.InvariantCulture), Saving.InventoryData);
    }

    // The taken poster fades away, then its row goes.
    void FadeRow(UI_BountyListing row)
    {
        // Alpha drops by the seconds passed, so a fully opaque row is gone after about one second.
        // Only then do its widgets and its list entry go, together.
        row.Row.Alpha -= DeltaTime;
        if (row.Row.Alpha > 0) return;
        row.Row.Parent?.Remove(row.Row);
        m_offered.RemoveAll(o => o.Item2 == row);
    }

    public void ButtonClick_RefreshBountiesNow()
    {
        if (m_refreshClickLeft <= 0)
        {
            Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, NoRefreshTitle, NoRefreshText,
                Manager_Inventory.Instance.CommonColor));
            Audio.PlayEffect("denied");
            return;
        }
        if (PriceFor(m_refreshClickLeft) is { } price) CurrentBountyRefreshPrice = price;
        // Ends without a prompt or sound when there is no price or the player cannot afford it.
        // The price is held in a local that the confirmation uses, so the amount checked here is
        // the amount charged, even if the property changes meanwhile.
        if (CurrentBountyRefreshPrice is not { } pay || !Manager_Inventory.Instance.CanAfford(pay)) return;
        // The first argument is a callback, so nothing is paid in this method itself. The renewal
        // count goes down later, in RefreshBounties, and a failed payment leaves it untouched.
        UI_ConfirmationBox.Instance.CreateConfirmation(() =>
        {
            // Paid whole, or nothing renews.
            if (Manager_Inventory.Instance.PayForBountiesRefresh(pay)) Events.SheriffEvents.BountiesRefreshNowClick();
        }, UI_ConfirmationBox.ConfirmStringType.Purchase);
        Audio.PlayEffect("confirm");
    }

    // ---- Quests ----

    public void UpdateQuestProgress()
    {
        // Taken once for the whole pass, so the quests are measured against the same state and the
        // cowboys are not gathered again for each one.
        var snapshot = Snapshot();
        foreach (var q in CachedAllQuests)
        {
            // A collected quest keeps its Completed flag, even if its measure would now fall below
            // the goal.
            if (q.Collected) continue;
            var row = q.QuestListing;
            var quest = q.QuestAsset;
            row.Title.Text = quest.Name;
            int progress = QuestMeasure.Progress(quest.QuestCatergory, snapshot);
            row.TextProgress.Text = progress.ToString(CultureInfo.InvariantCulture) + "/" + quest.ProgressNeeded.ToString(CultureInfo.InvariantCulture);
            row.SetProgress(progress, quest.ProgressNeeded);
            // Reaching the goal exactly is enough. The text shows the raw progress, so 7 of 5
            // reads "7/5" beside a full bar.
            q.Completed = progress >= quest.ProgressNeeded;
            // The two buttons share one spot in the row, so exactly one of them is shown.
            row.ButtonCollect.SetActive(q.Completed);
            row.ButtonIncomplete.SetActive(!q.Completed);
            // This method runs repeatedly, so old listeners are removed first; otherwise one click
            // would open the window once per earlier pass. Both buttons get the same action, and
            // CollectFromQuest decides from Completed whether collecting is offered.
            row.ButtonCollect.RemoveAllListeners();
            row.ButtonIncomplete.RemoveAllListeners();
            row.ButtonCollect.AddListener(() => CollectFromQuest(q));
            row.ButtonIncomplete.AddListener(() => CollectFromQuest(q));
        }
    }

    static QuestMeasure.Snapshot Snapshot()
    {
        var registry = Manager_Persistance.Instance;
        // Reduces each owned cowboy to level, weapon and hat. The setup holds only the equipped
        // items' IDs, which the registry turns into the content objects.
        var cowboys = Manager_Camp.Instance.OwnedCharacters.Select(s => s.Cowboy.CurrentSetup)
            .Select(r => new QuestMeasure.Cowboy(r.CharacterLevel, registry.GetWeaponByID(r.ID_EquippedWeapon), registry.GetHatByID(r.ID_EquippedHat)))
            .ToList();
        var tracker = Manager_ActivityTracker.Instance;
        return new QuestMeasure.Snapshot(Manager_Fight.Instance.CurrentZoneIndex, tracker.BanditsDefeated, tracker.BountiesCompleted, cowboys,
            QuestMeasure.HatNames(registry));
    }

    /// <summary>In each group the first quest not yet collected shows, and every later one already met.</summary>
    public void SetupQuestCategories()
    {
        foreach (var group in Groups)
        {
            foreach (var q in group) q.QuestListing.Row.SetActive(false);
            // Stays true until the first uncollected quest is met. With A collected, B open, C
            // completed and D open, A is skipped, B shows as the next goal, C shows because it is
            // met, and D stays hidden.
            bool first = true;
            foreach (var q in group)
            {
                if (q.Collected) continue;
                if (first || q.Completed) Show(q);
                first = false;
            }
        }
    }

    static void Show(QuestSettings q)
    {
        var row = q.QuestListing;
        row.Row.SetActive(true);
        // Goes by the slots, not the rewards: slots without a reward are hidden, so nothing from
        // an earlier call remains.
        for (int p = 0; p < row.RewardPreviews.Count; p++)
        {
            if (p < q.QuestAsset.Rewards.Count) row.RewardPreviews[p].Show(q.QuestAsset.Rewards[p]);
            else row.RewardPreviews[p].Hide();
        }
    }

    public void CollectFromQuest(QuestSettings quest)
    {
        // Collect takes no argument and pays out the quest remembered here, so this must be set
        // before its button can be pressed.
        SelectedQuest = quest;
        PanelCollect.SetShown(true);
        Text_CollectTitle.Text = quest.QuestAsset.Name;
        ButtonCollect.SetActive(quest.Completed);
        var rewards = quest.QuestAsset.Rewards;
        // Tiles are 72 wide with gaps of 16, hence the step of 88 below. Three rewards take 248,
        // so in the 460 wide row they start at 106, 194 and 282; a single one sits at 194. The Max
        // keeps an empty list from giving a negative gap.
        float width = rewards.Count * 72 + Math.Max(0, rewards.Count - 1) * 16;
        for (int i = 0; i < m_collectRewards.Count; i++)
        {
            var tile = m_collectRewards[i];
            if (i < rewards.Count)
            {
                tile.Show(rewards[i]);
                tile.Tile.Offset = new Vector2((m_collectRewardRow.Size.X - width) / 2 + i * 88, 14);
            }
            else tile.Hide();
        }
        Audio.PlayEffect("confirm");
    }

    public void Collect()
    {
        // Does nothing without a selected quest, or when it is unfinished or already collected, so
        // a repeated call cannot pay the rewards twice.
        if (SelectedQuest is not { Completed: true, Collected: false } quest) return;
        var inventory = Manager_Inventory.Instance;
        foreach (var reward in quest.QuestAsset.Rewards) inventory.AddItem(reward.Item, reward.Amount);
        quest.Collected = true;
        // The same ID and value that SetupQuestsSave looks for in the player data on the next
        // load.
        Saving.AddSaveData(quest.QuestAsset.ID, "1", Saving.PlayerData);
        quest.QuestListing.Row.SetActive(false);
        PanelCollect.SetShown(false);
        Audio.PlayEffect("upgrade");
        Audio.PlayEffect("coins");
        // Has to follow the Collected flag, as the group's next quest only moves up once this one
        // is passed over.
        SetupQuestCategories();
    }

    public void ButtonClick_CancelCollect()
    {
        // Only hides the window. SelectedQuest stays set until another quest is opened, and
        // nothing is paid or saved.
        PanelCollect.SetShown(false);
        Audio.PlayEffect("cancel");
    }

    public void ButtonClick_Back()
    {
        // Only asks for the new state; this method hides no canvas itself.
        Events.GameStateEvents.NewGameState(GameState.Town);
        Audio.PlayEffect("walk");
        Audio.PlayEffect("cancel");
    }

    // ---- Posters ----

    /// <summary>Six wanted bandits, drawn like the game's other pictures.</summary>
    static void AddBanditPosters(IconBook icons, List<string> names)
    {
        var skin = Rgba.Hex("#D9A77C");
        (Rgba Hat, Rgba Bandana, bool Scar, bool Beard)[] looks =
        {
            (Palette.DarkWood, Palette.Bad, false, false), (Palette.Ink, Palette.Dusk, true, false), (Palette.Dust, Palette.Bad, false, true),
            (Palette.WeatheredWood, Palette.Sage, true, true), (Palette.Ink, Palette.SunsetOrange, false, false), (Palette.Brick, Palette.Ink, false, true),
        };
        // The position in this table becomes the BanditSpriteIndex stored with a bounty.
        // Reordering the looks would change the faces of saved bounties, so new ones belong at the
        // end.
        for (int i = 0; i < looks.Length; i++)
        {
            string name = "Bandit_" + i.ToString(CultureInfo.InvariantCulture);
            names.Add(name);
            // The name is added before this check, so the list is complete even when the picture
            // is already in the book and need not be drawn again.
            if (icons.Get(name) != null) continue;
            var (hat, bandana, scar, beard) = looks[i];
            var icon = new VectorIcon(name)
                .Rect(Palette.Parchment, 4, 4, 92, 92).Rect(Palette.Dust, 4, 4, 92, 5)
                .Circle(skin, 50, 52, 24)
                .Rect(hat, 16, 30, 68, 7).Rect(hat, 30, 10, 40, 22)
                .Circle(Palette.Ink, 42, 50, 3).Circle(Palette.Ink, 58, 50, 3)
                .Rect(bandana, 26, 58, 48, 16);
            if (beard) icon.Rect(Rgba.Hex("#5A3A26"), 34, 72, 32, 8);
            if (scar) icon.Line(Palette.Bad, 58, 40, 66, 54, 2);
            icons.Add(icon);
        }
    }
}
