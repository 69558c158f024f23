namespace Brassmoor.Screens;

/// <summary>The message prompt: a picture, a title and a text over the screen.</summary>
public sealed class UI_ScreenPrompt : Singleton<UI_ScreenPrompt>
{
    /// <summary>One message, built by whoever raises it.</summary>
    public sealed record ScreenPromptInfoSetting(string thumbnail, string title, string description, Rgba frameColor);
}
