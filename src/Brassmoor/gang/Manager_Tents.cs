namespace Brassmoor.Gang;

/// <summary>The camp's tents: one stands for each cowboy the camp can hold, and a new one goes up with a bang.</summary>
public sealed class Manager_Tents : Singleton<Manager_Tents>
{
    /// <summary>A tent: the object that shows it and the puffs played when it goes up.</summary>
    public sealed class TentSettings
    {
        public TentSettings(SceneObject activationObject, IReadOnlyList<SceneObject> appearEffects)
        {
            ActivationObject = activationObject;
            AppearEffects = appearEffects;
        }

        public SceneObject ActivationObject { get; }
        public IReadOnlyList<SceneObject> AppearEffects { get; }
    }

    public const string AppearTrigger = "Appear";

    /// <summary>The camp's tent objects, in the order they go up.</summary>
    public IReadOnlyList<SceneObject> TentObjects { get; init; } = Array.Empty<SceneObject>();

    public List<TentSettings> Tents { get; } = new();

    /// <summary>Seconds between the stinger and the tent going up.</summary>
    public float DelayTime { get; set; } = 1.8f;

    readonly List<Animator> m_appear = new();

    protected override void Awake()
    {
        foreach (var tent in TentObjects)
        {
            var effects = new List<SceneObject>();
            var puffs = Game.Scene.Create("AppearEffects", tent);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3;
                var puff = Game.Scene.CreateShape("DustPuff", ShapeKind.Sphere, new Vector3(MathF.Cos(a) * 1.8f, 0.4f, MathF.Sin(a) * 1.8f),
                    Vector3.Zero, Palette.Sand.WithAlpha(0.8f), puffs);
                puff.SetActive(false);
                effects.Add(puff);
            }
            var animator = tent.AddComponent(new Animator());
            var canvas = tent.FindChild("Canvas");
            animator.AddClip(AppearTrigger, new Animator.Clip(0.6f, t => PoseAppear(tent, canvas, effects, t)));
            m_appear.Add(animator);
            Tents.Add(new TentSettings(tent, effects));
            tent.SetActive(false);
        }
    }

    protected override void Start()
    {
        Manager_GameEvents.Instance.CampEvents.OnNewTentIsFinished += SetupNewTent;
        Manager_GameEvents.Instance.CowboyEvents.OnCampSaveSetupFinished += SetupTents;
    }

    /// <summary>After the camp was restored: tent i stands exactly when i is below the capacity.</summary>
    public void SetupTents()
    {
        int capacity = Manager_Camp.Instance.CampCapacity;
        for (int i = 0; i < Tents.Count; i++) Tents[i].ActivationObject.SetActive(i < capacity);
    }

    /// <summary>After a tent was bought: the stinger, a pause, then the tent goes up in a cloud of dust.</summary>
    public void SetupNewTent()
    {
        int index = Manager_Camp.Instance.CampCapacity - 1;
        if (index < 0 || index >= Tents.Count) return;
        Game.Services.Audio.PlayEffect("newTent");
        StartRoutine(RaiseTent(index));
    }

    IEnumerator<Wait?> RaiseTent(int index)
    {
        yield return Wait.Seconds(DelayTime);
        Game.Services.Audio.PlayEffect("explosion");
        Tents[index].ActivationObject.SetActive(true);
        m_appear[index].SetTrigger(AppearTrigger);
    }

    /// <summary>The canvas grows out of the ground while the dust puffs swell and thin.</summary>
    static void PoseAppear(SceneObject tent, SceneObject? canvas, List<SceneObject> puffs, float t)
    {
        float grow = 1f - (1f - t) * (1f - t);
        if (canvas != null)
        {
            var full = TownScenery.TentCanvasSize;
            canvas.LocalScale = new Vector3(full.X * (0.3f + 0.7f * grow), full.Y * grow, full.Z * (0.3f + 0.7f * grow));
            canvas.LocalPosition = new Vector3(0, full.Y * grow / 2, 0);
        }
        foreach (var puff in puffs)
        {
            puff.SetActive(t < 1f);
            float size = 0.4f + 1.4f * t;
            puff.LocalScale = new Vector3(size, size * 0.7f, size);
            puff.Color = puff.Color.WithAlpha(0.8f * (1f - t));
        }
    }
}
