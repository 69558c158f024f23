namespace Brassmoor.Core;

/// <summary>Where the player is. The order is part of the game (saved and compared by value).</summary>
public enum GameState
{
    Saloon,
    Camp,
    Town,
    Campaign,
    Fight,
    CampCowboys,
    Sheriff,
    MainMenu,
    ArmsDealer,
    Gunsmith,
    ArmsDealerWeapons,
    HallOfFame,
    Story,
    Stable,
    CampHorses,
    Wilderness,
}
