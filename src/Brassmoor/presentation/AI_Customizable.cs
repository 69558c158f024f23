namespace Brassmoor.Presentation;

/// <summary>
/// Dresses a cowboy's model from its record (<see cref="CowboyLook"/> says what shows): the body of the
/// record's shape and cut, its clothing and skin, the hair, the eyes of the shape, the hat piece, and in a
/// fight the weapon piece in the hand with its muzzle point. It keeps the model's bone chains (arms from
/// the figure, legs from the stepping legs), the head and the root the limb solvers are set from.
/// <see cref="SetupCustomizableCharacter"/> always builds from scratch, so a model taken again from a pool
/// keeps nothing of the record it showed before; <see cref="SetupEquipmentCustomizables"/> swaps only the
/// hat and weapon pieces.
/// </summary>
public sealed class AI_Customizable : GameBehaviour
{
    /// <summary>The cowboy whose record is shown.</summary>
    public AI_Character? AICharacter { get; set; }

    /// <summary>The shown body: the figure is built for the record's gender, so one of these is it and the other none.</summary>
    public SceneObject? MaleObject { get; private set; }
    public SceneObject? FemaleObject { get; private set; }

    /// <summary>The hand bones that carry the weapon piece.</summary>
    public SceneObject? WeaponParent_Man { get; private set; }
    public SceneObject? WeaponParent_Woman { get; private set; }

    /// <summary>The weapon piece shown in the hand (in a fight only), and its muzzle point.</summary>
    public Global_Weapon? ActiveWeapon { get; private set; }
    public SceneObject? BulletStart => ActiveWeapon?.BulletStart;

    /// <summary>The hat piece shown, if any.</summary>
    public SceneObject? ActiveHat { get; private set; }

    /// <summary>What the model shows, as last resolved from the record.</summary>
    public CowboyLook? Look { get; private set; }

    public IKSetupSettings MaleRightArm { get; private set; }
    public IKSetupSettings MaleLeftArm { get; private set; }
    public IKSetupSettings FemaleRightArm { get; private set; }
    public IKSetupSettings FemaleLeftArm { get; private set; }
    public SceneObject? MaleHead { get; private set; }
    public SceneObject? FemaleHead { get; private set; }
    public SceneObject? MaleRoot { get; private set; }
    public SceneObject? FemaleRoot { get; private set; }

    public int m_clothingMaterialIndex => CowboyLook.ClothingMaterialIndex;
    public int m_skinMaterialIndex => CowboyLook.SkinMaterialIndex;

    /// <summary>The limbs a solver moves.</summary>
    public enum LimbSetting { LeftFoot, RightFoot, LeftHand, RightHand }

    /// <summary>The shown body: the male one if shown, else the female one if shown, else none.</summary>
    public SceneObject? ActiveGenderObject() =>
        MaleObject is { ActiveSelf: true, IsDestroyed: false } ? MaleObject : FemaleObject is { ActiveSelf: true, IsDestroyed: false } ? FemaleObject : null;

    public bool IsFemale() => FemaleObject is { ActiveSelf: true, IsDestroyed: false };

    bool Poser => SceneObject?.GetComponent<AI_Combat>()?.IsDisplayCowboy == true;

    // The camp's and the saloon's figures only pose (and are hidden in a fight); every other cowboy is
    // made for a fight and lives only in its phase. (A game without a fight manager has no fights.)
    bool FightPhase(bool poser) => !poser || (Manager_Fight.InstanceOrNull?.FightPhase() ?? false);

    CowboyLook Resolve(AI_Character cowboy)
    {
        bool poser = Poser;
        return CowboyLook.Resolve(Manager_Persistance.Instance, cowboy.CurrentSetup, cowboy.CachedEquippedWeapon, cowboy.CachedEquippedHat,
            FightPhase(poser), poser);
    }

