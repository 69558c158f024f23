namespace Brassmoor.Gang;

/// <summary>
/// A horse: a figure in the world showing a record. The same object shows the stable's offers, the camp's
/// horses and the horses under mounted fighters. A horse raises its rider's statistics by small percentages.
/// </summary>
public class Global_Horse : GameBehaviour
{
    /// <summary>The saved record of a horse. Its JSON form keys the fields by name, in this order.</summary>
    public sealed class HorseInfoSetup
    {
        public string HorseID { get; set; } = "";
        public string HorseName { get; set; } = "";
        public string ID_SkinMaterial { get; set; } = "";
        public int HealthIncrease { get; set; }
        public int DamageIncrease { get; set; }
        public int RangeIncrease { get; set; }
        public int AimSpreadDecrease { get; set; }
        public int ReloadTimeDecrease { get; set; }
        public int DiamondCost { get; set; }

        /// <summary>A real horse raises health by at least 1 percent; the empty record of "no horse" does not.</summary>
        public bool IsHorse => HealthIncrease > 0;

        public string ToJson() => GangJson.Write(w =>
        {
            w.WriteString(nameof(HorseID), HorseID ?? "");
            w.WriteString(nameof(HorseName), HorseName ?? "");
            w.WriteString(nameof(ID_SkinMaterial), ID_SkinMaterial ?? "");
            w.WriteNumber(nameof(HealthIncrease), HealthIncrease);
            w.WriteNumber(nameof(DamageIncrease), DamageIncrease);
            w.WriteNumber(nameof(RangeIncrease), RangeIncrease);
            w.WriteNumber(nameof(AimSpreadDecrease), AimSpreadDecrease);
            w.WriteNumber(nameof(ReloadTimeDecrease), ReloadTimeDecrease);
            w.WriteNumber(nameof(DiamondCost), DiamondCost);
        });

        /// <summary>The stable draws each of the five percentages from 1 to 9; 0 is the empty record of no horse.</summary>
        public static readonly SaveRange PercentRange = new(0, 9);

        /// <summary>The stable asks 10 + a third of the five percentages (12 to 25 diamonds); 0 is a record saved without a price.</summary>
        public static readonly SaveRange DiamondCostRange = new(0, 25);

        /// <summary>
        /// Reads a saved record; missing keys read as "" or 0, and every number is kept within what the stable
        /// gives. Null when the text is not a JSON object.
        /// </summary>
        public static HorseInfoSetup? FromJson(string? text)
        {
            if (!GangJson.TryRead(text, out var doc)) return null;
            using (doc)
            {
                var o = doc!.RootElement;
                return new HorseInfoSetup
                {
                    HorseID = GangJson.Str(o, nameof(HorseID)),
                    HorseName = GangJson.Str(o, nameof(HorseName)),
                    ID_SkinMaterial = GangJson.Str(o, nameof(ID_SkinMaterial)),
                    HealthIncrease = GangJson.Int(o, nameof(HealthIncrease), PercentRange),
                    DamageIncrease = GangJson.Int(o, nameof(DamageIncrease), PercentRange),
                    RangeIncrease = GangJson.Int(o, nameof(RangeIncrease), PercentRange),
                    AimSpreadDecrease = GangJson.Int(o, nameof(AimSpreadDecrease), PercentRange),
                    ReloadTimeDecrease = GangJson.Int(o, nameof(ReloadTimeDecrease), PercentRange),
                    DiamondCost = GangJson.Int(o, nameof(DiamondCost), DiamondCostRange),
                };
            }
        }

        public HorseInfoSetup Clone() => (HorseInfoSetup)MemberwiseClone();
    }

    public const string Sound_Celebrate = "horseCelebrate";
    public const string CelebrateTrigger = "Celebrate";

    public HorseInfoSetup CurrentSetup { get; private set; } = new();

    /// <summary>Plays the celebration (a happy rear and stamp of the figure).</summary>
    public Animator? Animator_Horse { get; private set; }

    /// <summary>The horse's physical shape takes hits and pointer picks while this is set.</summary>
    public bool HorseCollision { get; private set; } = true;

    Scriptable_Cosmetic? m_cachedSkinMaterial;

    public Scriptable_Cosmetic? CachedSkinMaterial => m_cachedSkinMaterial;

    /// <summary>The figure's objects, rebuilt from the record's coat.</summary>
    public SceneObject? Figure { get; private set; }

    static Manager_GameEvents Events => Manager_GameEvents.Instance;

    public string m_horseSaveKey() => "Horse_" + CurrentSetup.HorseID;

    protected override void Awake()
    {
        if (SceneObject != null)
        {
            Animator_Horse = SceneObject.AddComponent(new Animator());
            Animator_Horse.AddClip(CelebrateTrigger, new Animator.Clip(1.1f, Rear));
        }
    }

    protected override void Start()
    {
        Events.StableEvents.OnHorseBuy += HorseCelebrate;
        Events.CampEvents.OnRiderAssigned += HorseCelebrate;
    }

    protected override void OnDestroy()
    {
        // Destroyed with the game, the event hub may have gone first.
        if (Manager_GameEvents.InstanceOrNull is not { } events) return;
        events.StableEvents.OnHorseBuy -= HorseCelebrate;
        events.CampEvents.OnRiderAssigned -= HorseCelebrate;
    }

    /// <summary>Shows a record and dresses the figure in its coat. A coat ID that names nothing shows the plain coat.</summary>
    public void SetupHorse(HorseInfoSetup record)
    {
        CurrentSetup = record;
        m_cachedSkinMaterial = null;
        foreach (var cosmetic in Manager_Persistance.Instance.AllCosmetics)
            if (string.Equals(cosmetic.ID, record.ID_SkinMaterial, StringComparison.Ordinal)) m_cachedSkinMaterial = cosmetic;
        if (SceneObject != null) Figure = FigureBuilder.DressHorse(SceneObject, this);
    }

    public void SetHorseCollisionState(bool state) => HorseCollision = state;

    /// <summary>Only the horse on display in the camp or the stable celebrates a purchase or a new rider.</summary>
    public void HorseCelebrate()
    {
        var camp = Manager_Camp.Instance;
        bool displayed = camp.CurrentDisplayedHorse == this || camp.StableDisplayedHorse?.Invoke() == this;
        if (!displayed) return;
        Game.Services.Audio.PlayEffect(Sound_Celebrate);
        Animator_Horse?.SetTrigger(CelebrateTrigger);
    }

    /// <summary>The celebration: the horse rears up on its hind legs and comes down again.</summary>
    void Rear(float t)
    {
        if (Figure == null) return;
        float lift = MathF.Sin(MathF.PI * t);
        Figure.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f * lift);
        Figure.LocalPosition = new Vector3(0, 0.25f * lift, 0);
    }

    public void SaveHorse()
    {
        if (CurrentSetup.HorseID.Length == 0) return;
        var saving = Manager_Saving.Instance;
        saving.AddSaveData(m_horseSaveKey(), CurrentSetup.ToJson(), saving.PlayerData);
    }

    public void RemoveHorseFromSave()
    {
        var saving = Manager_Saving.Instance;
        saving.RemoveSaveData(m_horseSaveKey(), saving.PlayerData);
    }

    public override string ToString() => $"Global_Horse {CurrentSetup.HorseName} ({CurrentSetup.HorseID})";
}
