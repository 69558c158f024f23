using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The campaign map: one zone at a time with its five fights (the fifth the zone's boss), the way to the
/// next, the previous and the current zone, and the fights' marks and reward previews. A press on an open
/// fight records the pick (<see cref="DisplayedZoneIndex"/>, <see cref="FightPickIndex"/>) where the fight
/// manager reads it, and raises the fight pick; the fight brief opens over the map.
/// </summary>
public sealed class UI_CampaignMap : UI_Screen<UI_CampaignMap>
{
    public const int FightCount = 5;
    public const string BossText = "Boss";
    public const string WantedText = "Wanted";

    public UI_CampaignMap() : base(GameState.Campaign) { }

    public Canvas CanvasCampaignMap => ScreenCanvas;
    public Panel PanelCampaignMap { get; private set; } = null!;
    public Label Text_ZoneIndex { get; private set; } = null!;
    public Button ButtonNextZone { get; private set; } = null!;
    public Button ButtonPreviousZone { get; private set; } = null!;
    public Button ButtonCurrentZone { get; private set; } = null!;
    public Button GoToBountyButtonObject { get; private set; } = null!;
    public Button ButtonBack { get; private set; } = null!;
    public List<UI_FightButton> FightButtons { get; } = new();

    /// <summary>The lowest and highest vertical offsets of a fight button on the map (the bounds of its layout).</summary>
    public float BotReference { get; set; } = 100f;
    public float TopReference { get; set; } = -80f;

    /// <summary>The zone shown (0-based): set to the reached zone when the saved progress is read and by the current-zone button.</summary>
    public int DisplayedZoneIndex
    {
        get => Fight.Pick.DisplayedZoneIndex;
        set => Fight.Pick.DisplayedZoneIndex = value;
    }

    /// <summary>The fight picked, 0 to 4.</summary>
    public int FightPickIndex
    {
        get => Fight.Pick.FightPickIndex;
        set => Fight.Pick.FightPickIndex = value;
    }

    static Manager_Fight Fight => Manager_Fight.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        CreateCanvas("CanvasCampaignMap", sortOrder: 40);
        PanelCampaignMap = CanvasCampaignMap.Add(new Panel("PanelCampaignMap", PanelStyle.Wood).Place<Panel>(Anchor.Center, 0, 0, 1040, 500));
        var page = PanelCampaignMap.Add(new Panel("PanelMapPage", PanelStyle.Parchment).Place<Panel>(Anchor.Stretch, 18, 18, 0, 0));
        Text_ZoneIndex = page.Add(new Label("Text_ZoneIndex", "") { Face = FontFace.Title, FontSize = 40, Color = Palette.Ink, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 10, 400, 50);
        var trail = page.Add(new Panel("PanelTrail", PanelStyle.None).Place<Panel>(Anchor.Center, 0, 10, 960, 380));
        for (int k = 0; k < FightCount; k++)
        {
            var b = UI_FightButton.Add(trail, "FightButton", k, ButtonClick_FightPick);
            b.RootRect.Offset = new Vector2(k * 196f, 0);
            FightButtons.Add(b);
        }
        ButtonPreviousZone = page.Add(new Button("ButtonPreviousZone", "<", ButtonClick_PreviousZone, nameof(ButtonClick_PreviousZone)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 16, 10, 70, 56);
        ButtonNextZone = page.Add(new Button("ButtonNextZone", ">", ButtonClick_NextZone, nameof(ButtonClick_NextZone)) { FontSize = 36, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 16, 10, 70, 56);
        ButtonCurrentZone = page.Add(new Button("ButtonCurrentZone", "Current zone", ButtonClick_CurrentZone, nameof(ButtonClick_CurrentZone)) { FontSize = 20, ClickSound = "" })
            .Place<Button>(Anchor.TopRight, 96, 10, 170, 56);
        GoToBountyButtonObject = page.Add(new Button("GoToBountyButtonObject", WantedText, ButtonClick_GoToBounty, nameof(ButtonClick_GoToBounty)) { FontSize = 20, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 96, 10, 150, 56);
        ButtonBack = CanvasCampaignMap.Add(new Button("ButtonBack", "Back", ButtonClick_back, nameof(ButtonClick_back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
    }

    protected override void Start()
    {
        Fight.OnSaveSetupFinished += SetupDisplayedZoneIndex;
        Manager_GameEvents.Instance.GameStateEvents.OnGameStateIsSet += SetupMap;
    }

    /// <summary>Once the saved progress is read: the map shows the reached zone and its next fight.</summary>
    public void SetupDisplayedZoneIndex()
    {
        DisplayedZoneIndex = Fight.CurrentZoneIndex;
        FightPickIndex = Fight.CurrentFightIndex;
        Text_ZoneIndex.Text = ZoneText(DisplayedZoneIndex);
    }

    public static string ZoneText(int zone) => "Zone " + (zone + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>On every change of place: the map opens on the campaign once the camera stands still.</summary>
    public void SetupMap() => FollowGameState();

    protected override void Opened() => SetupCampaignStuff();

    /// <summary>Draws the displayed zone: its label, the zone buttons, and each fight's place, state, marks and rewards.</summary>
    public void SetupCampaignStuff()
    {
        var fight = Fight;
        // The map never shows a zone beyond the reached one.
        if (DisplayedZoneIndex > fight.CurrentZoneIndex || DisplayedZoneIndex < 0) DisplayedZoneIndex = fight.CurrentZoneIndex;
        int zone = DisplayedZoneIndex;
        GoToBountyButtonObject.SetActive(fight.ActiveBounties.Count > 0);
        Text_ZoneIndex.Text = ZoneText(zone);
        bool behind = zone < fight.CurrentZoneIndex;
        ButtonNextZone.SetActive(true);
        ButtonNextZone.Interactable = behind;
        ButtonCurrentZone.SetActive(behind);
        ButtonPreviousZone.SetActive(zone != 0);

        for (int k = 0; k < FightButtons.Count; k++)
        {
            var b = FightButtons[k];
            // Each zone always has the same layout, and no other draw of the game moves for it.
            float y = fight.SeededPick(k + zone, r => r.Range(TopReference, BotReference));
            b.RootRect.Offset = new Vector2(b.RootRect.Offset.X, y);

            var bounty = fight.ActiveBounties.FirstOrDefault(x => x.ZoneIndex == zone && x.FightIndex == k);
            b.ShowRewards(fight.GetCampaignRewards(zone, k, revealBonusLoot: false, bountyFight: bounty != null));
            if (bounty != null)
            {
                b.SetOpen(true);
                b.BanditImage.SetActive(true);
                b.SetMarks(false, false);
                b.FightText.Text = WantedText;
                continue;
            }
            b.BanditImage.SetActive(false);
            b.FightText.Text = k == FightCount - 1 ? BossText : (k + 1).ToString(CultureInfo.InvariantCulture);
            if (behind) { b.SetOpen(true); b.SetMarks(true, false); }
            else if (k > fight.CurrentFightIndex) { b.SetOpen(false); b.SetMarks(false, false); }
            else if (k < fight.CurrentFightIndex) { b.SetOpen(true); b.SetMarks(true, false); }
            else { b.SetOpen(true); b.SetMarks(false, true); }
        }
    }

    public void ButtonClick_FightPick(UI_FightButton button)
    {
        if (!button.Open) return;
        Audio.PlayEffect("confirm");
        FightPickIndex = button.FightIndex;
        Manager_GameEvents.Instance.FightEvents.FightPick();
    }

    public void ButtonClick_NextZone()
    {
        if (DisplayedZoneIndex >= Fight.CurrentZoneIndex) return;
        Audio.PlayEffect("next");
        DisplayedZoneIndex++;
        SetupCampaignStuff();
    }

    public void ButtonClick_PreviousZone()
    {
        if (DisplayedZoneIndex <= 0) return;
        Audio.PlayEffect("previous");
        DisplayedZoneIndex--;
        SetupCampaignStuff();
    }

    public void ButtonClick_CurrentZone()
    {
        Audio.PlayEffect("confirm");
        DisplayedZoneIndex = Fight.CurrentZoneIndex;
        SetupCampaignStuff();
    }

    public void ButtonClick_GoToBounty()
    {
        if (Fight.ActiveBounties.Count == 0) return;
        Audio.PlayEffect("confirm");
        DisplayedZoneIndex = Math.Min(Fight.ActiveBounties[0].ZoneIndex, Fight.CurrentZoneIndex);
        SetupCampaignStuff();
    }

    public void ButtonClick_back()
    {
        Audio.PlayEffect("cancel");
        Manager_GameEvents.Instance.GameStateEvents.NewGameState(GameState.Camp);
    }
}
