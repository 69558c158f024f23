/*
 * Relays loading, prompt, server-time and food-purchase notices, handing any argument on unchanged
 * to handlers that run before the raising method returns.
 */
namespace Brassmoor.Core;

public sealed class Events_Misc
{
    /// <summary>
    /// Starts and finishes are not paired here, so each start needs exactly one finish from its
    /// caller, even on failure.
    /// </summary>
    public event Action OnGameLoadStart = delegate { };
    public event Action OnGameLoadFinish = delegate { };
    public event Action<UI_ScreenPrompt.ScreenPromptInfoSetting> OnScreenPrompt = delegate { };
    public event Action<ServerTimeResult> OnTimeUpdate = delegate { };
    /// <summary>
    /// Carries no time; the value travels with OnTimeUpdate, which is raised separately.
    /// </summary>
    public event Action OnTimeUpdateComplete = delegate { };
    public event Action OnBuyFoodWithDiamonds = delegate { };

    /// <summary>A back-end wait begins (the loading screen counts it).</summary>
    public void GameLoadStart() => OnGameLoadStart();
    /// <summary>A back-end wait has ended, on success or failure.</summary>
    public void GameLoadFinish() => OnGameLoadFinish();
    public void ScreenPrompt(UI_ScreenPrompt.ScreenPromptInfoSetting prompt) => OnScreenPrompt(prompt);
    public void TimeUpdate(ServerTimeResult time) => OnTimeUpdate(time);
    public void TimeUpdateComplete() => OnTimeUpdateComplete();
    public void BuyFoodWithDiamonds() => OnBuyFoodWithDiamonds();
}
