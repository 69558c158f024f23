/*
 * Checks that the outcome depends on the seeds, and not on the run or on whether the scene is
 * shown. Run plays a seeded physics scene and flattens what it sees into a list of floats, which
 * the first test compares between two runs. The second test plays the same fight to its end twice
 * through FightSimulation, with and without the shown scene, and compares the two JSON results as
 * text.
 */
namespace Brassmoor.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A skirmish's worth of physics: cowboys walking among covers, shots cast, dynamite and shards thrown.</summary>
    static List<float> Run()
    {
        var s = new PhysicsScene();
        // The draws below share this one seeded sequence, so adding, dropping or reordering one
        // changes the scene that both runs play.
        var random = new GameRandom(3);
        var cowboys = new List<CapsuleCollider>();
        for (int i = 0; i < 20; i++)
            cowboys.Add(s.Capsule(new Vector3(random.Range(-10f, 10f), 1, random.Range(-10f, 10f)), 0.4f, 1.8f, PhysicsScene.Cowboy));
        for (int i = 0; i < 8; i++)
            s.Box(new Vector3(random.Range(-10f, 10f), 0.6f, random.Range(-10f, 10f)), new Vector3(2, 1.2f, 0.5f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 3f)), PhysicsScene.Obstacle);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
            bodies.Add(s.Body(new Vector3(random.Range(-10f, 10f), 1.5f, random.Range(-10f, 10f)),
                new Vector3(random.Range(-6f, 6f), random.Range(1f, 5f), random.Range(-6f, 6f)), bounciness: 0.4f));
        foreach (var b in bodies) b.AngularVelocity = new Vector3(random.Range(-5f, 5f), 0, random.Range(-5f, 5f));

        var numbers = new List<float>();
        // Ground is left out because a ground hit has a null Collider, and reading its Id below
        // would throw.
        var mask = LayerMask.GetMask("Cowboy", "Obstacle");
        for (int frame = 0; frame < 240; frame++)
        {
            foreach (var c in cowboys) c.SceneObject!.LocalPosition += new Vector3(random.Range(-0.05f, 0.05f), 0, random.Range(-0.05f, 0.05f));
            s.Frame();
            for (int i = 0; i < cowboys.Count; i++)
            {
                var from = cowboys[i].SceneObject!.Position;
                // Each cowboy aims at the one seven places on, wrapping round: number 15 aims at
                // 22 % 20 = 2. The ray starts inside the shooter's own capsule, which a ray looks
                // past.
                var to = cowboys[(i + 7) % cowboys.Count].SceneObject!.Position;
                if (s.Cast(from, to - from, out var hit, 40, mask)) numbers.AddRange(new[] { hit.Distance, hit.Point.X, hit.Normal.Z, hit.Collider!.Id });
            }
            foreach (var b in bodies)
            {
                var p = b.SceneObject!.Position;
                var q = b.SceneObject.LocalRotation;
                numbers.AddRange(new[] { p.X, p.Y, p.Z, b.Velocity.X, b.Velocity.Y, q.X, q.W });
            }
        }
        return numbers;
    }

    [Fact]
    public void TheSameSkirmishTwiceGivesTheSameNumbers()
    {
        var first = Run();
        var second = Run();
        // A hit adds four numbers and a miss none, so differing rays can change the length. This
        // comes first because the loop indexes both lists by the first one's count.
        Assert.Equal(first.Count, second.Count);
        // Bits are compared because == calls 0 and -0 equal, and NaN unequal to itself.
        for (int i = 0; i < first.Count; i++)
            Assert.True(BitConverter.SingleToInt32Bits(first[i]) == BitConverter.SingleToInt32Bits(second[i]), $"number {i}: {first[i]} vs {second[i]}");
    }

    /// <summary>
    /// Limbs, feet, the gun's tilt, tracers and health bars are only drawn; a fight that leaves them out
    /// (as the headless simulator does) must end exactly as the same fight shown.
    /// </summary>
    [Theory]
    [InlineData(FightSimulator.KindSetting.Campaign, 3, 0, null)]
    [InlineData(FightSimulator.KindSetting.Wilderness, 2, 0, null)]
    [InlineData(FightSimulator.KindSetting.Pvp, 4, 0, null)]
    [InlineData(FightSimulator.KindSetting.Campaign, 2, 0, Scriptable_Weapon.WeaponTypeSetting.Dynamite)]
    [InlineData(FightSimulator.KindSetting.Campaign, 2, 1, Scriptable_Weapon.WeaponTypeSetting.Melee)]
    [InlineData(FightSimulator.KindSetting.Story, 1, 0, Scriptable_Weapon.WeaponTypeSetting.Shotgun)]
    public void AFightNobodyWatchesEndsAsTheSameFightShown(FightSimulator.KindSetting kind, int zone, int fight, Scriptable_Weapon.WeaponTypeSetting? armedWith)
    {
        string? gang = null;
        if (armedWith is { } type)
        {
            _ = new TestGame();
            var weapon = Manager_Persistance.Instance.AllWeapons.First(w => w.WeaponType == type);
            var group = new Manager_Saving.SaveSettings();
            foreach (var r in FightSimulator.GangRecords(null, 4, zone))
            {
                r.ID_EquippedWeapon = weapon.ID;
                group.SaveContent.Add(new Manager_Saving.SaveProperties { ID = "Cowboy_" + r.CharacterID, SaveValue = r.ToJson() });
            }
            gang = Manager_Saving.Serialize(group);
        }
        string Line(bool shown)
        {
            // Services and host are made afresh with the same seed 11 for each call, so ShowsScene
            // is the one setting that differs between the two fights.
            var services = GameServices.InMemory();
            services.ShowsScene = shown;
            var host = FightSimulator.NewHost(11, services);
            // Either a saved gang or the number 3 is handed over, never both.
            var run = FightSimulation.Begin(host, kind, zone, fight, gang, gang == null ? 3 : null, 3);
            while (run.Running) run.Step(GameHost.FixedFrameTime);
            return FightSimulator.ToJson(run.Finish(), kind, zone, fight, 11);
        }
        Assert.Equal(Line(shown: true), Line(shown: false));
    }
}
