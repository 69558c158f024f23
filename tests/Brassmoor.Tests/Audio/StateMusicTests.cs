/*
 * Runs a whole test game in a chosen state and checks which tune the state music plays and at what
 * volume. Start forces the state through the hub's options and lets the game run until the tune
 * has begun. The tests then change the fight phase, the state or the option sliders, and read the
 * result from the NullAudio and the current profile.
 */
namespace Brassmoor.Tests.Audio;

public sealed class StateMusicTests
{
    static (TestGame Game, NullAudio Audio, Audio_GameState Music) Start(GameState state)
    {
        var game = new TestGame(options: new HubOptions { OverrideGameState = true, OverrideState = state });
        game.RunFor(0.5f);
        return (game, (NullAudio)game.Services.Audio, Audio_GameState.Instance);
    }

    [Fact]
    public void APlacesTunePausesForAFightAndResumesAtTheSameClipAndSecondWithoutThePause()
    {
        var (game, audio, music) = Start(GameState.Town);
        bool fighting = false;
        // The music asks this delegate whether a fight is on, so changing the local variable
        // starts or ends the fight at the next frame.
        music.FightPhase = () => fighting;
        var town = music.CurrentProfile!.GameStateAudio!;
        Assert.Equal(GameState.Town, music.CurrentProfile.GameState);
        Assert.True(town.IsActive);
        Assert.Equal("MusicTown", audio.LastRequest.Clip.Name);
        town.TimeBetweenClips = 5f;   // a pause that resuming must skip

        game.RunFor(6f);
        // Read before the fight begins, as the yardstick for both the remembered second and the
        // start time on resuming.
        float heard = town.ActiveSources[0].ElapsedSongTime;
        fighting = true;
        game.Frame();
        Assert.True(music.IsPaused);
        Assert.False(town.IsActive);
        Assert.Equal(0, music.CurrentProfile.CurrentSongIndex);
        Assert.Equal(heard, music.CurrentProfile.CurrentSongPlaytime, 2);

        game.RunFor(10f);   // the fight
        fighting = false;
        // Two frames are far less than the five-second pause set above, so the tune can only be
        // back if the pause was skipped.
        game.Frame();
        game.Frame();
        Assert.False(music.IsPaused);
        Assert.True(town.IsActive);
        Assert.Equal("MusicTown", audio.LastRequest.Clip.Name);
        Assert.Equal(heard, audio.LastRequest.StartTime, 2);
        Assert.Contains("music:", audio.Played);   // the fight's tune gave way
    }

    [Theory]
    [InlineData(GameState.Saloon, "MusicSaloon")]
    [InlineData(GameState.Camp, "MusicCamp")]
    [InlineData(GameState.Town, "MusicTown")]
    public void EachPlaceHasItsTuneAndAPlaceWithoutOneKeepsThePlaying(GameState state, string tune)
    {
        var (game, audio, music) = Start(state);
        Assert.Equal(tune, audio.LastRequest.Clip.Name);
        var playing = music.CurrentProfile;
        // Makes the sheriff's a place without a tune, whatever profiles the content holds.
        music.AudioProfiles.RemoveAll(p => p.GameState == GameState.Sheriff);
        game.States.SetGameState(GameState.Sheriff);
        game.RunFor(1f);
        Assert.Same(playing, music.CurrentProfile);
        Assert.True(playing!.GameStateAudio!.IsActive);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    public void TheOptionsVolumesSetTheMixersParameters(float volume, float decibels)
    {
        var (_, audio, _) = Start(GameState.Town);
        var options = Manager_Options.Instance;
        options.MusicVolumeSliderChanged(volume);
        // The two sliders get opposite values, so at 1 and 0 a mix-up of the two parameters would
        // show.
        options.EffectVolumeSliderChanged(1f - volume);
        Assert.Equal(decibels, audio.GetParameter("MusicVolume"), 2);
        Assert.Equal(Mixer.DecibelsOf(1f - volume), audio.GetParameter("EffectVolume"), 2);
    }
}
