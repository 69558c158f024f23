/*
 * Steps a Game in fixed frames against a NullAudio and checks which clips were started, when, and
 * how loud their voices stand. The Rig builds the game, adds a GenericSounds with its options and
 * clips, and turns seconds into frames. A test then calls PlaySequence or a relative, runs frames,
 * and reads the Played list, the last request or the component's ActiveSources. Time passes only
 * through Frame and Run, so the expected moments can be worked out in frames. The horse test at
 * the end does the same for hooves, without the Rig.
 */
namespace Brassmoor.Tests.Audio;

public sealed class SequenceTests
{
    const float Dt = 1f / 60f;

    sealed class Rig
    {
        public readonly NullAudio Audio = new();
        public readonly Game Game;

        public Rig()
        {
            // The Audio field is initialised before the constructor's body runs, so the game and
            // the tests share one NullAudio.
            Game = new Game(GameServices.InMemory(audio: Audio), 7);
            Game.RunStartPass();
        }

        /// <summary>
        /// The options and clips are set before the component joins the game, so it never runs a
        /// frame half set up. An empty name makes an entry with no clip, for the missing-clip case.
        /// </summary>
        public GenericSounds Sounds(Action<GenericSounds> setup, params (string Name, float Seconds)[] clips)
        {
            var s = new GenericSounds { SpatialBlend = 0f };
            setup(s);
            foreach (var (name, seconds) in clips)
                s.AudioClipList.Add(new GenericSounds.AudioListSettings { Audio = name.Length == 0 ? null : AudioClip.Silent(name, seconds) });
            return Game.Add(s);
        }

        public void Run(float seconds)
        {
            // The slack of 0.0001 keeps rounding in the summed time from adding a frame: 0.1 s is
            // six frames, not seven. A length that isn't a whole number of frames is rounded up.
            for (float t = 0; t < seconds - 1e-4f; t += Dt) Game.Frame(Dt);
        }

        public void Frame() => Game.Frame(Dt);
        /// <summary>
        /// A copy, so a list taken earlier doesn't grow as later frames start more clips.
        /// </summary>
        public List<string> Played => Audio.Played.ToList();
    }

    [Fact]
    public void TheEventPoolTakesTheFirstFreeVoiceDropsWhenAllAreBusyAndFreesAVoiceTheFrameAfterItsSoundEnds()
    {
        var rig = new Rig();
        var events = rig.Game.Add(new Audio_EventSounds());
        rig.Frame();
        var shortClip = AudioClip.Silent("short", 0.1f);
        var longClip = AudioClip.Silent("long", 1f);
        // The short clip goes first and so takes voice 0; the loop starts at 1 and fills the rest
        // with long ones. Voice 0 is then the only one that can come free during the test.
        events.PlayClip(shortClip);
        for (int i = 1; i < Audio_EventSounds.PoolSize; i++) events.PlayClip(longClip);
        Assert.All(events.PooledAudioSources, s => Assert.True(s.Busy));
        events.PlayClip(longClip);   // every voice busy: dropped
        Assert.Equal(Audio_EventSounds.PoolSize, rig.Audio.Mixer.VoicesInUse);

        // Five of the short clip's six frames, so that the single Frame below is the one that
        // decides.
        rig.Run(0.1f - Dt);
        Assert.True(events.PooledAudioSources[0].Busy);   // a frame's time before its end
        rig.Frame();   // the first frame after its end
        Assert.False(events.PooledAudioSources[0].Busy);
        Assert.True(events.PooledAudioSources[1].Busy);

        // The menus' calls by short name keep to the pool too.
        rig.Audio.PlayEffect("confirm");
        Assert.True(events.PooledAudioSources[0].Busy);
        Assert.Equal("SoundConfirm", rig.Audio.LastRequest.Clip.Name);
        events.PlayClip(null);   // no clip: nothing, no fault
    }

