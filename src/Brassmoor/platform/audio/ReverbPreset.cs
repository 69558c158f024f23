namespace Brassmoor.Platform;

/// <summary>The rooms a voice can sound in. <see cref="None"/> is dry.</summary>
public enum ReverbPreset
{
    None = 0,
    Room = 1,
    Saloon = 2,
    Canyon = 3,
}
