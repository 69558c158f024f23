namespace Brassmoor.Progression;

/// <summary>Shows a screen prompt once the camera stands still (after 0.1 s), framed in the common colour.</summary>
public sealed class Operation_Prompt : Operation
{
    public string Title { get; init; } = "";
    public string Description { get; init; } = "";
    public string Thumbnail { get; init; } = "GoodThumbnail";

    public override void DoOperation() => Manager_Dialogue.Instance.StartRoutineFor(Show());

    IEnumerator<Wait?> Show()
    {
        yield return Wait.Seconds(0.1f);
        while (Player_Camera.InstanceOrNull?.CameraMoving == true) yield return Wait.Frame;
        Manager_GameEvents.Instance.MiscEvents.ScreenPrompt(new UI_ScreenPrompt.ScreenPromptInfoSetting(Thumbnail, Title, Description,
            Manager_Persistance.Instance.Colors.CommonColor));
    }
}
