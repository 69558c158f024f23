namespace Brassmoor.Progression;

/// <summary>
/// Shows a screen prompt framed in the common colour, after 0.1 s and once the way is clear: the camera
/// standing still, no other prompt up, no conversation under way and no fight being fought. A prompt raised
/// while another is read waits its turn instead of replacing it.
/// </summary>
public sealed class Operation_Prompt : Operation
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Thumbnail { get; init; } = "GoodThumbnail";

    public override void DoOperation() => Manager_Dialogue.Instance.StartRoutineFor(Show());

    /// <summary>Whether an authored prompt must wait before it is shown.</summary>
    public static bool MustWait()
    {
        if (Player_Camera.InstanceOrNull?.CameraMoving == true) return true;
        if (UI_ScreenPrompt.InstanceOrNull?.CanvasScreenPrompt.ActiveSelf == true) return true;
        if (Manager_Dialogue.InstanceOrNull?.ActiveDialogue != null) return true;
        if (Manager_GameState.InstanceOrNull?.CurrentGameState == GameState.Fight) return true;
        return Manager_Fight.InstanceOrNull?.IsTownFight() == true;
    }

    IEnumerator<Wait?> Show()
    {
        yield return Wait.Seconds(0.1f);
        while (MustWait()) yield return Wait.Frame;
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Thumbnail, Title, Description,
            Manager_Persistance.Instance.Colors.CommonColor));
    }
}
