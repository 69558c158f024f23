using System.Globalization;

namespace Brassmoor.Fight;

/// <summary>
/// The fight brief, shown over the pick screen when a fight is picked: the opponents with their weapons and
/// hats, the rewards (never revealing bonus loot), and the start button that charges the start price.
/// </summary>
public sealed class UI_FightBrief : UI_Screen<UI_FightBrief>
{
    public const string OpponentsTitle = "Opponents";
    public const string RewardsTitle = "Rewards";
    public const string TreasuresLeftPrefix = "Treasures left: ";
    public const string NoWeaponTitle = "Ugh...";
    public const string NoWeaponText = "At least one cowboy needs to have an equipped weapon.";

    /// <summary>The brief opens on its own (a fight pick), in no state of its own.</summary>
    public UI_FightBrief() : base() { }

    public Canvas CanvasMissionBrief => ScreenCanvas;
    public ModalWindow Brief { get; private set; } = null!;
    public Label Text_Title { get; private set; } = null!;
    public Label Text_Rewards { get; private set; } = null!;
    public Panel PanelOpponents { get; private set; } = null!;
    public Panel PanelRewards { get; private set; } = null!;
    public Panel OpponentContainer { get; private set; } = null!;
    public Panel RewardContainer { get; private set; } = null!;
    public Button ButtonStartFight { get; private set; } = null!;
    public Label Text_StartPrice { get; private set; } = null!;
    public Button ButtonCloseMissionBrief { get; private set; } = null!;

    /// <summary>What starting a fight costs: food from the pot.</summary>
    public InventorySettings Price_StartFight { get; set; } = null!;

    public List<UI_ItemPreview> Opponents { get; } = new();
    public List<UI_ItemPreview> Rewards { get; } = new();

