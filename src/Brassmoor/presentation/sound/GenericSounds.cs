/*
 * Turns a list of clips into platform voices, driven frame by frame. PlaySequence and
 * PlaySequenceIndexFromTime only mark the sequence active; an Update past the pause then calls
 * PlayFromList, which makes a voice from the entry at m_index and adds it to m_activeSources.
 * Update also moves the voices, sets their volumes and hands ended or faded ones to StopFromList,
 * which restarts the pause and closes a sequence that has run past its list without looping.
 * PlayClip instead replaces the list and starts its voice at once. Clips must be added before a
 * sequence is started, because an empty list refuses the start.
 */
namespace Brassmoor.Presentation;

/// <summary>
/// A sound player on a scene object: a list of clips played one by one as a sequence (a place's
/// tunes, the steps of a walk, an ambience), with fades, cross-fades, pauses between clips, random
/// order, a volume that can follow the object's speed or its angle from the camera's view.
/// </summary>
public sealed class GenericSounds : GameBehaviour, IContactHandler
{
    /// <summary>One clip of the list.</summary>
    public sealed class AudioListSettings
    {
        public AudioClip? Audio;
        public bool Loop;
        /// <summary><see cref="ReverbPreset.None"/>: none given, the player's <see cref="DefaultReverb"/>.</summary>
        public ReverbPreset ReverbPreset;
        /// <summary>0: none given, the player's <see cref="DefaultPitch"/>.</summary>
        public float Pitch;
        /// <summary>0: none given, the player's <see cref="Volume"/>.</summary>
        public float SpecificVolume;
    }

    /// <summary>One voice playing.</summary>
    public sealed class AudioSourceSettings
    {
        public VoiceHandle Source;
        /// <summary>The voice's own object, a child of the player's named after the clip (none for a player without an object).</summary>
        public SceneObject? Object;
        public AudioClip Clip = null!;
        public bool Loop;
        /// <summary>The volume last given to the voice.</summary>
        public float Volume;
        /// <summary>
        /// The volume a fade-in climbs to; a fade-out starts from the current volume instead.
        /// </summary>
        public float StartVolume;
        public bool IsFadingOut, IsFadingIn;
        /// <summary>
        /// Starts at the clip's length less FadeOutTime, so a 10 second clip with a 1 second fade
        /// begins fading after 9 seconds. Update counts it down only for voices that do not loop,
        /// and only when FadeOut is set.
        /// </summary>
        public float TimeUntilFadeOut;
        public float ElapsedSongTime;
    }

    const float VelocityMultiplier = 10f;

