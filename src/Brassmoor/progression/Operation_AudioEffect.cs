namespace Brassmoor.Progression;

/// <summary>Plays a sound clip through the event-sound player.</summary>
public sealed class Operation_AudioEffect : Operation
{
    public string AudioClipToPlay { get; init; } = "";

    public override void DoOperation()
    {
        if (AudioClipToPlay.Length > 0) Game.Current?.Services.Audio.PlayEffect(AudioClipToPlay);
    }
}
