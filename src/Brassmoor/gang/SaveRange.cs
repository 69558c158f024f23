namespace Brassmoor.Gang;

/// <summary>
/// The values a saved whole number can take in play, both ends included. Readers of saved games and of
/// other players' records clamp what they read into the range of its key, so that a damaged or doctored
/// value never reaches the rules.
/// </summary>
public readonly record struct SaveRange(int Min, int Max)
{
    public int Clamp(int value) => value < Min ? Min : value > Max ? Max : value;

    public bool Contains(int value) => value >= Min && value <= Max;

    public override string ToString() => $"[{Min}, {Max}]";
}
