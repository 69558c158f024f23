/*
 * Plays voices on a Mixer, renders them to sample arrays and checks what was heard or which voices
 * are still going. A typical test builds a VoiceRequest, keeps the handle that Play returns,
 * renders some time with WavFile.Render and measures the result with Peak or ChannelPeaks. The
 * output is interleaved stereo, left before right. Renders on one mixer follow on from each other,
 * so the order and length of the calls decide where a voice stands. A stop takes effect only once
 * the mixing side runs, through a render or AdvanceSilently. Near the end, one test drives the
 * mixer from two threads at once.
 */
namespace Brassmoor.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>A steady 440 Hz tone of the given peak, long enough to measure.</summary>
    static AudioClip Tone(float peak, float seconds = 1f, string name = "tone")
    {
        // The cast drops a fraction of a sample, so the clip is never rounded up past the length
        // asked for.
        var s = new float[(int)(seconds * Mixer.SampleRate)];
        // The phase comes from the index rather than a running sum, so rounding errors don't pile
        // up. The sine starts at zero, so the tone itself opens without a step.
        for (int i = 0; i < s.Length; i++) s[i] = peak * MathF.Sin(MathF.Tau * 440f * i / Mixer.SampleRate);
        return AudioClip.FromSamples(name, s, 1);
    }

    /// <summary>
    /// Here from counts array elements, not frames: in stereo output 2048 skips 1024 frames.
    /// Negative swings count through their absolute value. A start beyond the end returns 0, so a
    /// check for silence needs a render longer than its skip.
    /// </summary>
    static float Peak(ReadOnlySpan<float> s, int from = 0)
    {
        float peak = 0;
        for (int i = from; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        return peak;
    }

    /// <summary>
    /// Here fromFrame counts stereo frames and is doubled to reach the array, unlike Peak's from:
    /// 1024 here skips as much as 2048 there. The i + 1 bound keeps the right-hand read inside the
    /// array.
    /// </summary>
    static (float Left, float Right) ChannelPeaks(float[] stereo, int fromFrame)
    {
        float l = 0, r = 0;
        for (int i = fromFrame * 2; i + 1 < stereo.Length; i += 2)
        {
            l = MathF.Max(l, MathF.Abs(stereo[i]));
            r = MathF.Max(r, MathF.Abs(stereo[i + 1]));
        }
        return (l, r);
    }

    /// <summary>
    /// The ratio is 10^(dB/20): −20 gives 0.1, so a tone of 0.5 must peak at 0.05. At −80 the
    /// formula would still leave 0.0001, but the rows ask for 0, so −80 and anything lower means
    /// mute.
    /// </summary>
    [Theory]
    [InlineData("EffectVolume", 0f, 1f)]
    [InlineData("EffectVolume", -6.0206f, 0.5f)]
    [InlineData("EffectVolume", -20f, 0.1f)]
    [InlineData("EffectVolume", -80f, 0f)]
    [InlineData("EffectVolume", -200f, 0f)]
    [InlineData("MasterVolume", -6.0206f, 0.5f)]
    [InlineData("MasterVolume", -80f, 0f)]
    [InlineData("MusicVolume", -80f, 1f)]     // another group's parameter leaves the effects alone
    public void AParameterScalesItsGroupByItsDecibels(string parameter, float decibels, float ratio)
    {
        var mixer = new Mixer();
        Assert.True(mixer.SetParameter(parameter, decibels));
        mixer.Play(VoiceRequest.Flat(Tone(0.5f), Mixer.EffectsGroup));
        var output = WavFile.Render(mixer, 0.5f);
        // Measured once the voice's start has settled (the first block ramps nothing, but be fair to it).
        Assert.Equal(0.5f * ratio, Peak(output, 2048), 3);
        // The comparison above, to three decimals, would also pass a leak of 0.5 × 0.0001. This
        // one asks for exact zero from the very first sample.
        if (ratio == 0f) Assert.Equal(0f, Peak(output));
    }

    [Fact]
    public void GroupsAreIndependentAndFoundByPath()
    {
        // A group is found by its full path or by its last name alone, and an unknown path gives
        // −1. SetParameter likewise answers false to a name it doesn't know.
        Assert.Equal(Mixer.MusicGroup, Mixer.FindGroup("Master/Music"));
        Assert.Equal(Mixer.EffectsGroup, Mixer.FindGroup("Master/Effects"));
        Assert.Equal(Mixer.EffectsGroup, Mixer.FindGroup("Effects"));
        Assert.Equal(-1, Mixer.FindGroup("Master/Voices"));
        Assert.False(new Mixer().SetParameter("Loudness", 0f));

        var mixer = new Mixer();
        mixer.SetParameter("MusicVolume", -80f);
        var music = mixer.Play(VoiceRequest.Flat(Tone(0.3f), Mixer.MusicGroup));
        var silent = WavFile.Render(mixer, 0.2f);
        Assert.Equal(0f, Peak(silent));
        Assert.True(mixer.IsPlaying(music));   // silenced, not stopped

        // The muted music voice keeps running underneath, so this render hears the effect alone
        // only because the music's parameter is still at −80.
        mixer.Play(VoiceRequest.Flat(Tone(0.3f, name: "effect"), Mixer.EffectsGroup));
        var effectsOnly = WavFile.Render(mixer, 0.2f);
        Assert.Equal(0.3f, Peak(effectsOnly, 1024), 2);

        // The two renders have used 0.4 s of the one-second music tone, so it is still sounding
        // when its group is opened again. Both parameters change before the render, which swaps
        // the groups in one go.
        mixer.SetParameter("MusicVolume", 0f);
        mixer.SetParameter("EffectVolume", -80f);
        var musicOnly = WavFile.Render(mixer, 0.2f);
        Assert.Equal(0.3f, Peak(musicOnly, 1024), 2);
    }

    [Fact]
    public void TheOptionsVolumeSetsTheGroupsParameterInDecibels()
    {
        // A slider value v becomes 20·log10(v) decibels: 0.5 gives −6.0206. Zero would be minus
        // infinity, so it is held at −80, the mixer's mute. After NaN the parameter must still
        // read −80, since a NaN here would spread into the samples.
        var audio = new NullAudio();
        audio.SetGroupVolume("Master/Music", 0.5f);
        Assert.Equal(-6.0206f, audio.GetParameter("MusicVolume"), 3);
        audio.SetGroupVolume("Master/Effects", 0f);
        Assert.Equal(-80f, audio.GetParameter("EffectVolume"));
        audio.SetGroupVolume("Master/Effects", float.NaN);
        Assert.Equal(-80f, audio.GetParameter("EffectVolume"));
    }

    /// <summary>
    /// With a minimum of 1 and a maximum of 15, the logarithmic gain is minimum / distance with the
    /// distance held between the two: 0.5 counts as 1, and 30 as 15. The linear gain is (15 − d) /
    /// 14, so 8 gives 0.5, and 20 stops at 0. The blend mixes the result with an unplaced gain of
    /// 1: at 4 and a blend of 0.5 that is 0.5 × 1 + 0.5 × 0.25 = 0.625.
    /// </summary>
    [Theory]
    // distance, roll-off, blend, expected gain
    [InlineData(0.5f, RollOff.Logarithmic, 1f, 1f)]
    [InlineData(2f, RollOff.Logarithmic, 1f, 0.5f)]
    [InlineData(4f, RollOff.Logarithmic, 1f, 0.25f)]
    [InlineData(30f, RollOff.Logarithmic, 1f, 1f / 15f)]   // held at the maximum distance
    [InlineData(8f, RollOff.Linear, 1f, 0.5f)]             // minimum 1, maximum 15: halfway
    [InlineData(20f, RollOff.Linear, 1f, 0f)]
    [InlineData(4f, RollOff.Logarithmic, 0f, 1f)]          // not positional: heard alike everywhere
    [InlineData(4f, RollOff.Logarithmic, 0.5f, 0.625f)]
    public void DistanceQuietensAPlacedVoice(float distance, RollOff rollOff, float blend, float gain)
    {
        var mixer = new Mixer();
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var request = VoiceRequest.Flat(Tone(0.5f), Mixer.EffectsGroup);
        request.SpatialBlend = blend;
        request.RollOff = rollOff;
        request.MinDistance = 1f;
        request.MaxDistance = 15f;
        request.Position = new Vector3(0, 0, distance);   // straight ahead: both ears alike
        mixer.Play(request);
        var (l, r) = ChannelPeaks(WavFile.Render(mixer, 0.3f), 1024);
        Assert.Equal(0.5f * gain, l, 3);
        // Checked more tightly than the gain itself: a voice on the centre line must not lean to
        // either side.
        Assert.Equal(l, r, 4);
    }

    [Fact]
    public void AVoiceToTheRightIsHeardOnTheRight()
    {
        var mixer = new Mixer();
        // The second vector is the listener's right-hand direction, which is why +X below must
        // come out of the right channel.
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        var request = VoiceRequest.Flat(Tone(0.5f), Mixer.EffectsGroup);
        request.SpatialBlend = 1f;
        request.MinDistance = 1f;
        request.MaxDistance = 15f;
        // The distance equals MinDistance, so the roll-off takes nothing away and the near ear
        // should get the full 0.5. What differs between the channels is then the panning alone.
        request.Position = new Vector3(1, 0, 0);
        var voice = mixer.Play(request);
        var (l, r) = ChannelPeaks(WavFile.Render(mixer, 0.2f), 1024);
        Assert.True(r > 0.49f && l < 0.01f, $"left {l}, right {r}");

        mixer.SetPosition(voice, new Vector3(-1, 0, 0));
        WavFile.Render(mixer, 0.05f);   // the move glides over one block
        (l, r) = ChannelPeaks(WavFile.Render(mixer, 0.2f), 0);
        Assert.True(l > 0.49f && r < 0.01f, $"left {l}, right {r}");
    }

    [Fact]
    public void AVoiceEndsAfterItsLengthOverItsPitchAndFromItsStartTime()
    {
        // Four ways to reach an end: the plain clip lasts 1 s, the one at double pitch 0.5 s, and
        // the one starting at 0.5 s has 0.5 s left, while the loop of 0.1 s has no end. At 0.4 s
        // they all play, at 0.8 s the middle two are over, and the quarter second passed silently
        // brings the first to 1.05 s.
        var mixer = new Mixer();
        var whole = mixer.Play(VoiceRequest.Flat(AudioClip.Silent("a", 1f), Mixer.EffectsGroup));
        var doubled = mixer.Play(VoiceRequest.Flat(AudioClip.Silent("b", 1f), Mixer.EffectsGroup, pitch: 2f));
        var late = VoiceRequest.Flat(AudioClip.Silent("c", 1f), Mixer.EffectsGroup);
        late.StartTime = 0.5f;
        var fromLate = mixer.Play(late);
        var looped = VoiceRequest.Flat(AudioClip.Silent("d", 0.1f), Mixer.EffectsGroup);
        looped.Loop = true;
        var loop = mixer.Play(looped);

        WavFile.Render(mixer, 0.4f);
        Assert.All(new[] { whole, doubled, fromLate, loop }, v => Assert.True(mixer.IsPlaying(v)));
        WavFile.Render(mixer, 0.4f);
        Assert.True(mixer.IsPlaying(whole));
        Assert.False(mixer.IsPlaying(doubled));
        Assert.False(mixer.IsPlaying(fromLate));
        mixer.AdvanceSilently(Mixer.SampleRate / 4);   // time passing unheard counts alike
        Assert.False(mixer.IsPlaying(whole));
        Assert.True(mixer.IsPlaying(loop));
        mixer.Stop(loop);
        Assert.True(mixer.IsPlaying(loop));   // until the mixing side has taken the message
        // The render is run for its effect, not its samples: it lets the mixer take the stop and
        // finish the voice, which returns the last slot in use.
        var tail = WavFile.Render(mixer, 0.1f);
        Assert.False(mixer.IsPlaying(loop));
        Assert.Equal(0, mixer.VoicesInUse);
    }

    /// <summary>
    /// At pitch 4 one output step moves four source frames, more than the whole clip. With one
    /// frame, taking the length off once leaves 4 − 1 = 3, still past the end, so the position has
    /// to wrap as often as needed. The stereo rows check that wrapping goes by frames rather than
    /// single samples.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 2)]
    public void ATinyLoopAtAHighPitchKeepsPlaying(int frames, int channels)
    {
        var mixer = new Mixer();
        var clip = AudioClip.FromSamples("tiny", Enumerable.Repeat(0.25f, frames * channels).ToArray(), channels);
        var r = VoiceRequest.Flat(clip, Mixer.EffectsGroup, pitch: 4f);
        r.Loop = true;
        var voice = mixer.Play(r);
        var output = WavFile.Render(mixer, 0.1f);
        Assert.True(mixer.IsPlaying(voice));
        // The clip is constant, so any correct interpolation gives 0.25. Looking at the last
        // sample shows that the loop was still sounding at the end, not just counted as playing.
        Assert.Equal(0.25f, output[^1], 3);
    }

    [Fact]
    public void AStoppedVoiceFadesRatherThanClicks()
    {
        var mixer = new Mixer();
        var voice = mixer.Play(VoiceRequest.Flat(Tone(0.5f), Mixer.EffectsGroup));
        // Gets the tone going first, so that the stop falls in the middle of a sounding voice.
        WavFile.Render(mixer, 0.1f);
        mixer.Stop(voice);
        var after = WavFile.Render(mixer, 0.1f);
        // A 440 Hz tone of 0.5 moves at most 0.029 a sample; a cut would jump up to 0.5.
        float jump = 0;
        // Steps of two compare neighbouring samples of the left channel; comparing adjacent
        // elements would set left against right.
        for (int i = 2; i < after.Length; i += 2) jump = MathF.Max(jump, MathF.Abs(after[i] - after[i - 2]));
        Assert.True(jump < 0.03f, $"largest step {jump}");
        // The fade has to be over within 512 frames. The tone has most of its second left, so
        // silence here comes from the stop and not from the clip's end.
        Assert.Equal(0f, Peak(after, 2 * 512));
    }

    [Fact]
    public void WhenEveryVoiceIsTakenASoundIsDroppedAndAFinishedVoiceIsFreeAgain()
    {
        var mixer = new Mixer();
        var clip = AudioClip.Silent("long", 5f);
        var voices = new List<VoiceHandle>();
        for (int i = 0; i < Mixer.VoiceCount; i++) voices.Add(mixer.Play(VoiceRequest.Flat(clip, Mixer.EffectsGroup)));
        // A handle of None means the sound was dropped, so the pool must take exactly VoiceCount
        // sounds before the next Play returns None.
        Assert.DoesNotContain(VoiceHandle.None, voices);
        Assert.Equal(VoiceHandle.None, mixer.Play(VoiceRequest.Flat(clip, Mixer.EffectsGroup)));
        mixer.Stop(voices[10]);
        // Stop only leaves a message. One silent frame is enough for the mixing side to take it
        // and free slot 10, the only free one for the next Play.
        mixer.AdvanceSilently(1);
        var again = mixer.Play(VoiceRequest.Flat(clip, Mixer.EffectsGroup));
        Assert.Equal(10, again.Slot);
        // Old and new handles share slot 10, so a handle must be told apart by more than its slot.
        // Otherwise a late call through the old one would reach the new sound.
        Assert.False(mixer.IsPlaying(voices[10]));   // the old handle stays dead
        mixer.SetVolume(voices[10], 0f);            // and harmless
        Assert.True(mixer.IsPlaying(again));
    }

    [Fact]
    public void ThirtyTwoVoicesOfGunfightThroughTheLimiterStayBelowFullScale()
    {
        var mixer = new Mixer();
        mixer.SetListener(Vector3.Zero, Vector3.UnitX);
        // A fixed seed gives the same pitches, places and start times on each run, so a failing
        // peak can be repeated.
        var random = new GameRandom(32);
        var shot = Burst(0.95f);
        for (int i = 0; i < 32; i++)
        {
            var request = VoiceRequest.Flat(shot, Mixer.EffectsGroup, volume: 1f, pitch: 0.9f + 0.2f * random.Range(0f, 1f));
            request.Reverb = (ReverbPreset)(i % 4);
            // The integer remainder makes the blend 0 or 1 in turn: sixteen voices are unplaced
            // and get no distance roll-off, sixteen are placed. Together they sum far above full
            // scale.
            request.SpatialBlend = i % 2;
            request.Position = new Vector3(random.Range(-3f, 3f), 0, random.Range(0.5f, 3f));
            request.MinDistance = 1f;
            request.MaxDistance = 15f;
            // Offsets of up to 10 ms into the clip keep the copies of one burst from lining up
            // sample for sample.
            request.StartTime = random.Range(0f, 0.01f);
            mixer.Play(request);
        }
        var output = WavFile.Render(mixer, 2f);
        Assert.True(Peak(output) <= SoftLimiter.Ceiling, $"peak {Peak(output)}");   // −1 dBFS at the most
        Assert.True(Peak(output) > 0.6f);   // loud, held down, not silenced
    }

    [Fact]
    public void TheLimiterLeavesQuietSoundAloneAndBendsLoudSoundSmoothly()
    {
        Assert.Equal(0.5f, SoftLimiter.Curve(0.5f));
        float previous = 0;
        // Growing by 5 % a step covers quiet levels up to 50 times full scale in few steps. The
        // curve must never turn back down, or a louder input would come out quieter.
        for (float level = 0.01f; level < 50f; level *= 1.05f)
        {
            float bent = SoftLimiter.Curve(level);
            Assert.True(bent >= previous && bent <= SoftLimiter.Ceiling);
            previous = bent;
        }
        // The slope is continuous at the knee.
        float below = (SoftLimiter.Curve(SoftLimiter.Knee) - SoftLimiter.Curve(SoftLimiter.Knee - 1e-3f)) / 1e-3f;
        // One-sided differences over 0.001 just under and just over the knee. If they differed,
        // the curve would have a corner there and add harshness as the sound crosses it.
        float above = (SoftLimiter.Curve(SoftLimiter.Knee + 1e-3f) - SoftLimiter.Curve(SoftLimiter.Knee)) / 1e-3f;
        Assert.Equal(below, above, 2);
    }

    [Fact]
    public void TheSameVoicesRenderTheSameBytes()
    {
        // Builds the mixer, the burst and the request afresh on each call, so no state is carried
        // over. Equal bytes then mean that neither the reverb nor the noise depends on anything
        // outside the seed.
        byte[] Once()
        {
            var mixer = new Mixer();
            var r = VoiceRequest.Flat(Burst(0.8f), Mixer.EffectsGroup);
            r.Reverb = ReverbPreset.Canyon;
            mixer.Play(r);
            return WavFile.Bytes(WavFile.Render(mixer, 0.5f), 2);
        }
        Assert.Equal(Once(), Once());
    }

    [Fact]
    public async Task TheGameThreadAndTheMixingThreadShareTheMixerSafely()
    {
        var mixer = new Mixer();
        var clip = Tone(0.2f, 0.05f);
        using var stop = new CancellationTokenSource();
        var buffer = new float[2 * 256];
        long rendered = 0;
        // Renders without pacing, far faster than playback, so that it collides with the calls
        // below as often as possible. Only this thread touches the buffer.
        var mixing = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                mixer.Render(buffer);
                Interlocked.Increment(ref rendered);
            }
        });
        mixing.Start();
        var started = new List<VoiceHandle>();
        var until = DateTime.UtcNow.AddSeconds(10);
        // The time limit turns a stuck mixer into a failed count below instead of a hang. The
        // index also counts dropped tries, so which voices get stopped varies with the timing.
        for (int i = 0; started.Count < 1000 && DateTime.UtcNow < until; i++)
        {
            var v = mixer.Play(VoiceRequest.Flat(clip, Mixer.EffectsGroup, 0.5f));
            if (v.IsNone)
            {
                // Every voice busy: the sound is dropped, as the game's would be; try again later.
                Thread.Yield();
                continue;
            }
            started.Add(v);
            if (i % 3 == 0) mixer.Stop(v);
            // May reach a voice that was just stopped or has already run out, which must do no
            // harm.
            mixer.SetVolume(v, 0.3f);
        }
        // Every voice ends in time; nothing the game asked for is lost or stuck.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (mixer.VoicesInUse > 0 && DateTime.UtcNow < deadline) await Task.Delay(1);
        // The mixing has to go on until the voices are drained, since only it can end them.
        // Joining before the checks means nothing is still changing the mixer while they read it.
        stop.Cancel();
        mixing.Join();
        Assert.Equal(0, mixer.VoicesInUse);
        Assert.Equal(1000, started.Count);
        Assert.All(started, v => Assert.False(mixer.IsPlaying(v)));
        Assert.True(Interlocked.Read(ref rendered) > 0);
    }

    /// <summary>A shot-like burst: loud noise falling away over a fifth of a second.</summary>
    static AudioClip Burst(float peak)
    {
        // Seeded anew on each call, so bursts of the same peak are identical, which the byte
        // comparison relies on.
        var random = new GameRandom(5);
        var s = new float[Mixer.SampleRate / 4];
        // The envelope falls to 37 % of the peak after 2400 samples and to 14 % after 4800.
        for (int i = 0; i < s.Length; i++) s[i] = peak * random.Range(-1f, 1f) * MathF.Exp(-i / 2400f);
        return AudioClip.FromSamples("burst", s, 1);
    }
}
