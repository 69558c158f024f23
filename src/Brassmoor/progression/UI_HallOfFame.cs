using System.Globalization;

namespace Brassmoor.Progression;

/// <summary>
/// The hall of fame: the campaign and rating leaderboards, each as its top 50 and the 50 around the player,
/// and the fights against other gangs: a ranked fight against a neighbour on a board, picked by itself, or a
/// friendly fight against a gang found by its name. The opponent's saved cowboys are read from the back-end,
/// cleaned (<see cref="OpponentGang"/>), and handed to the fight manager through the fight pick; the rating a
/// ranked fight wins or loses is worked out here, before the fight, and applied by the fight's results.
/// </summary>
public sealed class UI_HallOfFame : UI_Screen<UI_HallOfFame>
{
    public enum PVPFightType { Ranked = 0, Friend = 1 }

    public const string CampaignBoard = "Campaign_progress";
    public const string PvpBoard = "Pvp_progress";
    public const int BoardRows = 50;
    /// <summary>The rating neighbours give the ranked opponent only when more of them than this are listed.</summary>
    public const int RatingNeighboursNeeded = 10;
    public const string NotFoundTitle = "Couldn't find";
    public const string NotFoundText = "Player doesn't exist.";
    public const string UnreadableTitle = "Couldn't fight";
    public const string UnreadableText = "That gang's cowboys can't be read.";
    public const string NoOpponentText = "No gang to fight was found yet.";
    public const string GoogleEnding = "_Google";
    /// <summary>The read-only data key under which a player's gang is shared with other players.</summary>
    public const string CowboyDataKey = "CowboyData";

    public UI_HallOfFame() : base(GameState.HallOfFame) { }

    public Canvas CanvasHallOfFame => ScreenCanvas;
    public Panel PanelHallOfFame { get; private set; } = null!;
    public Button ButtonCampaignLeaderboard { get; private set; } = null!;
    public Button ButtonPvpLeaderboard { get; private set; } = null!;
    public Button ButtonStartPvp { get; private set; } = null!;
    public Button ButtonBattleFriend { get; private set; } = null!;
    public Button ButtonBack { get; private set; } = null!;
    public Label Text_PersonalScore { get; private set; } = null!;
    public ModalWindow WindowBattleFriend { get; private set; } = null!;
    public TextInput Input_FriendName { get; private set; } = null!;
    public ScrollList CampaignTopContainer { get; private set; } = null!;
    public ScrollList CampaignAroundContainer { get; private set; } = null!;
    public ScrollList PvpTopContainer { get; private set; } = null!;
    public ScrollList PvpAroundContainer { get; private set; } = null!;
    public Global_ButtonGroup BoardTabs { get; private set; } = null!;

    public string m_currentLeaderboardName { get; private set; } = CampaignBoard;
    public bool m_campignBoardGenerated { get; private set; }
    public bool m_pvpBoardGenerated { get; private set; }
    public float PVPPersonalScore { get; set; }
    public float PVPTopScore { get; set; }
    public float ScoreMin { get; set; } = 1;
    public float ScoreMax { get; set; } = 10;
    public float ScoreDifToStartMeasure { get; set; } = 50;
    public string OpponentDisplayName { get; private set; } = "";
    public string OpponentPlayerID { get; private set; } = "";
    public bool OpponentFound { get; private set; }
    public string FriendOpponentDisplayName { get; private set; } = "";

    /// <summary>Given to opponent cowboys without a weapon (or with one this game does not know).</summary>
    public Scriptable_Weapon? DefaultWeaponForUnequippedCowboys { get; set; }

    public PVPFightType CurrentPVPFightType
    {
        get => (PVPFightType)Fight.Pick.CurrentPVPFightType;
        set => Fight.Pick.CurrentPVPFightType = (FightPickContext.PVPFightTypeSetting)value;
    }

    public List<AI_Character.CharacterInfoSetup> OpponentCowboysPrepareSetup => Fight.Pick.OpponentCowboysPrepareSetup;

