namespace Brassmoor.Presentation;

/// <summary>
/// The short sounds of the menus and events, by name, through a small pool of voices: the first free
/// voice in list order takes a sound; with every voice busy the sound is dropped; a voice is free again
/// the frame after its sound ends. Every effect the game asks for by name (<c>PlayEffect("confirm")</c>,
/// a conversation's page turn, a scripted sound) comes here too, so each keeps to the pool; a fight's
/// shots and steps play from their places instead.
/// </summary>
public sealed class Audio_EventSounds : Singleton<Audio_EventSounds>
{
    public const int PoolSize = 8;

    /// <summary>One pooled voice.</summary>
    public sealed class SoundSettings
    {
        public VoiceHandle Source = VoiceHandle.None;
        public bool Busy;
    }

    public List<SoundSettings> PooledAudioSources { get; } = new();
    public GenericSounds SoundSourceWalkSequence { get; private set; } = null!;

    public AudioClip? SoundPay { get; set; }
    public AudioClip? SoundDenied { get; set; }
    public AudioClip? SoundNext { get; set; }
    public AudioClip? SoundPrevious { get; set; }
    public AudioClip? SoundConfirm { get; set; }
    public AudioClip? SoundSelect { get; set; }
    public AudioClip? SoundBackCancel { get; set; }
    public AudioClip? SoundCarriage { get; set; }
    public AudioClip? SoundWeaponEquip { get; set; }
    public AudioClip? SoundWeaponUnequip { get; set; }
    public AudioClip? SoundLevelPick { get; set; }
    public AudioClip? SoundWin { get; set; }
    public AudioClip? SoundLose { get; set; }
    public AudioClip? RewardCollect { get; set; }
    public AudioClip? SoundOpenBox { get; set; }
    public AudioClip? SoundWeaponUpgrade { get; set; }
    public AudioClip? SoundStoreSetup { get; set; }
    public AudioClip? SoundCoins { get; set; }
    public AudioClip? SoundNewTentStinger { get; set; }
    public AudioClip? SoundExplosion { get; set; }
    public AudioClip? SoundRevolverShot { get; set; }
    public AudioClip? SoundMeleeSlap { get; set; }
    public AudioClip? SoundRifleShot { get; set; }
    public AudioClip? SoundShotgunShot { get; set; }
    public AudioClip? SoundPaperRip { get; set; }

    protected override void Awake()
    {
        for (int i = 0; i < PoolSize; i++) PooledAudioSources.Add(new SoundSettings());
        SoundPay = Clip("SoundPay");
        SoundDenied = Clip("SoundDenied");
        SoundNext = Clip("SoundNext");
        SoundPrevious = Clip("SoundPrevious");
        SoundConfirm = Clip("SoundConfirm");
        SoundSelect = Clip("SoundSelect");
        SoundBackCancel = Clip("SoundBackCancel");
        SoundCarriage = Clip("SoundCarriage");
        SoundWeaponEquip = Clip("SoundWeaponEquip");
        SoundWeaponUnequip = Clip("SoundWeaponUnequip");
        SoundLevelPick = Clip("SoundLevelPick");
        SoundWin = Clip("SoundWin");
        SoundLose = Clip("SoundLose");
        RewardCollect = Clip("RewardCollect");
        SoundOpenBox = Clip("SoundOpenBox");
        SoundWeaponUpgrade = Clip("SoundWeaponUpgrade");
        SoundStoreSetup = Clip("SoundStoreSetup");
        SoundCoins = Clip("SoundCoins");
        SoundNewTentStinger = Clip("SoundNewTentStinger");
        SoundExplosion = Clip("SoundExplosion");
        SoundRevolverShot = Clip("SoundRevolverShot");
        SoundMeleeSlap = Clip("SoundMeleeSlap");
        SoundRifleShot = Clip("SoundRifleShot");
        SoundShotgunShot = Clip("SoundShotgunShot");
        SoundPaperRip = Clip("SoundPaperRip");

        SoundSourceWalkSequence = Game.Add(new GenericSounds { SpatialBlend = 0f, RandomizePlaylist = false, Volume = 0.9f });
        SoundSourceWalkSequence.AddClip(Clip("SoundWalk"), loop: false, randomPitch: false, volume: 0.9f);

        if (Game.Services.Audio is MixerAudio mixer) mixer.EffectRoute = PlayByName;
    }

