namespace Brassmoor.Progression;

/// <summary>A one-time trigger's save key: four hexadecimal digits, fixed when the trigger is authored.</summary>
public sealed class Scriptable_Signal
{
    public string ID { get; init; } = "";
}