    [Theory]
    // clips (name:seconds, "" for a missing clip), loop, one-shot, seconds run, expected clips started, active after
    [InlineData("a:0.5,b:0.5", false, false, 1.2f, "a,b", false)]   // ends without a loop
    [InlineData("a:0.5,b:0.5", true, false, 1.2f, "a,b,a", true)]   // starts again at the first
    [InlineData(":0,b:0.5", false, false, 0.3f, "b", true)]         // a missing clip is dropped from the list
    [InlineData("", false, false, 0.5f, "", false)]                  // an empty list never starts
    public void ASequencePlaysItsClipsInOrder(string clips, bool loop, bool oneShot, float seconds, string started, bool activeAfter)
    {
        var rig = new Rig();
        // Turns "a:0.5,b:0.5" into (a, 0.5) and (b, 0.5). The empty string is handled apart,
        // because Split would return one empty piece with no seconds to read. The invariant
        // culture keeps the dot a decimal point on any machine.
        var list = clips.Length == 0 ? Array.Empty<(string, float)>() : clips.Split(',').Select(c => (c.Split(':')[0], float.Parse(c.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        var s = rig.Sounds(g => { g.LoopSequence = loop; g.OneShot = oneShot; }, list);
        rig.Frame();
        s.PlaySequence();
        // In 1.2 s both half-second clips have ended; with the loop, a starts again at about 1.0 s
        // and is still sounding, hence "a,b,a".
        rig.Run(seconds);
        Assert.Equal(started, string.Join(",", rig.Played));
        Assert.Equal(activeAfter, s.IsActive);
        // The entry without a clip is removed from the component's own list, not just skipped,
        // leaving b alone.
        if (clips.StartsWith(':')) Assert.Single(s.AudioClipList);
    }

    [Fact]
    public void AOneShotPlaysOnceInItsLife()
    {
        var rig = new Rig();
        var s = rig.Sounds(g => g.OneShot = true, ("a", 0.2f));
        s.PlaySequence();
        rig.Run(0.5f);
        // The first clip is long over, so it isn't a busy voice that refuses these calls but the
        // one-shot rule, which holds for PlayClip as well as for the sequence.
        s.PlaySequence();
        s.PlayClip(AudioClip.Silent("b", 0.2f));
        rig.Run(0.5f);
        Assert.Equal(new[] { "a" }, rig.Played);
        Assert.True(s.HasPlayed);
    }

    [Fact]
    public void ACrossFadeStartsTheNextClipBeforeTheLastEndsAndAPauseWaitsBetween()
    {
        var rig = new Rig();
        // With a fade of 0.3 s, b is due at 1 − 0.3 = 0.7 s. The checks at 0.6 s and 0.75 s stand
        // on either side, and at the second both voices sound.
        var fading = rig.Sounds(g => g.CrossFadeTime = 0.3f, ("a", 1f), ("b", 1f));
        fading.PlaySequence();
        rig.Run(0.6f);
        Assert.Equal(new[] { "a" }, rig.Played);
        rig.Run(0.15f);   // 0.3 s before a ends
        Assert.Equal(new[] { "a", "b" }, rig.Played);
        Assert.Equal(2, fading.ActiveSources.Count);

        var paused = new Rig();
        // Clip a ends at 0.5 s and the pause lasts until 1.0 s, so the checks at 0.9 s and 1.1 s
        // enclose the start of b.
        var waiting = paused.Sounds(g => g.TimeBetweenClips = 0.5f, ("a", 0.5f), ("b", 0.5f));
        waiting.PlaySequence();
        paused.Run(0.9f);
        Assert.Equal(new[] { "a" }, paused.Played);   // a has ended, the pause runs
        paused.Run(0.2f);
        Assert.Equal(new[] { "a", "b" }, paused.Played);
    }

    [Fact]
    public void ResumingStartsTheGivenClipAtTheGivenSecondWithoutThePause()
    {
        var rig = new Rig();
        var s = rig.Sounds(g => g.TimeBetweenClips = 2f, ("a", 5f), ("b", 5f));
        rig.Run(0.1f);
        // Indexes count from zero, so 1 is b. The single frame that follows is far shorter than
        // the two-second pause, so b can only have started if the pause was skipped.
        s.PlaySequenceIndexFromTime(1, 3.25f, resumeWithoutPause: true);
        rig.Frame();
        Assert.Equal("b", rig.Audio.LastRequest.Clip.Name);
        Assert.Equal(3.25f, rig.Audio.LastRequest.StartTime);

        // A remembered clip beyond a list that has since shrunk: no fault, the list's end rule holds.
        var other = new Rig();
        var shrunk = other.Sounds(g => g.LoopSequence = true, ("a", 1f));
        // Index 4 in a list of one clip counts as having passed the end, and since the sequence
        // loops it begins again at a.
        shrunk.PlaySequenceIndexFromTime(4, 0.5f, true);
        other.Frame();
        Assert.Equal("a", other.Audio.LastRequest.Clip.Name);
    }

    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(true, 1.0f, 1.0f)]
    [InlineData(false, 0.5f, 0.5f)]
    public void FadesTakeTheirTime(bool fadeIn, float fadeTime, float expectedSeconds)
    {
        var rig = new Rig();
        var s = rig.Sounds(g =>
        {
            g.FadeIn = fadeIn;
            g.FadeInTime = fadeTime;
            g.FadeOut = !fadeIn;
            g.FadeOutTime = fadeTime;
            g.Volume = 1f;
        }, ("a", 10f));
        s.PlaySequence();
        rig.Frame();
        if (fadeIn)
        {
            Assert.Equal(0f, s.ActiveSources[0].Volume, 2);
            // Checks just before and just after the fade's end. For 0.5 s, or 30 frames, the fade
            // must still run after 29 frames and be over after 32, counting the one frame already
            // run.
            rig.Run(expectedSeconds - 2 * Dt);
            Assert.True(s.ActiveSources[0].IsFadingIn);
            rig.Run(3 * Dt);
            Assert.False(s.ActiveSources[0].IsFadingIn);
            Assert.Equal(1f, s.ActiveSources[0].Volume);
        }
        else
        {
            // Lets the clip sound at full volume first. A voice stays in ActiveSources while it
            // fades out and leaves the list when the fade is done, so the list's length shows the
            // end of the fade.
            rig.Run(0.5f);
            s.StopSequence();
            Assert.True(s.ActiveSources[0].IsFadingOut);
            rig.Run(expectedSeconds - 2 * Dt);
            Assert.Single(s.ActiveSources);
            rig.Run(3 * Dt);
            Assert.Empty(s.ActiveSources);
        }
    }

    /// <summary>
    /// The volume is 0.15 for each unit of speed: 2 gives 0.3 and 5 gives 0.75. With the collision
    /// rule on and no contact, it is 0 whatever the speed.
    /// </summary>
    [Theory]
    // speed in units a second, touching (null: no collision rule), expected volume
    [InlineData(2f, null, 0.3f)]
    [InlineData(5f, null, 0.75f)]
    [InlineData(5f, false, 0f)]
    [InlineData(5f, true, 0.75f)]
    public void SpeedSetsTheVolume(float speed, bool? touching, float volume)
    {
        var rig = new Rig();
        var body = rig.Game.Scene.Create("cart");
        var s = new GenericSounds { SpatialBlend = 0f, SpeedAffectsVolume = true, OnlyPlayDuringCollision = touching != null };
        s.AudioClipList.Add(new GenericSounds.AudioListSettings { Audio = AudioClip.Silent("rumble", 10f), Loop = true });
        body.AddComponent(s);
        rig.Frame();
        // Reports a contact directly, so the test needs no second body. The row with false keeps
        // the rule on but never reports one.
        if (touching == true) s.OnContactEnter(default);
        s.PlaySequence();
        for (int i = 0; i < 120; i++)
        {
            // The speed isn't set anywhere; it has to be worked out from how far the body moves
            // between frames. Two seconds of even movement let the volume settle before it is
            // read.
            body.Position += new Vector3(speed * Dt, 0, 0);
            rig.Frame();
        }
        Assert.Equal(volume, s.ActiveSources[0].Volume, 2);
        // The voice stands as a child of the cart, named after its clip.
        Assert.Same(body, s.ActiveSources[0].Object!.Parent);
        Assert.Equal("rumble", s.ActiveSources[0].Object!.Name);
        // Stopped, a silent voice goes with its object; a sounding one plays on (the speed rule's stop).
        s.StopSequence();
        // Voices and their child objects must go together: a count that differs would mean an
        // object left behind or a voice without one.
        Assert.Equal(s.ActiveSources.Count, body.Children.Count(c => c.Name == "rumble" && !c.IsDestroyed));
        Assert.Equal(volume == 0f, s.ActiveSources.Count == 0);
    }

    /// <summary>
    /// The volume falls evenly from 1 at the centre to 0 at an angle equal to the field of view: t
    /// = 1 − 25 / 50 = 0.5. Past that, as at 60, it stays at 0. With the curve, 12.5 gives t =
    /// 0.75, and 3 × 0.5625 − 2 × 0.421875 = 0.84375.
    /// </summary>
    [Theory]
    // angle from the view's centre (degrees), field of view, curve, expected volume
    [InlineData(0f, 50f, false, 1f)]
    [InlineData(25f, 50f, false, 0.5f)]
    [InlineData(37.5f, 50f, true, 0.15625f)]   // t = 0.25 through 3t² − 2t³
    [InlineData(12.5f, 50f, true, 0.84375f)]
    [InlineData(60f, 50f, false, 0f)]
    public void TheAngleFromTheViewSetsTheVolume(float angle, float fov, bool curve, float volume)
    {
        var rig = new Rig();
        var camera = rig.Game.Camera;
        camera.Position = Vector3.Zero;
        camera.Target = Vector3.UnitZ;
        camera.FieldOfView = fov;
        var s = rig.Sounds(g => { g.FadeWithCameraFOVDistance = true; g.UseFadeCurve = curve; }, ("a", 5f));
        float r = angle * MathF.PI / 180f;
        // Places the point ten units away in the horizontal plane, turned by the angle from +Z,
        // which is where the camera looks.
        Assert.Equal(volume, s.AngleVolume(camera, new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * 10f), 3);
    }

    [Fact]
    public void StoppingTakesOneOfThreeRoads()
    {
        // Fading out: every voice fades.
        var rig = new Rig();
        // Clip a lasts 0.6 s and the cross-fade 0.5 s, so b joins at 0.1 s. At 0.2 s there are two
        // voices, enough to see that the stop fades both.
        var fading = rig.Sounds(g => { g.FadeOut = true; g.FadeOutTime = 0.5f; g.CrossFadeTime = 0.5f; }, ("a", 0.6f), ("b", 5f));
        fading.PlaySequence();
        rig.Run(0.2f);
        Assert.Equal(2, fading.ActiveSources.Count);
        fading.StopSequence();
        Assert.All(fading.ActiveSources, v => Assert.True(v.IsFadingOut));
        // The sequence is inactive at once, though its voices are still fading.
        Assert.False(fading.IsActive);

        // With the speed rule: the first silent voice goes.
        var speedy = rig.Sounds(g => g.SpeedAffectsVolume = true, ("c", 5f));
        speedy.PlaySequence();
        // Nothing moves, so the speed rule holds the voice at volume 0. That makes it the silent
        // voice which the stop then removes.
        rig.Frame();
        speedy.StopSequence();
        Assert.Empty(speedy.ActiveSources);

        // Else the first voice goes.
        var plain = rig.Sounds(_ => { }, ("d", 5f));
        plain.PlaySequence();
        rig.Frame();
        plain.StopSequence();
        Assert.Empty(plain.ActiveSources);
        plain.StopSequence();   // not active: nothing
    }

    [Fact]
    public void AddedClipsTakeAPitchNearTheDefaultAndComeOnce()
    {
        var rig = new Rig();
        var s = rig.Sounds(g => g.DefaultPitch = 1.1f);
        var clip = AudioClip.Silent("step", 0.2f);
        // The third argument asks for a varied pitch: up to 0.2 either side of the default 1.1,
        // hence the range 0.9 to 1.3. The clip added below without it gets exactly 1.1.
        for (int i = 0; i < 50; i++) s.AddClip(AudioClip.Silent("step" + i, 0.2f), false, true, 1f);
        s.AddClip(clip, false, false, 0.5f);
        // The same clip again, with other settings: the list stays at 51 and the first entry keeps
        // its pitch and volume.
        s.AddClip(clip, true, true, 1f);
        Assert.Equal(51, s.AudioClipList.Count);
        Assert.All(s.AudioClipList.Take(50), e => Assert.InRange(e.Pitch, 0.9f, 1.3f));
        // The range check alone would pass if the pitches were all equal; this shows that they
        // really vary.
        Assert.True(s.AudioClipList.Take(50).Select(e => e.Pitch).Distinct().Count() > 10);
        Assert.Equal(1.1f, s.AudioClipList[50].Pitch);
        Assert.Equal(0.5f, s.AudioClipList[50].SpecificVolume);
    }
}

public sealed class HorseSoundTests
{
    [Fact]
    public void ARiddenHorsesHoovesSoundAsFastAsItMovesAndComeOnce()
    {
        var audio = new NullAudio();
        var game = new Game(GameServices.InMemory(audio: audio), 2);
        game.RunStartPass();
        var horse = game.Scene.Create("Horse");
        var hooves = HorseSounds.Attach(horse)!;
        // Attaching twice returns the existing component, so a horse doesn't end up with two sets
        // of hooves sounding together.
        Assert.Same(hooves, HorseSounds.Attach(horse));
        game.Frame(1 / 60f);
        game.Frame(1 / 60f);
        Assert.Equal("SoundHooves", audio.LastRequest.Clip.Name);
        Assert.Equal(0f, hooves.ActiveSources[0].Volume);   // standing still
        for (int i = 0; i < 120; i++)
        {
            // Four units a second in frames of 1/60 s. The volume is 0.12 for each unit of speed,
            // so 0.48 is expected at the end.
            horse.Position += new Vector3(4f / 60f, 0, 0);
            game.Frame(1 / 60f);
        }
        Assert.Equal(4f * 0.12f, hooves.ActiveSources[0].Volume, 2);
    }
}