    /// <summary>Builds the model anew from the record; answers the shown body.</summary>
    public SceneObject SetupCustomizableCharacter()
    {
        var owner = SceneObject ?? throw new InvalidOperationException("AI_Customizable dresses the object it is on; it is on none.");
        var cowboy = AICharacter ?? throw new InvalidOperationException($"AI_Customizable on '{owner.Name}' has no cowboy to dress.");
        Forget();
        // What the content does not know is dressed by its default look, and told once.
        var look = Look = Resolve(cowboy);
        look.TellUnknown(cowboy.Game, "A cowboy");
        var figure = FigureBuilder.BuildCowboy(owner, look.Body, look.Skin, look.Hair, look.Clothing, null, null, hairless: look.Hair == null, eyes: look.Eyes);

        var right = Arm(figure, "Right");
        var left = Arm(figure, "Left");
        var head = FigureBuilder.HeadOf(figure);
        if (look.IsMale)
        {
            MaleObject = figure;
            (MaleRightArm, MaleLeftArm, MaleHead, MaleRoot) = (right, left, head, figure);
            WeaponParent_Man = right.Bone3;
        }
        else
        {
            FemaleObject = figure;
            (FemaleRightArm, FemaleLeftArm, FemaleHead, FemaleRoot) = (right, left, head, figure);
            WeaponParent_Woman = right.Bone3;
        }
        SetupEquipmentCustomizables();
        return figure;
    }

    /// <summary>Shows the hat piece of the equipped hat always, and the weapon piece of the equipped weapon in a fight only.</summary>
    public void SetupEquipmentCustomizables()
    {
        var figure = ActiveGenderObject();
        if (figure == null || AICharacter is not { } cowboy) return;
        var look = Look = Resolve(cowboy);
        FigureBuilder.DressHat(figure, look.HatPiece != null ? cowboy.CachedEquippedHat : null);
        ActiveHat = FigureBuilder.HeadOf(figure)?.FindChild(HatPieces.HatName);
        ActiveWeapon = FigureBuilder.DressWeapons(figure, look.WeaponPiece != null ? cowboy.CachedEquippedWeapon : null)?.GetComponent<Global_Weapon>();
    }

    /// <summary>
    /// The chain a limb solver is set from, and its root: the male body's root for a male, the chain's own
    /// first bone for a female. The legs are the stepping legs the cowboy's movement makes.
    /// </summary>
    public (IKSetupSettings Chain, SceneObject? Root) ChainFor(LimbSetting limb)
    {
        bool female = IsFemale();
        var chain = limb switch
        {
            LimbSetting.RightHand => female ? FemaleRightArm : MaleRightArm,
            LimbSetting.LeftHand => female ? FemaleLeftArm : MaleLeftArm,
            _ => Leg(limb == LimbSetting.LeftFoot),
        };
        return (chain, female ? chain.Bone1 : MaleRoot);
    }

    /// <summary>The head bone the look-at solver turns.</summary>
    public SceneObject? Head => IsFemale() ? FemaleHead : MaleHead;

    IKSetupSettings Leg(bool left)
    {
        var solver = left ? SceneObject?.GetComponent<AI_Movement>()?.LeftFootIK : SceneObject?.GetComponent<AI_Movement>()?.RightFootIK;
        return solver == null ? default : new IKSetupSettings(solver.Upper, solver.Lower, solver.End);
    }

    static IKSetupSettings Arm(SceneObject figure, string side)
    {
        var shoulder = figure.FindChild(side + FigureBuilder.ShoulderName);
        var elbow = shoulder?.FindChild(side + FigureBuilder.ElbowName);
        return new IKSetupSettings(shoulder, elbow, elbow?.FindChild(side + FigureBuilder.WristName));
    }

    /// <summary>Lets go of everything the last record showed.</summary>
    void Forget()
    {
        MaleObject = FemaleObject = WeaponParent_Man = WeaponParent_Woman = ActiveHat = null;
        ActiveWeapon = null;
        MaleHead = FemaleHead = MaleRoot = FemaleRoot = null;
        MaleRightArm = MaleLeftArm = FemaleRightArm = FemaleLeftArm = default;
        Look = null;
    }
}