    public bool OneShot { get; set; }
    public bool MusicMixerGroup { get; set; }
    public bool LoopSequence { get; set; }
    public bool RandomizePlaylist { get; set; }
    public float SpatialBlend { get; set; } = 1f;
    public float CrossFadeTime { get; set; }
    public float TimeBetweenClips { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Volume { get; set; } = 1f;
    public float DefaultPitch { get; set; } = 1f;
    public ReverbPreset DefaultReverb { get; set; }
    public bool FadeOut { get; set; }
    public float FadeOutTime { get; set; }
    public bool FadeIn { get; set; }
    public float FadeInTime { get; set; }
    public bool FadeWithCameraFOVDistance { get; set; }
    public bool UseFadeCurve { get; set; }
    /// <summary>The shape of the angle fade: by default through (0, 0) and (1, 1) with flat ends.</summary>
    public Func<float, float> FadeCurve { get; set; } = t => t * t * (3f - 2f * t);
    public bool SpeedAffectsVolume { get; set; }
    public bool OnlyPlayDuringCollision { get; set; }
    public float SpeedVolumeMultiplier { get; set; } = 0.15f;
    public RollOff RollOff { get; set; }
    /// <summary>0: 15 units.</summary>
    public float MaxDistance { get; set; }
    public List<AudioListSettings> AudioClipList { get; } = new();

    /// <summary>Where the player stands when it has no scene object of its own.</summary>
    public Vector3 Position { get; set; }

    readonly List<AudioSourceSettings> m_activeSources = new();
    RigidBody? m_body;
    int m_contacts;
    bool m_colliding;
    /// <summary>
    /// The entry to play next, not the one playing: PlayFromList raises it after each start, so the
    /// current clip is at m_index - 1.
    /// </summary>
    int m_index;
    /// <summary>
    /// Seconds into the next clip to start; used for one clip and then cleared, so later ones begin
    /// at their start.
    /// </summary>
    float m_startTime;
    bool m_active;
    /// <summary>
    /// Time since the last voice was let go. At TimeBetweenClips or more the next clip may start.
    /// </summary>
    float m_betweenClipsTimer;
    /// <summary>
    /// Counts down from the last clip's length, only when cross-fading, to tell when the next clip
    /// should overlap it.
    /// </summary>
    float m_lastClipTimeRemaining;
    bool m_played;
    /// <summary>
    /// The last angle volume, kept so that a clip started later begins at the level the view gives
    /// it.
    /// </summary>
    float m_adjustedVolume;
    Vector3 m_position, m_previousPosition;
    /// <summary>
    /// False until the first Update, so that the first frame measures no movement instead of a jump
    /// from the zero position.
    /// </summary>
    bool m_positioned;

    IAudio Audio => Game.Services.Audio;

    public IReadOnlyList<AudioSourceSettings> ActiveSources => m_activeSources;
    public bool IsActive => m_active;
    public int SequenceIndex => m_index;
    public bool HasPlayed => m_played;
    public float BetweenClipsTimer => m_betweenClipsTimer;

    Vector3 Here => SceneObject?.Position ?? Position;

    protected override void Start()
    {
        // Takes the nearest body on the object or its parents, so a player on a child object
        // follows the speed of the whole.
        for (var o = SceneObject; o != null && m_body == null; o = o.Parent) m_body = o.GetComponent<RigidBody>();
        if (PlayOnAwake) PlaySequence();
        // The pause counts as already served, so the first clip does not wait for it.
        m_betweenClipsTimer = TimeBetweenClips;
    }

    protected override void OnDestroy()
    {
        foreach (var s in m_activeSources) Audio.Stop(s.Source);
        m_activeSources.Clear();
    }

    // ---------------- the sequence ----------------

    public void PlaySequence()
    {
        if (!MayStart()) return;
        m_index = 0;
        m_startTime = 0;
        m_active = true;
    }

    /// <summary>Starts at a clip and a second into it; with <paramref name="resumeWithoutPause"/> the pause between clips is skipped.</summary>
    public void PlaySequenceIndexFromTime(int index, float time, bool resumeWithoutPause)
    {
        if (!MayStart()) return;
        // Fills the timer that StopFromList emptied, so the next Update passes the pause check.
        if (resumeWithoutPause) m_betweenClipsTimer = TimeBetweenClips;
        m_index = index;
        m_startTime = time;
        m_active = true;
    }

    bool MayStart()
    {
        if (AudioClipList.Count == 0) return false;
        if (OneShot)
        {
            // A one-shot player uses up its single start here, before any sound is heard.
            if (m_played) return false;
            m_played = true;
        }
        // An active sequence is left alone, so a caller may ask for a start in every frame without
        // restarting the music.
        return !m_active;
    }

    public void StopSequence()
    {
        if (!m_active) return;
        m_active = false;
        // A voice still fading in would be pulled both ways by the two fades in Update.
        foreach (var s in m_activeSources) s.IsFadingIn = false;
        if (FadeOut)
        {
            // The voices stay in the list, and Update lowers them and lets each go at zero. A
            // sequence started again meanwhile, without cross-fade, waits until they are gone.
            foreach (var s in m_activeSources) s.IsFadingOut = true;
        }
        else if (SpeedAffectsVolume)
        {
            // Only a voice already at zero is cut, which avoids an audible break; one still heard
            // goes on until it ends.
            var silent = m_activeSources.Find(s => s.Volume == 0f);
            if (silent != null) StopFromList(silent);
        }
        else if (m_activeSources.Count > 0) StopFromList(m_activeSources[0]);
    }

    public void PlayClip(AudioClip? clip) => PlayClipWithSettings(clip, Volume);

    public void PlayClip(AudioClip? clip, float specificVolume) => PlayClipWithSettings(clip, specificVolume);

    public void PlayClipWithSettings(AudioClip? clip, float volume)
    {
        if (OneShot && m_played) return;
        // Drops the former list, so a sequence that was playing does not return after this clip.
        AudioClipList.Clear();
        AddClip(clip, false, false, volume);
        m_index = 0;
        m_active = true;
        // Started here and not in Update, so neither the pause nor a clip already playing delays
        // it.
        PlayFromList();
        m_played = true;
    }

    public void AddClip(AudioClip? clip, bool loop, bool randomPitch, float volume)
    {
        // A clip already listed keeps its first settings. A null clip is listed too, and
        // PlayFromList drops it when its turn comes.
        foreach (var e in AudioClipList) if (e.Audio == clip) return;
        AudioClipList.Add(new AudioListSettings
        {
            Audio = clip,
            Loop = loop,
            SpecificVolume = volume,
            Pitch = randomPitch ? Game.LooksRandom.Range(DefaultPitch - 0.2f, DefaultPitch + 0.2f) : DefaultPitch,
        });
    }

    /// <summary>Empties the clip list.</summary>
    public void Deactivate() => AudioClipList.Clear();

    public void SetLooping(bool state) => LoopSequence = state;

    void PlayFromList()
    {
        // An index from before the list changed (a remembered clip, a shortened list) is brought back inside it.
        if (m_index < 0) m_index = 0;
        // Past the end, a looping list wraps round and a random one draws a new index below.
        // Otherwise nothing starts, and the sequence stays active until StopFromList lets a voice
        // go.
        if (m_index >= AudioClipList.Count)
        {
            if (LoopSequence) m_index = 0;
            else if (!RandomizePlaylist) return;
        }
        if (AudioClipList.Count == 0)
        {
            m_active = false;
            return;
        }
        if (RandomizePlaylist) m_index = Game.LooksRandom.Range(0, AudioClipList.Count);
        var entry = AudioClipList[m_index];
        if (entry.Audio is not { } clip)
        {
            // An entry without a clip is dropped and nothing plays this time; the following entry
            // moves into its place and is tried at the next call. A looping list of only such
            // entries empties and then goes inactive.
            AudioClipList.RemoveAt(m_index);
            return;
        }

        m_lastClipTimeRemaining = clip.Length;
        bool positional = SpatialBlend > 0f;
        var request = new VoiceRequest
        {
            Clip = clip,
            Loop = entry.Loop,
            Pitch = entry.Pitch != 0 ? entry.Pitch : DefaultPitch,
            Group = Audio.FindGroup(MusicMixerGroup ? "Master/Music" : "Master/Effects"),
            Reverb = entry.ReverbPreset != ReverbPreset.None ? entry.ReverbPreset : DefaultReverb,
            SpatialBlend = SpatialBlend,
            Position = Here,
            RollOff = RollOff,
            MinDistance = RollOff == RollOff.Linear || !positional ? 0f : 1f,
            MaxDistance = MaxDistance == 0 ? 15f : MaxDistance,
        };
        float startVolume = FadeWithCameraFOVDistance ? m_adjustedVolume : entry.SpecificVolume != 0 ? entry.SpecificVolume : Volume;
        var source = new AudioSourceSettings
        {
            Clip = clip,
            Loop = entry.Loop,
            StartVolume = startVolume,
            TimeUntilFadeOut = clip.Length - FadeOutTime,
            IsFadingIn = FadeIn,
        };
        // A fade-in or a speed-driven volume starts from silence, and Update raises it.
        source.Volume = FadeIn || SpeedAffectsVolume ? 0f : startVolume;
        request.Volume = source.Volume;
        if (m_startTime > 0)
        {
            request.StartTime = m_startTime;
            m_startTime = 0;
        }
        source.Source = Audio.Play(request);
        if (SceneObject != null) source.Object = Game.Scene.Create(clip.Name, SceneObject);
        m_activeSources.Add(source);
        m_index++;
    }

    void StopFromList(AudioSourceSettings source)
    {
        // With the index past the list, the sequence ends as a voice is let go, not when its last
        // clip starts.
        if (m_index >= AudioClipList.Count && !LoopSequence) m_active = false;
        m_betweenClipsTimer = 0;
        Audio.Stop(source.Source);
        // The voice's object may already have been destroyed elsewhere.
        if (source.Object is { IsDestroyed: false } voiceObject) Game.Scene.Destroy(voiceObject);
        m_activeSources.Remove(source);
    }

    // ---------------- contacts ----------------

    public void OnContactEnter(in Contact contact)
    {
        // Counted, not just flagged: an object touching two others still counts as touching after
        // leaving one.
        m_contacts++;
        m_colliding = m_contacts > 0;
    }

    /// <summary>Something stopped touching the object.</summary>
    public void OnContactExit()
    {
        // Stays at zero on an exit with no matching enter, so the next contact still counts.
        m_contacts = Math.Max(0, m_contacts - 1);
        m_colliding = m_contacts > 0;
    }

    // ---------------- every frame ----------------

    // Its voices are only heard: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        float dt = DeltaTime;
        m_previousPosition = m_positioned ? m_position : Here;
        m_position = Here;
        m_positioned = true;
        if (SpatialBlend > 0)
            foreach (var s in m_activeSources) Audio.SetVoicePosition(s.Source, m_position);

        if (SpeedAffectsVolume)
        {
            float speed;
            // Speed comes from the body if there is one, the larger of ten times its linear speed
            // and its spin, else from the distance moved since the last frame. A linear speed of
            // 0.4 gives 4, and with the default multiplier a target volume of 0.6.
            if (OnlyPlayDuringCollision && !(m_colliding || m_body is { IsTouching: true })) speed = 0;
            else if (m_body != null) speed = MathF.Max(m_body.Velocity.Length() * VelocityMultiplier, m_body.AngularVelocity.Length());
            else speed = dt > 0 ? Vector3.Distance(m_position, m_previousPosition) / dt : 0;
            float target = speed * SpeedVolumeMultiplier;
            // Closes a share of the gap each frame, about a sixth at 60 frames a second; from a
            // frame of 0.1 seconds on it reaches the target at once.
            foreach (var s in m_activeSources) SetVolume(s, s.Volume + (target - s.Volume) * MathF.Min(1f, dt * 10f));
        }

        if (FadeWithCameraFOVDistance)
        {
            float volume = AngleVolume(Game.Camera, m_position);
            // Runs after the speed step, so with both options set the angle's volume replaces the
            // speed's.
            foreach (var s in m_activeSources) SetVolume(s, volume);
            m_adjustedVolume = volume;
        }

        for (int i = 0; i < m_activeSources.Count; i++)
        {
            var s = m_activeSources[i];
            if (s.IsFadingIn)
            {
                // The fade time is for a full change of 1: at 1.5 seconds, a rise from 0 to 0.8
                // takes 1.2 seconds.
                float v = MoveTowards(s.Volume, s.StartVolume, FadeInTime > 0 ? dt / FadeInTime : 1f);
                SetVolume(s, v);
                // The exact comparison works because MoveTowards returns the target itself on its
                // last step.
                if (v == s.StartVolume) s.IsFadingIn = false;
            }
            if (s.IsFadingOut)
            {
                float v = MoveTowards(s.Volume, 0f, FadeOutTime > 0 ? dt / FadeOutTime : 1f);
                SetVolume(s, v);
                if (v <= 0f)
                {
                    StopFromList(s);
                    // StopFromList has removed an entry from the list being walked, so the other
                    // voices wait for the next frame.
                    return;
                }
            }
        }

        if (m_active)
        {
            m_betweenClipsTimer += dt;
            if (m_betweenClipsTimer < TimeBetweenClips) return;
            if (CrossFadeTime > 0)
            {
                m_lastClipTimeRemaining -= dt;
                // A 10 second clip with a 2 second cross-fade brings in the next once 8 seconds
                // have passed. Before the first clip the remainder is 0, so that one starts
                // straight away.
                if (m_lastClipTimeRemaining < CrossFadeTime)
                {
                    m_lastClipTimeRemaining = 0;
                    PlayFromList();
                }
            }
            else if (!AnyPlaying())
            {
                // A clip that has ended is let go first, which starts the pause before the next; with
                // no pause wanted the next starts at once, in the same frame.
                var ended = TimeBetweenClips > 0 ? FirstEnded() : null;
                if (ended != null)
                {
                    StopFromList(ended);
                    return;
                }
                PlayFromList();
            }
            for (int i = 0; i < m_activeSources.Count; i++)
            {
                var s = m_activeSources[i];
                s.ElapsedSongTime += dt;
                if (FadeOut && !s.Loop)
                {
                    s.TimeUntilFadeOut -= dt;
                    // From the next frame the fade above lowers this voice and lets it go at zero.
                    // Voices outside this branch are let go once the platform reports that they
                    // have ended.
                    if (s.TimeUntilFadeOut < 0) s.IsFadingOut = true;
                }
                else if (!Audio.IsPlaying(s.Source))
                {
                    StopFromList(s);
                    return;
                }
            }
            return;
        }

        // With the sequence stopped, ended voices are still cleared away, one a frame.
        var done = FirstEnded();
        if (done != null) StopFromList(done);
    }

