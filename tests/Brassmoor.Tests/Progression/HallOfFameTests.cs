/*
 * Checks the hall of fame from its rating arithmetic up to a picked fight. The first tests call
 * the pure helpers directly with tables of values. The rest use Gang to fill a test backend with
 * rivals, log in, enter the hall and wait until its boards are generated before reading rows or
 * clicking. Boards, opponent and scores live on the single UI_HallOfFame instance, and a started
 * fight is read from Manager_Fight's pick.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Progression;

public class HallOfFameTests
{
    static UI_HallOfFame Hall => UI_HallOfFame.Instance;

    /// <summary>
    /// The rows fit one rule: the gap to the top, divided by the measure and times 10, is the win,
    /// and 10 less that share is the loss. Both are rounded and held between 1 and 10, and the loss
    /// is then capped at the own rating. For 19 and 4 the gap of 15 on 50 gives 3 won and 7 lost,
    /// of which only 4 can be taken.
    /// </summary>
    [Theory]
    // top, own rating, measure, won, lost
    [InlineData(100, 100, 50, 1, 10)]   // the leader
    [InlineData(100, 50, 50, 10, 1)]    // 50 below the top
    [InlineData(300, 10, 50, 10, 1)]    // far below
    [InlineData(50, 25, 50, 5, 5)]
    [InlineData(19, 4, 50, 3, 4)]       // would lose 7 of 4: loses all 4
    [InlineData(30, 0, 50, 6, 0)]       // nothing to lose
    [InlineData(100, 120, 50, 1, 10)]   // above a stale top
    [InlineData(60, 50, 40, 2, 8)]      // 2.5 and 7.5 go to the even neighbour
    [InlineData(56, 50, 40, 2, 8)]      // 1.5 and 8.5 likewise
    public void RatingsOfARankedFight(float top, float own, float measure, int won, int lost)
    {
        Assert.Equal(won, UI_HallOfFame.WinRating(top, own, 1, 10, measure));
        Assert.Equal(lost, UI_HallOfFame.LoseRating(top, own, 1, 10, measure));
    }

    /// <summary>
    /// Opponents come from two places above to three below, cut off at the ends of the list and
    /// without the player's own place. Place 10 of 20 gives 8, 9, 11, 12 and 13. A list holding
    /// only the player gives -1, meaning nobody.
    /// </summary>
    [Theory]
    // place, list length, the places the opponent can come from
    [InlineData(0, 20, new[] { 1, 2, 3 })]
    [InlineData(19, 20, new[] { 17, 18 })]
    [InlineData(1, 20, new[] { 0, 2, 3, 4 })]
    [InlineData(10, 20, new[] { 8, 9, 11, 12, 13 })]
    [InlineData(0, 2, new[] { 1 })]
    [InlineData(0, 3, new[] { 1, 2 })]
    [InlineData(0, 1, new[] { -1 })]
    public void TheOpponentIsANeighbourEvenAtTheListsEnds(int place, int count, int[] possible)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        // The sets are compared as equal, so 400 draws must reach every allowed place and no
        // other. The fixed seed makes the result repeatable.
        for (int i = 0; i < 400; i++) seen.Add(UI_HallOfFame.OpponentIndex(place, count, random));
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }

    /// <summary>
    /// A zone has five fights and both numbers are shown from one. For 12, whole division by 5
    /// gives 2 and leaves 2, which reads as "3-3".
    /// </summary>
    [Theory]
    [InlineData(0, "1-1")]
    [InlineData(4, "1-5")]
    [InlineData(5, "2-1")]
    [InlineData(12, "3-3")]
    public void CampaignStandingReadsZoneAndFight(int value, string text) => Assert.Equal(text, UI_LeaderboardListing.CampaignText(value));

    /// <summary>
    /// Positions count from zero and are shown from one. The ending of a linked account is dropped,
    /// and the characters that could form a tag are removed while their letters stay, so markup in
    /// a name shows as plain text.
    /// </summary>
    [Theory]
    [InlineData(0, "Dust_Google", "1. Dust")]
    [InlineData(9, "<color=#FF0000>Red</color>", "10. colorFF0000Redcolor")]
    [InlineData(2, "Plain", "3. Plain")]
    public void RowNamesArePlaceAndPlainName(int position, string name, string text) => Assert.Equal(text, UI_LeaderboardListing.NameText(position, name));

    /// <summary>A logged-in gang with a name, with <paramref name="rivals"/> other gangs on both boards around it.</summary>
    static GangGame Gang(int rivals, int? ownRating = 40, string? rivalGang = null)
    {
        // Everything is seeded before the login, so the game finds it in the backend when it
        // loads.
        var g = new GangGame();
        g.SeedCowboys(g.Record("c001"));
        // Zone 3 and fight 1 count from zero and match the campaign figure 16 set below: 3 times 5
        // plus 1, shown as "4-2".
        g.Seed("PlayerData", ("Zone", "3"), ("Fight", "1"), ("Tents", "2"));
        g.Backend.SetDisplayNameForTests(g.PlayerId, "Trail Dust");
        // With a null rating no figure is stored at all, which is a different case from a stored
        // zero.
        if (ownRating is { } rating) g.Backend.SetStatisticForTests(g.PlayerId, UI_HallOfFame.PvpBoard, rating);
        g.Backend.SetStatisticForTests(g.PlayerId, UI_HallOfFame.CampaignBoard, 16);
        // By default each rival owns one cowboy, Rex, saved without a weapon, so a fight against
        // him also exercises the default weapon.
        var gang = rivalGang ?? Manager_Saving.Serialize(Group(("Cowboy_r1", new AI_Character.CharacterInfoSetup { CharacterName = "Rex", HealthLevel = 3, DamageLevel = 3 }.ToJson())));
        for (int i = 0; i < rivals; i++)
        {
            var id = g.Backend.CreateAccountForTests();
            g.Backend.SetDisplayNameForTests(id, "Rival " + i);
            // Ratings rise by 4 per rival, so with 30 rivals the last one leads with 29 times 4,
            // or 116.
            g.Backend.SetStatisticForTests(id, UI_HallOfFame.PvpBoard, i * 4);
            g.Backend.SetStatisticForTests(id, UI_HallOfFame.CampaignBoard, i);
            g.Backend.SetStoredData(id, "CowboyData", gang);
        }
        g.LogInToTown();
        Manager_GameState.Instance.DisplayName = "Trail Dust";
        return g;
    }

    static Manager_Saving.SaveSettings Group(params (string Id, string Value)[] entries)
    {
        var settings = new Manager_Saving.SaveSettings();
        foreach (var (id, value) in entries) settings.SaveContent.Add(new Manager_Saving.SaveProperties { ID = id, SaveValue = value });
        return settings;
    }

    [Fact]
    public void AVisitBuildsBothBoardsAndPicksARatingNeighbour()
    {
        var g = Gang(rivals: 30);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated && Hall.m_pvpBoardGenerated, 5f));
        Assert.Equal(UI_HallOfFame.CampaignBoard, Hall.m_currentLeaderboardName);
        // Thirty rivals and the player's own gang.
        Assert.Equal(31, Hall.PvpTopRows.Count);
        Assert.Equal(31, Hall.CampaignTopRows.Count);
        Assert.Equal("1. Rival 29", Hall.PvpTopRows[0].Text_Name.Text);
        Assert.Equal("116", Hall.PvpTopRows[0].Text_Progression.Text);
        Assert.Equal(116f, Hall.PVPTopScore);
        Assert.Equal(40f, Hall.PVPPersonalScore);
        var own = Assert.Single(Hall.PvpAroundRows, r => r.Image_Highlight.ActiveSelf);
        Assert.EndsWith("Trail Dust", own.Text_Name.Text);
        Assert.True(Hall.OpponentFound);
        int mine = Hall.PvpAroundRows.IndexOf(own);
        // Row names begin with the place, so the opponent is found by the end of the text. The dot
        // and space in front keep a longer name with the same ending from matching.
        int theirs = Hall.PvpAroundRows.FindIndex(r => r.Text_Name.Text.EndsWith(". " + Hall.OpponentDisplayName, StringComparison.Ordinal));
        // The opponent is at most three rows away and never the player's own row, in line with
        // OpponentIndex.
        Assert.InRange(Math.Abs(theirs - mine), 1, 3);
        Assert.Equal("4-2", Assert.Single(Hall.CampaignAroundRows, r => r.Image_Highlight.ActiveSelf).Text_Progression.Text);

        bool picked = false;
        g.Events.FightEvents.OnFightPick += () => picked = true;
        g.Test.Play("click ButtonStartPvp");
        g.RunFor(0.5f);
        Assert.True(picked);
        var pick = Manager_Fight.Instance.Pick;
        Assert.Equal(FightPickContext.PVPFightTypeSetting.Ranked, pick.CurrentPVPFightType);
        // The pick must carry the same stakes the hall displays, since they were settled before
        // the fight began.
        Assert.Equal(Hall.GetWinRating(), pick.WinRating);
        Assert.Equal(Hall.GetLoseRating(), pick.LoseRating);
        var rex = Assert.Single(pick.OpponentCowboysPrepareSetup);
        Assert.Equal(UI_HallOfFame.DefaultWeapon(g.Content)!.ID, rex.ID_EquippedWeapon);
    }

    [Fact]
    public void WithFewRatingNeighboursTheOpponentIsACampaignNeighbour()
    {
        // The player's 40 stands above the rivals' 0 to 20, so there are only six other gangs on
        // the rating board.
        var g = Gang(rivals: 6);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated, 5f));
        Assert.True(Hall.OpponentFound);
        Assert.StartsWith("Rival", Hall.OpponentDisplayName);
    }

    [Fact]
    public void APlayerNotYetRatedHasNoRatingWhateverTheBoardAnswers()
    {
        var g = Gang(rivals: 12, ownRating: null);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated, 5f));
        Assert.Equal(44f, Hall.PVPTopScore);
        Assert.Equal(0f, Hall.PVPPersonalScore);
        // The top is 11 times 4, or 44. A gap of 44 on a measure of 50 gives 8.8, rounded to 9,
        // and an unrated player has nothing to lose.
        Assert.Equal((9, 0), (Hall.GetWinRating(), Hall.GetLoseRating()));
    }

    [Fact]
    public void AnswersForAVisitAlreadyLeftAreDroppedAndReleaseTheLoadingScreen()
    {
        var g = Gang(rivals: 20);
        // Taken before the visit, so the last check shows that each loading step begun by the
        // visit was also ended.
        int loads = UI_Loading.Instance.LoadCount;
        g.Backend.HoldAnswers = true;
        g.Enter(GameState.HallOfFame);
        // Leaves for town while the hall's requests are still unanswered.
        g.Events.GameStateEvents.NewGameState(GameState.Town);
        g.RunFor(0.5f);
        g.Backend.HoldAnswers = false;
        // Lets the late answers in one at a time, oldest first, with frames between them so that
        // each is handled before the next. The loop ends once none is held.
        while (g.Backend.Held.Count > 0) { g.Backend.Answer(g.Backend.Held[0]); g.Test.Frames(2); }
        g.RunFor(0.5f);
        Assert.Empty(Hall.PvpTopRows);
        Assert.Empty(Hall.CampaignTopRows);
        Assert.Equal(loads, UI_Loading.Instance.LoadCount);
    }

    [Fact]
    public void EmptyBoardsShowNoRowsAndScoreNothing()
    {
        var g = new GangGame();
        g.SeedCowboys(g.Record("c001"));
        g.LogInToTown();
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated && Hall.m_pvpBoardGenerated, 5f));
        Assert.Empty(Hall.PvpTopRows);
        Assert.Empty(Hall.CampaignAroundRows);
        Assert.Equal(0f, Hall.PVPTopScore);
        Assert.Equal(0f, Hall.PVPPersonalScore);
        // Without rows there is nobody to fight, so the start button has to answer with a prompt
        // instead of a pick.
        Assert.False(Hall.OpponentFound);
        var prompts = new List<string>();
        g.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title);
        g.Test.Play("click ButtonStartPvp");
        Assert.Equal(new[] { UI_HallOfFame.NotFoundTitle }, prompts);
    }

    [Theory]
    [InlineData("Ri", false, 0)]            // too short: no request
    [InlineData("Nobody Here", false, 2)]   // with the ending, then as typed
    [InlineData("Rival 3", true, 2)]
    [InlineData("Google Gang", true, 1)]    // a linked account's name
    public void FriendsAreFoundByName(string typed, bool found, int lookups)
    {
        var g = Gang(rivals: 5);
        var linked = g.Backend.CreateAccountForTests();
        g.Backend.SetDisplayNameForTests(linked, "Google Gang_Google");
        // The linked account gets a copy of the player's own gang, because a friend without
        // readable cowboys could not be fought.
        g.Backend.SetStoredData(linked, "CowboyData", g.Backend.StoredData(g.PlayerId, "CowboyData")!);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated, 5f));
        var prompts = new List<(string, string)>();
        g.Events.MiscEvents.OnScreenPrompt += p => prompts.Add((p.title, p.description));
        bool picked = false;
        g.Events.FightEvents.OnFightPick += () => picked = true;
        // Only the lookups made by this search count, so those already received are subtracted.
        // "Rival 3" costs two, as the name with the ending fails first, while "Google Gang" is
        // found at the first try.
        int before = g.Backend.Received.Count(r => r == "GetAccountInfoByDisplayName");
        g.Test.Play("click ButtonBattleFriend", "wait-shown WindowBattleFriend", "type Input_FriendName " + typed, "click ButtonFindCowboyGang");
        g.RunFor(0.5f);
        Assert.Equal(lookups, g.Backend.Received.Count(r => r == "GetAccountInfoByDisplayName") - before);
        Assert.Equal(found, picked);
        if (found)
        {
            Assert.Equal(FightPickContext.PVPFightTypeSetting.Friend, Manager_Fight.Instance.Pick.CurrentPVPFightType);
            // The fight shows the name as the player typed it, without the ending that was used to
            // find the account.
            Assert.Equal(typed, Manager_Fight.Instance.Pick.OpponentDisplayName);
        }
        else Assert.Equal(new[] { (UI_HallOfFame.NotFoundTitle, UI_HallOfFame.NotFoundText) }, prompts);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"SaveContent\":[{\"ID\":\"Cowboy_x\",\"SaveValue\":\"[1,2]\"}]}")]
    [InlineData("{\"SaveContent\":[]}")]
    public void AnUnreadableGangStartsNoFightAndSaysSo(string gang)
    {
        // Every rival gets the same bad text, so it does not matter which of them the hall picks.
        var g = Gang(rivals: 3, rivalGang: gang);
        g.Enter(GameState.HallOfFame);
        Assert.True(g.Test.Host.RunUntil(() => Hall.m_campignBoardGenerated, 5f));
        var prompts = new List<string>();
        g.Events.MiscEvents.OnScreenPrompt += p => prompts.Add(p.title);
        bool picked = false;
        g.Events.FightEvents.OnFightPick += () => picked = true;
        g.Test.Play("click ButtonStartPvp");
        g.RunFor(0.5f);
        Assert.False(picked);
        // The hall did find an opponent, so the prompt speaks of an unreadable gang rather than of
        // nobody found, and it appears once.
        Assert.Equal(new[] { UI_HallOfFame.UnreadableTitle }, prompts);
    }
}