    static Manager_Fight Fight => Manager_Fight.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        Price_StartFight = new InventorySettings(Manager_Persistance.Instance.FoodReference, 5);
        CreateCanvas("CanvasMissionBrief", sortOrder: 60);
        Brief = AddModalWindow("PanelMissionBriefDim", "Window_MissionBrief", Anchor.Center, 0, 20, 760, 520);
        var window = Brief.Window;
        Text_Title = window.Add(new Label("Text_Title", OpponentsTitle) { Face = FontFace.Title, FontSize = 38, MinFontSize = 18, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 16, 560, 48);
        var opponents = PanelOpponents = window.Add(new Panel("PanelOpponents", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 70, 700, 150));
        OpponentContainer = opponents.Add(new Panel("OpponentContainer", PanelStyle.None).Place<Panel>(Anchor.Stretch, 14, 12, 0, 0));
        Text_Rewards = window.Add(new Label("Text_Rewards", RewardsTitle) { Face = FontFace.Title, FontSize = 30, MinFontSize = 16, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 230, 640, 40);
        var rewards = PanelRewards = window.Add(new Panel("PanelRewards", PanelStyle.Parchment).Place<Panel>(Anchor.Top, 0, 274, 700, 110));
        RewardContainer = rewards.Add(new Panel("RewardContainer", PanelStyle.None).Place<Panel>(Anchor.Stretch, 14, 12, 0, 0));

        ButtonStartFight = window.Add(new Button("ButtonStartFight", "", ButtonClick_StartFight, nameof(ButtonClick_StartFight)) { ClickSound = "" })
            .Place<Button>(Anchor.Bottom, 0, 22, 280, 80);
        ButtonStartFight.Add(new Label("Text_StartFight", "Ride out") { Face = FontFace.Title, FontSize = 30, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Left, 20, 0, 150, 44);
        ButtonStartFight.Add(new Image("ImageStartFood", Rgba.White, Price_StartFight.Item.ItemThumbnail).Place<Image>(Anchor.Right, 62, 0, 34, 34));
        Text_StartPrice = ButtonStartFight.Add(new Label("Text_StartPrice", "-" + Price_StartFight.Amount.ToString(CultureInfo.InvariantCulture))
            { Face = FontFace.Title, FontSize = 26, Color = Palette.Cream, Align = TextAlign.Left, Wrap = false })
            .Place<Label>(Anchor.Right, 10, 0, 50, 40);
        ButtonCloseMissionBrief = window.Add(new Button("ButtonCloseMissionBrief", "X", ButtonClick_CloseMissionBrief, nameof(ButtonClick_CloseMissionBrief)) { FontSize = 28, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 14, 14, 56, 56);
    }

    protected override void Start()
    {
        var events = Manager_GameEvents.Instance;
        events.FightEvents.OnFightPick += ActivateFightBrief;
        events.GameStateEvents.OnNewGameState += DeactivateFightBrief;
        events.GameStateEvents.OnGameStateIsSet += HideInFight;
        Fight.OnComputerCowboysPrepared += SetupFightPreview;
    }

    /// <summary>A fight was picked: the brief shows, titled for the kind of fight.</summary>
    public void ActivateFightBrief()
    {
        var state = Manager_GameState.Instance.CurrentGameState;
        Text_Title.Text = state == GameState.HallOfFame
            ? Manager_GameState.Instance.DisplayNameFormatted() + " VS " + Fight.Pick.OpponentDisplayName
            : OpponentsTitle;
        Text_Rewards.Text = state == GameState.Wilderness && Fight.Pick.WildernessFightSetup is { } wild
            ? TreasuresLeftText(wild.TreasuresLeft(), wild.Treasures.Count)
            : RewardsTitle;
        CanvasMissionBrief.SetActive(true);
        Brief.SetShown(true);
        CanvasMissionBrief.AppearProgress = 0f;
    }

    public static string TreasuresLeftText(int left, int total) =>
        TreasuresLeftPrefix + left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    public void DeactivateFightBrief(GameState state) => Close();

    void HideInFight()
    {
        if (Manager_GameState.Instance.CurrentGameState == GameState.Fight) Close();
    }

    void Close()
    {
        if (!CanvasMissionBrief.ActiveSelf) return;
        CanvasMissionBrief.SetActive(false);
    }

    /// <summary>The enemies are prepared: one button per bandit (its weapon, its hat in the corner) and one per reward.</summary>
    public void SetupFightPreview()
    {
        var registry = Manager_Persistance.Instance;
        var fight = Fight;
        Fill(OpponentContainer, PanelOpponents, Opponents, "OpponentButton", fight.EnemyComputerCowboysPrepareSetup.Count, (b, i) =>
        {
            var record = fight.EnemyComputerCowboysPrepareSetup[i];
            var weapon = record.ID_EquippedWeapon.Length > 0 ? registry.GetWeaponByID(record.ID_EquippedWeapon) : null;
            var hat = record.ID_EquippedHat.Length > 0 ? registry.GetHatByID(record.ID_EquippedHat) : null;
            if (weapon != null) b.AssignItem(weapon, 0, hat);
            else if (hat != null) b.AssignItem(hat, 0);
            else b.SetShown(false);
        });
        var rewards = PreviewRewards();
        Fill(RewardContainer, PanelRewards, Rewards, "BriefRewardButton", rewards.Count, (b, i) => b.AssignItem(rewards[i].Item, rewards[i].Amount));
    }

    /// <summary>The rewards the brief shows for the picked fight; bonus loot stays a surprise.</summary>
    public static List<InventorySettings> PreviewRewards()
    {
        var fight = Fight;
        var pick = fight.Pick;
        return fight.CurrentFightType switch
        {
            Manager_Fight.FightTypeSetting.Story => fight.GetStoryRewards(),
            Manager_Fight.FightTypeSetting.PVP => fight.GetPVPRewards(),
            Manager_Fight.FightTypeSetting.Wilderness => pick.WildernessFightSetup?.GetTreasureRewards() ?? new(),
            _ => fight.GetCampaignRewards(pick.DisplayedZoneIndex, pick.FightPickIndex, revealBonusLoot: false, bountyFight: fight.IsBountyFight()),
        };
    }

    /// <summary>The largest tile the brief shows, and the smallest it lets a crowd shrink its tiles to.</summary>
    public const float LargestTile = 80, SmallestTile = 24;

    /// <summary>
    /// The tile size at which <paramref name="count"/> tiles, a line after another, fit in <paramref name="room"/>:
    /// the largest tile while they fit, smaller for a crowd (a hunt's thirty bandits), never below the smallest.
    /// </summary>
    public static float TileSizeFor(int count, Vector2 room)
    {
        for (float size = LargestTile; size > SmallestTile; size -= 2)
        {
            float gap = size / 8;
            int perLine = Math.Max(1, (int)((room.X + gap) / (size + gap)));
            int lines = (count + perLine - 1) / perLine;
            if (lines * (size + gap) - gap <= room.Y) return size;
        }
        return SmallestTile;
    }

    static void Fill(Panel container, Panel frame, List<UI_ItemPreview> pool, string name, int count, Action<UI_ItemPreview, int> assign)
    {
        // The tiles stand inside the parchment's inset (the container's offsets on each side).
        var room = frame.Size - 2 * container.Offset;
        float size = TileSizeFor(count, room);
        float gap = size / 8;
        while (pool.Count < count) pool.Add(UI_ItemPreview.Add(container, name, LargestTile));
        int perLine = Math.Max(1, (int)((room.X + gap) / (size + gap)));
        for (int i = 0; i < pool.Count; i++)
        {
            if (i >= count) { pool[i].SetShown(false); continue; }
            pool[i].Resize(size);
            pool[i].ButtonItem.Offset = new Vector2((i % perLine) * (size + gap), (i / perLine) * (size + gap));
            pool[i].SetShown(true);
            assign(pool[i], i);
        }
    }

    /// <summary>
    /// Start: with no armed camp cowboy the player is told so; otherwise, when the price is held, the fight
    /// is entered and the price paid.
    /// </summary>
    public void ButtonClick_StartFight()
    {
        var camp = Manager_Camp.Instance;
        if (!camp.OwnedCharacters.Any(s => s.Cowboy.CachedEquippedWeapon != null))
        {
            Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(
                Manager_Inventory.BadThumbnail, NoWeaponTitle, NoWeaponText, Manager_Inventory.Instance.CommonColor));
            Audio.PlayEffect("denied");
            return;
        }
        var inventory = Manager_Inventory.Instance;
        if (!inventory.CanAfford(Price_StartFight)) return;
        Manager_GameEvents.Instance.GameStateEvents.NewGameState(GameState.Fight);
        inventory.RemoveItemAmountFromInventory(Price_StartFight.Item, Price_StartFight.Amount);
        Audio.PlayEffect("levelPick");
    }

    public void ButtonClick_CloseMissionBrief()
    {
        Audio.PlayEffect("cancel");
        Close();
    }
}