    /// <summary>The rows of each board's two lists as last built.</summary>
    public List<UI_LeaderboardListing> CampaignTopRows { get; } = new();
    public List<UI_LeaderboardListing> CampaignAroundRows { get; } = new();
    public List<UI_LeaderboardListing> PvpTopRows { get; } = new();
    public List<UI_LeaderboardListing> PvpAroundRows { get; } = new();

    int m_visit;
    static Manager_Fight Fight => Manager_Fight.Instance;
    static Manager_GameEvents Events => Manager_GameEvents.Instance;
    IAudio Audio => Game.Services.Audio;

    protected override void Awake()
    {
        CreateCanvas("CanvasHallOfFame", sortOrder: 45);
        PanelHallOfFame = CanvasHallOfFame.Add(new Panel("PanelHallOfFame", PanelStyle.Wood).Place<Panel>(Anchor.Top, 0, 92, 1100, 520));
        ButtonCampaignLeaderboard = PanelHallOfFame.Add(new Button("ButtonCampaignLeaderboard", "Campaign", ButtonClick_CampaignLeaderboard, nameof(ButtonClick_CampaignLeaderboard)) { FontSize = 22, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 24, 14, 200, 52);
        ButtonPvpLeaderboard = PanelHallOfFame.Add(new Button("ButtonPvpLeaderboard", "Rating", ButtonClick_PvpLeaderboard, nameof(ButtonClick_PvpLeaderboard)) { FontSize = 22, ClickSound = "" })
            .Place<Button>(Anchor.TopLeft, 234, 14, 200, 52);
        Text_PersonalScore = PanelHallOfFame.Add(new Label("Text_PersonalScore", "") { Face = FontFace.Title, FontSize = 22, MinFontSize = 13, Color = Palette.Cream, Align = TextAlign.Right, Wrap = false })
            .Place<Label>(Anchor.TopRight, 24, 18, 400, 44);
        var top = PanelHallOfFame.Add(new Panel("PanelTop", PanelStyle.Parchment).Place<Panel>(Anchor.TopLeft, 24, 78, 514, 424));
        top.Add(new Label("Text_TopTitle", "Top 50") { Face = FontFace.Title, FontSize = 24, Color = Palette.Ink, Wrap = false }).Place<Label>(Anchor.Top, 0, 6, 480, 32);
        var around = PanelHallOfFame.Add(new Panel("PanelAround", PanelStyle.Parchment).Place<Panel>(Anchor.TopRight, 24, 78, 514, 424));
        around.Add(new Label("Text_AroundTitle", "Around you") { Face = FontFace.Title, FontSize = 24, Color = Palette.Ink, Wrap = false }).Place<Label>(Anchor.Top, 0, 6, 480, 32);
        CampaignTopContainer = top.Add(new ScrollList("CampaignTopContainer").Place<ScrollList>(Anchor.Top, 0, 42, 500, 374));
        PvpTopContainer = top.Add(new ScrollList("PvpTopContainer").Place<ScrollList>(Anchor.Top, 0, 42, 500, 374));
        CampaignAroundContainer = around.Add(new ScrollList("CampaignAroundContainer").Place<ScrollList>(Anchor.Top, 0, 42, 500, 374));
        PvpAroundContainer = around.Add(new ScrollList("PvpAroundContainer").Place<ScrollList>(Anchor.Top, 0, 42, 500, 374));
        BoardTabs = new Global_ButtonGroup(PanelHallOfFame, new[] { ButtonCampaignLeaderboard, ButtonPvpLeaderboard }) { PreSelectedButton = ButtonCampaignLeaderboard };
        BoardTabs = Game.Add(BoardTabs);

        ButtonBack = CanvasHallOfFame.Add(new Button("ButtonBack", "Back", ButtonClick_Back, nameof(ButtonClick_Back)) { ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 24, 18, 180, 62);
        ButtonBattleFriend = CanvasHallOfFame.Add(new Button("ButtonBattleFriend", "Fight a friend", ButtonClick_BattleFriend, nameof(ButtonClick_BattleFriend)) { FontSize = 22, ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 260, 18, 220, 62);
        ButtonStartPvp = CanvasHallOfFame.Add(new Button("ButtonStartPvp", "Ranked fight", ButtonClick_StartPvp, nameof(ButtonClick_StartPvp)) { FontSize = 22, ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 24, 18, 220, 62);

        WindowBattleFriend = AddModalWindow("DimBattleFriend", "WindowBattleFriend", Anchor.Center, 0, -30, 560, 300);
        var window = WindowBattleFriend.Window;
        window.Add(new Label("Text_BattleFriendTitle", "Fight a friend") { Face = FontFace.Title, FontSize = 34, MinFontSize = 20, Color = Palette.Cream, Wrap = false })
            .Place<Label>(Anchor.Top, 0, 22, 500, 46);
        Input_FriendName = window.Add(new TextInput("Input_FriendName", "Gang name") { FontSize = 24 }).Place<TextInput>(Anchor.Top, 0, 96, 440, 58);
        Input_FriendName.AddSubmitListener(_ => ButtonClick_FindCowboyGang(true));
        window.Add(new Button("ButtonFindCowboyGang", "Find", () => ButtonClick_FindCowboyGang(true), nameof(ButtonClick_FindCowboyGang)) { FontSize = 24, ClickSound = "" })
            .Place<Button>(Anchor.BottomRight, 30, 24, 200, 60);
        window.Add(new Button("ButtonCancelBattleFriend", "Cancel", ButtonClick_CancelBattleFriend, nameof(ButtonClick_CancelBattleFriend)) { FontSize = 24, ClickSound = "" })
            .Place<Button>(Anchor.BottomLeft, 30, 24, 200, 60);
        WindowBattleFriend.SetShown(false);
    }

    protected override void Start()
    {
        Events.GameStateEvents.OnGameStateIsSet += SetupHallOfFameUI;
        DefaultWeaponForUnequippedCowboys ??= DefaultWeapon(Manager_Persistance.Instance);
    }

    /// <summary>The plainest weapon of the game: the first common revolver by its identifier.</summary>
    public static Scriptable_Weapon? DefaultWeapon(Manager_Persistance registry) =>
        registry.AllWeapons.Where(w => w.WeaponType == Scriptable_Weapon.WeaponTypeSetting.Revolver && w.ItemRarity == Scriptable_Item.RaritySetting.Common)
            .OrderBy(w => w.ID, StringComparer.Ordinal).FirstOrDefault()
        ?? registry.AllWeapons.OrderBy(w => w.ID, StringComparer.Ordinal).FirstOrDefault();

    /// <summary>On every change of place: leaving hides the screen; coming in clears both boards and builds them anew.</summary>
    public void SetupHallOfFameUI()
    {
        // Every change of place ends the visit: answers still on their way for it are dropped.
        m_visit++;
        if (Manager_GameState.Instance.CurrentGameState == GameState.HallOfFame)
        {
            m_campignBoardGenerated = false;
            m_pvpBoardGenerated = false;
            foreach (var list in new[] { CampaignTopContainer, CampaignAroundContainer, PvpTopContainer, PvpAroundContainer }) list.ClearChildren();
            CampaignTopRows.Clear(); CampaignAroundRows.Clear(); PvpTopRows.Clear(); PvpAroundRows.Clear();
            BoardTabs.SetupButtonGroup();
            WindowBattleFriend.SetShown(false);
            OpponentFound = false;
            Text_PersonalScore.Text = "";
        }
        FollowGameState();
    }

    protected override void Opened()
    {
        RequestLeaderboard(PvpBoard);
        int visit = m_visit;
        Game.Backend.GetLeaderboardAroundPlayer(PvpBoard, 1, entries =>
        {
            if (visit != m_visit) return;
            // A player not yet on the board is answered with whoever stands nearest: that is not his rating.
            var own = entries.FirstOrDefault(e => e.PlayFabId == Game.Backend.LoggedInPlayerId);
            PVPPersonalScore = own != null ? Math.Max(0, own.StatValue) : 0;
            Text_PersonalScore.Text = "Your rating: " + ((int)PVPPersonalScore).ToString(CultureInfo.InvariantCulture);
        }, error => Log.Error("Reading the player's rating failed: " + error.Report));
    }

    /// <summary>Shows <paramref name="name"/>'s lists; builds them first when this visit has not (its top, then around the player).</summary>
    public void RequestLeaderboard(string name)
    {
        m_currentLeaderboardName = name;
        bool campaign = name == CampaignBoard;
        CampaignTopContainer.SetActive(campaign);
        CampaignAroundContainer.SetActive(campaign);
        PvpTopContainer.SetActive(!campaign);
        PvpAroundContainer.SetActive(!campaign);
        if (campaign ? m_campignBoardGenerated : m_pvpBoardGenerated) return;
        int visit = m_visit;
        Events.MiscEvents.GameLoadStart();
        Game.Backend.GetLeaderboard(name, 0, BoardRows, top =>
        {
            if (visit != m_visit) { Events.MiscEvents.GameLoadFinish(); return; }
            DisplayLeaderboard(name, top);
            Game.Backend.GetLeaderboardAroundPlayer(name, BoardRows, around =>
            {
                if (visit != m_visit) { Events.MiscEvents.GameLoadFinish(); return; }
                DisplayLeaderboardAroundPlayer(name, around);
                Events.MiscEvents.GameLoadFinish();
                if (name == PvpBoard) RequestLeaderboard(CampaignBoard);
            }, error => Failed(name, error));
        }, error => Failed(name, error));
    }

    void Failed(string name, BackendError error)
    {
        Events.MiscEvents.GameLoadFinish();
        Log.Error($"Reading the leaderboard {name} failed: {error.Report}");
    }

    /// <summary>The top rows; an empty answer leaves the board empty and the top rating 0.</summary>
    public void DisplayLeaderboard(string name, IReadOnlyList<LeaderboardEntry> entries)
    {
        bool campaign = name == CampaignBoard;
        if (!campaign) PVPTopScore = entries.Count > 0 ? Math.Max(0, entries[0].StatValue) : 0;
        var (list, rows) = campaign ? (CampaignTopContainer, CampaignTopRows) : (PvpTopContainer, PvpTopRows);
        foreach (var entry in entries)
            if (!string.IsNullOrEmpty(entry.DisplayName)) rows.Add(AddRow(list, rows.Count, entry, campaign));
    }

    /// <summary>The rows around the player, and the ranked opponent from them (see <see cref="RatingNeighboursNeeded"/>).</summary>
    public void DisplayLeaderboardAroundPlayer(string name, IReadOnlyList<LeaderboardEntry> entries)
    {
        bool campaign = name == CampaignBoard;
        var own = Manager_GameState.Instance.DisplayName;
        var (list, rows) = campaign ? (CampaignAroundContainer, CampaignAroundRows) : (PvpAroundContainer, PvpAroundRows);
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (string.IsNullOrEmpty(entry.DisplayName)) continue;
            if (entry.DisplayName == own && (campaign ? !OpponentFound : entries.Count > RatingNeighboursNeeded))
                SetOpponent(entries, i);
            rows.Add(AddRow(list, rows.Count, entry, campaign));
        }
        // The list opens on the player's own row, a few rows down from the top of the view.
        int mine = rows.FindIndex(r => r.Image_Highlight.ActiveSelf);
        list.ScrollOffset = mine < 0 ? 0 : Math.Max(0, (mine - 3) * (rows[mine].Row.Size.Y + list.Spacing));
        if (campaign) m_campignBoardGenerated = true;
        else m_pvpBoardGenerated = true;
    }

    UI_LeaderboardListing AddRow(ScrollList list, int index, LeaderboardEntry entry, bool campaign)
    {
        var row = new UI_LeaderboardListing(list, list.Name + "Row" + index.ToString(CultureInfo.InvariantCulture));
        row.Text_Name.Text = UI_LeaderboardListing.NameText(entry.Position, entry.DisplayName);
        row.Text_Progression.Text = campaign ? UI_LeaderboardListing.CampaignText(entry.StatValue) : UI_LeaderboardListing.RatingText(entry.StatValue);
        row.Image_Highlight.SetActive(entry.DisplayName == Manager_GameState.Instance.DisplayName);
        return row;
    }

    /// <summary>Picks the opponent next to the player's place <paramref name="p"/>: a little above or a little below.</summary>
    public void SetOpponent(IReadOnlyList<LeaderboardEntry> entries, int p)
    {
        int index = OpponentIndex(p, entries.Count, Game.Random);
        if (index < 0) return;
        OpponentDisplayName = entries[index].DisplayName;
        OpponentPlayerID = entries[index].PlayFabId;
        OpponentFound = true;
    }

    /// <summary>
    /// The opponent's place next to <paramref name="p"/> in a list of <paramref name="n"/>: a coin; heads, one
    /// or two places above (one below when there is none above); tails, one to three below (one above when
    /// that runs past the end, or the last one when the player is first). -1 when the list holds the player alone.
    /// </summary>
    public static int OpponentIndex(int p, int n, GameRandom random)
    {
        int index;
        if (random.Range(0, 2) == 1)
        {
            index = p - random.Range(1, 3);
            if (index < 0) index = p + 1;
        }
        else
        {
            index = p + random.Range(1, 4);
            // A short list with the player on top: the last one below him rather than no one.
            if (index > n - 1) index = p > 0 ? p - 1 : n - 1;
        }
        return index >= 0 && index < n && index != p ? index : -1;
    }

    public int GetWinRating() => WinRating(PVPTopScore, PVPPersonalScore, ScoreMin, ScoreMax, ScoreDifToStartMeasure);

    public int GetLoseRating() => LoseRating(PVPTopScore, PVPPersonalScore, ScoreMin, ScoreMax, ScoreDifToStartMeasure);

    /// <summary>Rating a ranked win brings: more the further the player is below the top, from min to max.</summary>
    public static int WinRating(float top, float personal, float min, float max, float measure)
    {
        float diff = top - personal;
        float r = measure > 0 && diff < measure ? max * diff / measure : max;
        return (int)Math.Clamp(MathF.Round(r, MidpointRounding.ToEven), min, max);
    }

    /// <summary>Rating a ranked loss costs: more the nearer the player is to the top; never more than he has.</summary>
    public static int LoseRating(float top, float personal, float min, float max, float measure)
    {
        float diff = top - personal;
        float l = MathF.Round(measure > 0 && diff < measure ? max - max * diff / measure : min, MidpointRounding.ToEven);
        int have = (int)MathF.Round(Math.Max(0, personal), MidpointRounding.ToEven);
        if (personal - l <= 0) return have;
        return (int)Math.Clamp(l, min, max);
    }

    /// <summary>The opponent's name as the fight brief shows it.</summary>
    public string OpponentDisplayNameFormatted() =>
        UI_LeaderboardListing.ShownName(CurrentPVPFightType == PVPFightType.Friend ? FriendOpponentDisplayName : OpponentDisplayName);

    // ---- Buttons ----

    public void ButtonClick_CampaignLeaderboard() => SwitchBoard(CampaignBoard);

    public void ButtonClick_PvpLeaderboard() => SwitchBoard(PvpBoard);

    void SwitchBoard(string name)
    {
        if (m_currentLeaderboardName == name) return;
        Audio.PlayEffect("confirm");
        RequestLeaderboard(name);
    }

    public void ButtonClick_StartPvp()
    {
        Audio.PlayEffect("confirm");
        CurrentPVPFightType = PVPFightType.Ranked;
        if (OpponentPlayerID.Length == 0)
        {
            Prompt(NotFoundTitle, NoOpponentText);
            return;
        }
        PrepareFightVsPlayer(OpponentPlayerID);
    }

    public void ButtonClick_BattleFriend()
    {
        Audio.PlayEffect("confirm");
        WindowBattleFriend.SetShown(true);
    }

    public void ButtonClick_CancelBattleFriend()
    {
        Audio.PlayEffect("cancel");
        WindowBattleFriend.SetShown(false);
    }

    /// <summary>Looks the typed gang up, first as a linked account's name when <paramref name="tryGoogleAccount"/>, then as typed.</summary>
    public void ButtonClick_FindCowboyGang(bool tryGoogleAccount)
    {
        WindowBattleFriend.SetShown(false);
        var typed = Input_FriendName.Text.Trim();
        if (typed.Length < Manager_GameState.DisplayNameMinLength())
        {
            NotFound();
            return;
        }
        Events.MiscEvents.GameLoadStart();
        CurrentPVPFightType = PVPFightType.Friend;
        if (tryGoogleAccount) Audio.PlayEffect("confirm");
        Game.Backend.GetAccountInfoByDisplayName(tryGoogleAccount ? typed + GoogleEnding : typed, info =>
        {
            Events.MiscEvents.GameLoadFinish();
            if (info.PlayFabId == Game.Backend.LoggedInPlayerId) { NotFound(); return; }
            FriendOpponentDisplayName = typed;
            Audio.PlayEffect("confirm");
            PrepareFightVsPlayer(info.PlayFabId);
        }, _ =>
        {
            Events.MiscEvents.GameLoadFinish();
            if (tryGoogleAccount) ButtonClick_FindCowboyGang(false);
            else NotFound();
        });
    }

    void NotFound()
    {
        Audio.PlayEffect("denied");
        Prompt(NotFoundTitle, NotFoundText);
    }

    static void Prompt(string title, string text) =>
        Events.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Manager_Inventory.BadThumbnail, title, text, Manager_Inventory.Instance.CommonColor));

    /// <summary>Reads the player's gang from the back-end and, when it can be fought, opens the fight brief.</summary>
    public void PrepareFightVsPlayer(string playerId)
    {
        Events.MiscEvents.GameLoadStart();
        int visit = m_visit;
        Game.Backend.GetUserReadOnlyData(playerId, data =>
        {
            Events.MiscEvents.GameLoadFinish();
            if (visit != m_visit || Manager_GameState.Instance.CurrentGameState != GameState.HallOfFame) return;
            if (!data.TryGetValue(CowboyDataKey, out var record)) { Unreadable(); return; }
            var gang = OpponentGang.Read(record.Value, Manager_Persistance.Instance, DefaultWeaponForUnequippedCowboys);
            if (gang == null) { Unreadable(); return; }
            OpponentCowboysPrepareSetup.Clear();
            OpponentCowboysPrepareSetup.AddRange(gang);
            var pick = Fight.Pick;
            pick.OpponentDisplayName = OpponentDisplayNameFormatted();
            pick.WinRating = GetWinRating();
            pick.LoseRating = GetLoseRating();
            Events.FightEvents.FightPick();
        }, error =>
        {
            Events.MiscEvents.GameLoadFinish();
            Log.Error("Reading the opponent's gang failed: " + error.Report);
            Unreadable();
        });
    }

    void Unreadable()
    {
        Audio.PlayEffect("denied");
        Prompt(UnreadableTitle, UnreadableText);
    }

    public void ButtonClick_Back()
    {
        Audio.PlayEffect("cancel");
        Audio.PlayEffect("walk");
        Events.GameStateEvents.NewGameState(GameState.Town);
    }
}
