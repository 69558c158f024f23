namespace Brassmoor.Presentation;

/// <summary>What a clip is for, which sets how loud it should sit in the mix.</summary>
public enum SoundKind
{
    /// <summary>Menu clicks and chimes: the quietest.</summary>
    Interface,
    /// <summary>Steps, hooves, the carriage, reloads.</summary>
    Foley,
    /// <summary>Calls, cheers and the dialogue's voices.</summary>
    Voice,
    /// <summary>Shots, blows and blasts: the loudest.</summary>
    Impact,
    /// <summary>Short tunes of a win, a loss, a new tent.</summary>
    Stinger,
    /// <summary>A place's tune, played round without a seam.</summary>
    Loop,
}
