namespace Brassmoor.Presentation;

/// <summary>
/// The list of every clip the game makes, and the short names older call sites still use for some of
/// them ("confirm" is <c>SoundConfirm</c>). Each recipe's seed is fixed: the same clip every run.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Short names by which code asks for a clip, and the clip each means.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["click"] = "SoundClick", ["confirm"] = "SoundConfirm", ["select"] = "SoundSelect", ["cancel"] = "SoundBackCancel",
        ["next"] = "SoundNext", ["previous"] = "SoundPrevious", ["denied"] = "SoundDenied", ["pay"] = "SoundPay",
        ["coin"] = "SoundCoins", ["coins"] = "SoundCoins", ["levelPick"] = "SoundLevelPick",
        ["equipWeapon"] = "SoundWeaponEquip", ["unequipWeapon"] = "SoundWeaponUnequip", ["carriage"] = "SoundCarriage",
        ["walk"] = "SoundWalk", ["win"] = "SoundWin", ["lose"] = "SoundLose", ["newTent"] = "SoundNewTentStinger",
        ["explosion"] = "SoundExplosion", ["glass"] = "SoundBottleShatter", ["honk"] = "SoundHonk", ["whoosh"] = "SoundWhoosh",
        ["revolver1"] = "SoundRevolverShot", ["revolver2"] = "SoundRevolverShot2", ["revolver3"] = "SoundRevolverShot3",
        ["rifle1"] = "SoundRifleShot", ["rifle2"] = "SoundRifleShot2",
        ["shotgun1"] = "SoundShotgunShot", ["shotgun2"] = "SoundShotgunShot2",
        ["melee1"] = "SoundMeleeSlap", ["melee2"] = "SoundMeleeSlap2", ["melee3"] = "SoundMeleeSlap3",
        ["step1"] = "SoundStepDirt1", ["step2"] = "SoundStepDirt2", ["step3"] = "SoundStepDirt3",
        ["cheerMale1"] = "SoundCheerMale1", ["cheerMale2"] = "SoundCheerMale2",
        ["cheerFemale1"] = "SoundCheerFemale1", ["cheerFemale2"] = "SoundCheerFemale2",
        ["curiousMale1"] = "SoundCuriousMale1", ["curiousMale2"] = "SoundCuriousMale2",
        ["curiousFemale1"] = "SoundCuriousFemale1", ["curiousFemale2"] = "SoundCuriousFemale2",
        ["horseCelebrate"] = "SoundWhinny", ["treasure"] = "SoundTreasure",
        ["paper"] = "SoundPaperRip", ["openBox"] = "SoundOpenBox", ["rewardCollect"] = "RewardCollect", ["storeSetup"] = "SoundStoreSetup", ["upgrade"] = "SoundWeaponUpgrade",
        ["revolverShot"] = "SoundRevolverShot", ["rifleShot"] = "SoundRifleShot", ["shotgunShot"] = "SoundShotgunShot", ["meleeSlap"] = "SoundMeleeSlap",
        ["dialogue-open"] = "AudioDialogueOpen", ["dialogue-line"] = "AudioDialogueLine", ["dialogue-close"] = "AudioDialogueClose",
        ["town"] = "MusicTown", ["saloon"] = "MusicSaloon", ["camp"] = "MusicCamp",
        ["fightPrepare"] = "MusicFightPrepare", ["fight"] = "MusicFight",
    };

    public static IReadOnlyList<SoundRecipe> All()
    {
        var all = new List<SoundRecipe>();
        all.AddRange(InterfaceRecipes.All());
        all.AddRange(WeaponRecipes.All());
        all.AddRange(FoleyRecipes.All());
        all.AddRange(VoiceRecipes.All());
        all.AddRange(MusicRecipes.All());
        return all;
    }

    /// <summary>The frequency of a note by its number (69 is the A of 440 Hz).</summary>
    public static float Note(float number) => 440f * MathF.Pow(2f, (number - 69f) / 12f);
}
