/*
 * Carries place changes, account-screen clicks and results, and key presses from callers to
 * subscribers, who run inside the raising call in the order they subscribed. An exception from one
 * handler reaches the caller and keeps later handlers from running.
 */
namespace Brassmoor.Core;

public sealed class Events_GameStates
{
    /// <summary>
    /// Nothing is stored, so a state requested before anyone subscribes is lost.
    /// </summary>
    public event Action<GameState> OnNewGameState = delegate { };
    public event Action OnGameStateIsSet = delegate { };
    public event Action OnLoginClick = delegate { };
    public event Action OnRegisterClick = delegate { };
    public event Action OnRecoveryEmailClick = delegate { };
    public event Action OnRegisterSuccess = delegate { };
    public event Action OnLoginSuccess = delegate { };
    public event Action OnEscapePress = delegate { };
    public event Action<bool> OnInventoryUpdatedSuccessful = delegate { };

    /// <summary>Asks for a new place; the state machine applies it once it listens.</summary>
    public void NewGameState(GameState state) => OnNewGameState(state);
    public void GameStateIsSet() => OnGameStateIsSet();
    public void LoginClick() => OnLoginClick();
    public void RegisterClick() => OnRegisterClick();
    public void RecoveryEmailClick() => OnRecoveryEmailClick();
    public void RegisterSuccess() => OnRegisterSuccess();
    public void LoginSuccess() => OnLoginSuccess();
    public void EscapePress() => OnEscapePress();
    /// <summary>
    /// Despite the name, the flag can be false, so handlers must check it.
    /// </summary>
    public void InventoryUpdatedSuccessful(bool succeeded) => OnInventoryUpdatedSuccessful(succeeded);
}