    /// <summary>The volume of a sound at <paramref name="at"/> by its angle from the centre of the camera's view.</summary>
    public float AngleVolume(GameCamera camera, Vector3 at)
    {
        var forward = camera.Target - camera.Position;
        var toObject = at - camera.Position;
        // With no direction to measure, as when the sound is at the camera, the angle counts as 0,
        // the centre of the view. The clamp on the dot product keeps rounding from pushing Acos to
        // NaN.
        float angle = forward.LengthSquared() < 1e-12f || toObject.LengthSquared() < 1e-12f
            ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(toObject)), -1f, 1f)) * 180f / MathF.PI;
        float fov = camera.FieldOfView;
        if (angle > fov || fov <= 0) return 0f;
        // Falls evenly from 1 at the centre to 0 at an angle equal to the field of view: with a
        // field of 60, an angle of 15 gives 0.75, which the default curve raises to about 0.84.
        float t = (fov - angle) / fov;
        if (UseFadeCurve) t = FadeCurve(Math.Clamp(t, 0f, 1f));
        // Volume must not be negative, as Math.Clamp throws when its upper limit is below its
        // lower one.
        return Math.Clamp(Volume * t, 0f, Volume);
    }

    bool AnyPlaying()
    {
        foreach (var s in m_activeSources) if (Audio.IsPlaying(s.Source)) return true;
        return false;
    }

    AudioSourceSettings? FirstEnded()
    {
        foreach (var s in m_activeSources) if (!Audio.IsPlaying(s.Source)) return s;
        return null;
    }

    void SetVolume(AudioSourceSettings s, float volume)
    {
        // Skips the platform call when nothing changes, so s.Volume must be written only along
        // with the voice's real volume.
        if (s.Volume == volume) return;
        s.Volume = volume;
        Audio.SetVoiceVolume(s.Source, volume);
    }

    /// <summary>
    /// Lands exactly on the target once it is within one step, so a fade can neither overshoot nor
    /// stop just short.
    /// </summary>
    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
