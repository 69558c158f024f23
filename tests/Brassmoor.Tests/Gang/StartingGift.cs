namespace Brassmoor.Tests.Gang;

/// <summary>The starting gift as the signals file authors it: its save key and what it gives a new gang.</summary>
public static class StartingGift
{
    public const string SignalID = "5f1a";
    public const int GiftGold = 100;
    public const int GiftFood = 100;
    public const int GiftDiamonds = 15;
}
