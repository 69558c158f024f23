/*
 * Follows a new gang's welcome conversation from login to its stored mark, then leaves and
 * re-enters the town to show that it does not start again.
 */
namespace Brassmoor.Tests.Progression;

public class WelcomeTests
{
    [Fact]
    public void ANewGangIsWelcomedOnceAndTheWelcomeIsKeptAsGiven()
    {
        var t = new TestGame(options: new HubOptions());
        var started = new List<string>();
        // Records the id at each start, so the list gives both which conversation played and how
        // often.
        t.Events.DialogueEvents.OnDialogueStart += () => started.Add(Manager_Dialogue.Instance.ActiveDialogue!.ID);
        t.LogInToTown();
        Assert.True(t.Host.RunUntil(() => UI_Dialogue.Instance.PanelDialogue.ActiveInHierarchy, 3f));
        Assert.Equal(new[] { "a7e1" }, started);
        t.Play("click ButtonSkipDialogue", "wait-shown Window_GoToSaloon", "click ButtonClosePrompt");
        // Gives the changed signal group time to reach the back-end, which is read directly below.
        t.RunFor(1.5f);

        // Kept on the back-end as given, so no later load tells it again; nor does a second visit.
        Assert.Contains("\"e2c7\"", t.Backend.StoredData(t.States.UserPlayfabID, "SignalData"));
        t.Events.GameStateEvents.NewGameState(GameState.Saloon);
        t.RunFor(2f);
        t.Events.GameStateEvents.NewGameState(GameState.Town);
        t.RunFor(2f);
        Assert.Single(started);
        Assert.False(UI_Dialogue.Instance.CanvasDialogue.ActiveSelf);
    }
}
