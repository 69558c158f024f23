namespace Brassmoor.Presentation;

/// <summary>
/// The music of the places: each state's tune (the last profile naming the state; a state without one
/// keeps the tune playing), paused for a fight at the clip and second it had reached, and resumed
/// there, without the pause between clips, once the fight is over.
/// </summary>
public sealed class Audio_GameState : Singleton<Audio_GameState>
{
    /// <summary>A state's music and where it was stopped for the last fight.</summary>
    public sealed class AudioProfileSettings
    {
        public GameState GameState;
        public GenericSounds? GameStateAudio;
        public int CurrentSongIndex;
        public float CurrentSongPlaytime;
    }

    public List<AudioProfileSettings> AudioProfiles { get; } = new();
    public AudioProfileSettings? LastProfile { get; private set; }
    public AudioProfileSettings? CurrentProfile { get; private set; }
    public bool IsPaused => m_isPaused;

    bool m_isPaused;

    /// <summary>Whether the game is in a fight phase; the fight manager answers when there is one.</summary>
    public Func<bool>? FightPhase { get; set; }

    protected override void Awake()
    {
        var town = Tune("MusicTown");
        var saloon = Tune("MusicSaloon");
        var camp = Tune("MusicCamp");
        foreach (var state in new[] { GameState.MainMenu, GameState.Town, GameState.Sheriff, GameState.ArmsDealer, GameState.ArmsDealerWeapons,
                     GameState.Gunsmith, GameState.HallOfFame, GameState.Stable })
            AudioProfiles.Add(new AudioProfileSettings { GameState = state, GameStateAudio = town });
        AudioProfiles.Add(new AudioProfileSettings { GameState = GameState.Saloon, GameStateAudio = saloon });
        foreach (var state in new[] { GameState.Camp, GameState.CampCowboys, GameState.CampHorses, GameState.Campaign, GameState.Story, GameState.Wilderness })
            AudioProfiles.Add(new AudioProfileSettings { GameState = state, GameStateAudio = camp });
    }

    /// <summary>A place's tune: one seamless loop on the music group, heard alike everywhere, fading in and out.</summary>
    GenericSounds Tune(string name)
    {
        var sounds = Game.Add(new GenericSounds
        {
            MusicMixerGroup = true, LoopSequence = true, SpatialBlend = 0f, FadeIn = true, FadeInTime = 1.5f, FadeOut = true, FadeOutTime = 1f,
            Volume = 0.8f,
        });
        var clip = Game.Services.Audio.FindClip(name) ?? SoundBank.Find(name);
        sounds.AddClip(clip, loop: true, randomPitch: false, volume: 0.8f);
        return sounds;
    }

    bool InFightPhase()
    {
        if (FightPhase != null) return FightPhase();
        // The fight manager is there in every built game; a bare test game without it has no fights.
        var fight = Manager_Fight.InstanceOrNull;
        return fight != null ? fight.FightPhase() : Manager_GameState.InstanceOrNull?.CurrentGameState == GameState.Fight;
    }

    // The music is only heard: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        var state = Manager_GameState.InstanceOrNull?.CurrentGameState;
        if (state == null) return;
        if (InFightPhase())
        {
            if (CurrentProfile?.GameStateAudio is { ActiveSources.Count: > 0 } playing && !m_isPaused)
            {
                CurrentProfile.CurrentSongIndex = playing.SequenceIndex - 1;
                CurrentProfile.CurrentSongPlaytime = playing.ActiveSources[0].ElapsedSongTime;
                playing.StopSequence();
                m_isPaused = true;
            }
            return;
        }

        for (int i = AudioProfiles.Count - 1; i >= 0; i--)
        {
            if (AudioProfiles[i].GameState != state) continue;
            CurrentProfile = AudioProfiles[i];
            break;
        }
        if (CurrentProfile != LastProfile && CurrentProfile?.GameStateAudio != null)
        {
            if (LastProfile?.GameStateAudio != CurrentProfile.GameStateAudio) LastProfile?.GameStateAudio?.StopSequence();
            LastProfile = CurrentProfile;
            return;
        }
        if (CurrentProfile?.GameStateAudio is not { } sequence) return;
        if (!m_isPaused)
        {
            sequence.PlaySequenceIndexFromTime(CurrentProfile.CurrentSongIndex, CurrentProfile.CurrentSongPlaytime, false);
        }
        else
        {
            // The fight's own tune gives way to the place's.
            Game.Services.Audio.PlayMusic("");
            sequence.PlaySequenceIndexFromTime(CurrentProfile.CurrentSongIndex, CurrentProfile.CurrentSongPlaytime, true);
            m_isPaused = false;
        }
    }
}
