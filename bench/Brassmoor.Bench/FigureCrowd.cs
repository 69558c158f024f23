using Brassmoor.Content;
using Brassmoor.Presentation;
using static Brassmoor.Content.Scriptable_Cosmetic;

namespace Brassmoor.Bench;

/// <summary>
/// A big fight's figures on one stage, posed every frame as the fights pose them: 40 dressed cowboys of every
/// body, hair, hat and weapon family in two lines facing each other, each aiming with both arms, looking
/// about and standing on its stepping legs, and 10 horses going round at a walk, a trot and a gallop.
/// </summary>
public sealed class FigureCrowd
{
    public const int Cowboys = 40, Horses = 10;

    readonly SceneObject[] m_aims = new SceneObject[Cowboys];
    readonly SceneObject[] m_looks = new SceneObject[Cowboys];
    readonly SceneObject[] m_horses = new SceneObject[Horses];
    readonly Vector3[] m_aimRest = new Vector3[Cowboys];
    float m_time;

    public Game Game { get; }

    public FigureCrowd(bool shown)
    {
        var services = GameServices.InMemory();
        services.ShowsScene = shown;
        Game = new Game(services, 1);
        Game.MakeCurrent();
        var content = ContentLoader.Load(services.ContentFolder);
        var catalogue = content.Appearance;
        var scene = Game.Scene;
        var bodies = Enum.GetValues<BodyVariantSetting>().SelectMany(v => Enum.GetValues<BodyShapeSetting>().Select(s => catalogue.GetBody(s, v)!)).ToArray();
        var weapons = content.AllWeapons.GroupBy(w => w.Name).Select(g => g.First()).ToArray();
        var hats = content.AllHats.GroupBy(h => h.Name).Select(g => g.First()).ToArray();
        scene.CreateShape("Ground", ShapeKind.Box, new Vector3(0, -0.05f, 0), new Vector3(60, 0.1f, 40), Palette.Sand);

        for (int i = 0; i < Cowboys; i++)
        {
            bool left = i < Cowboys / 2;
            int k = i % (Cowboys / 2);
            var owner = scene.Create("Cowboy" + i);
            owner.Position = new Vector3(-9f + (k % 10) * 2f, 0, (left ? -4f : 4f) + (k / 10) * (left ? -2.2f : 2.2f));
            owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, left ? 0 : MathF.PI);
            var body = bodies[i % bodies.Length];
            var clothes = body.Variant switch
            {
                BodyVariantSetting.Bandit => catalogue.ClothingMaterialBandit,
                BodyVariantSetting.Spy => catalogue.ClothingMaterialSpy,
                _ => catalogue.ClothingMaterialCowboy,
            };
            var figure = FigureBuilder.BuildCowboy(owner, body, catalogue.SkinMaterials[i % catalogue.SkinMaterials.Count], catalogue.Hairs[i % catalogue.Hairs.Count],
                clothes, hats[i % hats.Length], weapons[i % weapons.Length], eyes: catalogue.GetEyes(body.Shape));
            Pose(owner, figure, i);
        }
        for (int i = 0; i < Horses; i++)
        {
            var owner = m_horses[i] = scene.Create("Horse" + i);
            FigureBuilder.BuildHorse(owner, catalogue.HorseSkins[i % catalogue.HorseSkins.Count], ridden: i % 2 == 0);
        }
        MoveHorses();
        Game.RunStartPass();
    }

    void Pose(SceneObject owner, SceneObject figure, int i)
    {
        var scene = Game.Scene;
        var right = figure.FindChild("Right" + FigureBuilder.ShoulderName)!;
        var leftShoulder = figure.FindChild("Left" + FigureBuilder.ShoulderName)!;
        float reach = 0.55f;
        var aim = m_aims[i] = scene.Create("Aim", owner);
        aim.LocalPosition = m_aimRest[i] = right.LocalPosition + new Vector3(0.12f, -0.05f, reach);
        var support = scene.Create("Support", aim);
        support.LocalPosition = new Vector3(0.18f, -0.04f, 0.05f);
        Arm(right, "Right", aim, new Vector3(-0.4f, -0.35f, 0.1f));
        Arm(leftShoulder, "Left", support, new Vector3(0.45f, -0.35f, 0.1f));
        var head = figure.FindChild(FigureBuilder.HeadName)!;
        var look = m_looks[i] = scene.Create("Look", owner);
        look.LocalPosition = new Vector3(0, 1.6f, 5f);
        head.AddComponent(new LookAtIK { Bone = head, Target = look, MaxYaw = 75f * MathF.PI / 180f, MaxPitch = 35f * MathF.PI / 180f });

        // The stepping legs stand in for the figure's own, as in a fight.
        foreach (var part in figure.Children)
            if (part.Name is "Leg" or "Boot") part.SetActive(false);
        foreach (float side in new[] { -1f, 1f })
        {
            const float length = 0.83f, half = length / 2;
            var hip = scene.Create("Hip", owner);
            hip.LocalPosition = new Vector3(side * 0.12f, length, 0);
            var knee = scene.Create("Knee", hip);
            knee.LocalPosition = new Vector3(0, -half, 0.02f);
            var foot = scene.Create("Foot", knee);
            foot.LocalPosition = new Vector3(0, -half + 0.02f, -0.02f);
            FigureBuilder.DressSteppingLeg(hip, knee, foot, half, Rgba.Hex("#4E5C78"), Rgba.Hex("#3A2618"), 0.2f);
            var goal = scene.Create("KneeGoal", owner);
            goal.LocalPosition = new Vector3(side * 0.12f, half, 1f);
            var target = scene.Create("FootTarget", owner);
            target.LocalPosition = new Vector3(side * 0.14f, 0.07f, side * 0.12f);
            hip.AddComponent(new LimbIK { Upper = hip, Lower = knee, End = foot, Target = target, BendGoal = goal, MatchTargetRotation = false });
        }

        void Arm(SceneObject shoulder, string side, SceneObject target, Vector3 bend)
        {
            var elbow = shoulder.FindChild(side + FigureBuilder.ElbowName)!;
            var wrist = elbow.FindChild(side + FigureBuilder.WristName)!;
            var goal = scene.Create(side + "Bend", owner);
            goal.LocalPosition = shoulder.LocalPosition + bend;
            shoulder.AddComponent(new LimbIK { Upper = shoulder, Lower = elbow, End = wrist, Target = target, BendGoal = goal });
        }
    }

    /// <summary>Moves the aims, the looks and the horses on by one frame, then runs the game's frame (where the limbs and gaits are posed).</summary>
    public void Step(float dt)
    {
        m_time += dt;
        for (int i = 0; i < Cowboys; i++)
        {
            float t = m_time * 1.3f + i * 0.7f;
            m_aims[i].LocalPosition = m_aimRest[i] + new Vector3(MathF.Sin(t) * 0.08f, MathF.Sin(t * 2.1f) * 0.05f, 0);
            m_looks[i].LocalPosition = new Vector3(MathF.Sin(t * 0.6f) * 4f, 1.6f, 5f);
        }
        MoveHorses();
        Game.Frame(dt);
    }

    /// <summary>The horses go round a ring behind the lines, each at its own pace (a walk, a trot or a gallop).</summary>
    void MoveHorses()
    {
        for (int i = 0; i < Horses; i++)
        {
            float speed = 1.2f + (i % 3) * 2.8f;
            float radius = 14f + (i % 2) * 2f;
            float a = m_time * speed / radius + i * MathF.Tau / Horses;
            var at = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius * 0.6f);
            var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a) * 0.6f);
            m_horses[i].Position = at;
            m_horses[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
        }
    }

    /// <summary>Points the camera over the lines, as the fight's camera stands, or close on a few cowboys of each side.</summary>
    public void AimCamera(bool close = false)
    {
        var camera = Game.Camera;
        camera.FieldOfView = 50f;
        camera.Position = close ? new Vector3(-9f, 2.6f, -9.5f) : new Vector3(0, 14f, -24f);
        camera.Target = close ? new Vector3(-4.5f, 1.1f, 0) : new Vector3(0, 0.8f, 0);
        camera.Up = Vector3.UnitY;
    }
}