    protected override void OnDestroy()
    {
        if (Game.Services.Audio is MixerAudio mixer && mixer.EffectRoute == PlayByName) mixer.EffectRoute = null;
        base.OnDestroy();
    }

    /// <summary>A clip of the game by name: the platform's if it has one, else the game's own.</summary>
    AudioClip? Clip(string name) => Game.Services.Audio.FindClip(name) ?? SoundBank.Find(name);

    // Its voices are only heard: a run nobody watches leaves it be.
    protected internal override bool ShownOnly => true;

    protected override void Update()
    {
        // The check each busy voice runs from the frame after it started.
        foreach (var s in PooledAudioSources)
            if (s.Busy && !Game.Services.Audio.IsPlaying(s.Source)) s.Busy = false;
    }

    /// <summary>Plays a clip once on the first free pooled voice; dropped when all are busy or there is no clip.</summary>
    public void PlayClip(AudioClip? clip)
    {
        if (clip == null) return;
        foreach (var s in PooledAudioSources)
        {
            if (s.Busy) continue;
            var audio = Game.Services.Audio;
            s.Source = audio.Play(VoiceRequest.Flat(clip, audio.FindGroup("Master/Effects")));
            s.Busy = true;
            return;
        }
    }

    /// <summary>Dialogue sounds and scripted sound operations.</summary>
    public void PlayEventSound(AudioClip? clip) => PlayClip(clip);

    /// <summary>An effect asked for by name (menus, events, scripted sound operations) takes a pooled voice; a name with no clip is left to the platform, which tells it.</summary>
    bool PlayByName(string name)
    {
        if (name == "walk")
        {
            PlayWalkSound();
            return true;
        }
        if (Clip(name) is not { } clip) return false;
        PlayClip(clip);
        return true;
    }

    public void PlayPaySound() => PlayClip(SoundPay);
    public void PlayDeniedSound() => PlayClip(SoundDenied);
    public void PlayNextSound() => PlayClip(SoundNext);
    public void PlayPreviousSound() => PlayClip(SoundPrevious);
    public void PlayConfirmSound() => PlayClip(SoundConfirm);
    public void PlaySelectSound() => PlayClip(SoundSelect);
    public void PlayCancelSound() => PlayClip(SoundBackCancel);
    public void PlayWalkSound() => SoundSourceWalkSequence.PlaySequence();
    public void PlayCarriageSound() => PlayClip(SoundCarriage);
    public void PlayWeaponEquipSound() => PlayClip(SoundWeaponEquip);
    public void PlayWeaponUnequipSound() => PlayClip(SoundWeaponUnequip);
    public void PlayLevelPickSound() => PlayClip(SoundLevelPick);
    public void PlayWinSound() => PlayClip(SoundWin);
    public void PlayLoseSound() => PlayClip(SoundLose);
    public void PlayRewardCollect() => PlayClip(RewardCollect);
    public void PlayOpenBox() => PlayClip(SoundOpenBox);
    public void PlayWeaponUpgrade() => PlayClip(SoundWeaponUpgrade);
    public void PlayStoreSetup() => PlayClip(SoundStoreSetup);
    public void PlayCoins() => PlayClip(SoundCoins);
    public void PlayNewTentStinger() => PlayClip(SoundNewTentStinger);
    public void PlayExplosion() => PlayClip(SoundExplosion);
    public void PlayRevolverShot() => PlayClip(SoundRevolverShot);
    public void PlayMeleeSlap() => PlayClip(SoundMeleeSlap);
    public void PlayRifleShot() => PlayClip(SoundRifleShot);
    public void PlayShotgunShot() => PlayClip(SoundShotgunShot);
    public void PlayPaperRip() => PlayClip(SoundPaperRip);
}
