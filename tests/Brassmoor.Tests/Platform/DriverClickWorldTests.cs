/*
 * Runs driver scripts that click objects in the 3D scene, and checks both the outcome in the camp
 * and the reason given when a click cannot land. Play feeds a script to a GameDriver one tick per
 * frame until the driver stops, and CampOfThree builds the seeded camp that two of the tests start
 * from. The failure cases instead place their own objects relative to the camera, once it has come
 * to rest. The last test needs no game: it checks that projecting a point to a pixel and casting a
 * ray back through that pixel agree.
 */
using Brassmoor.Tests.Gang;

namespace Brassmoor.Tests.Platform;

public class DriverClickWorldTests
{
    /// <summary>
    /// Ticks the driver before each frame, so input given in a tick is there for the frame that
    /// follows. The loop ends when Tick returns false, on success or failure alike. The 0.3 s step
    /// timeout keeps the failing scripts short and shows up in their expected messages.
    /// </summary>
    static (GameDriver Driver, bool Finished) Play(TestGame t, params string[] lines)
    {
        var driver = new GameDriver(t.Game, t.Input, lines, stepTimeout: TimeSpan.FromSeconds(0.3));
        while (driver.Tick()) t.Frame();
        return (driver, driver.Done);
    }

    /// <summary>A gang of three at camp, the camera still, nothing over the camp.</summary>
    static GangGame CampOfThree()
    {
        var g = new GangGame();
        // The format x3 pads the index to three hex digits, so the three ids are c000, c001 and
        // c002.
        g.SeedCowboys(Enumerable.Range(0, 3).Select(i => g.Record($"c{i:x3}", "the " + i)).ToArray());
        g.Seed("PlayerData", ("Tents", "3"));
        g.LogInToTown();
        g.Enter(GameState.Camp);
        // The test's login went round the login window, which is still up; a player's login closes it.
        UI_Login.Instance.Canvas_Login.SetActive(false);
        g.Test.Frame();
        return g;
    }

    [Fact]
    public void AClickOnACowboyInTheCampShowsHim()
    {
        var g = CampOfThree();
        var (driver, finished) = Play(g.Test, "click-world CampCowboy2", "expect-state CampCowboys");
        Assert.True(finished);
        Assert.Null(driver.Failure);
        // The number in the object's name counts from zero, so CampCowboy2 is the third of the
        // gang and matches index 2 in the pool.
        Assert.Equal(2, g.Camp.CurrentDisplayedCowboyIndex);
        Assert.Same(g.Camp.ObjectPooledCharacters[2].Cowboy, g.Camp.CurrentDisplayedCowboy);
    }

    [Fact]
    public void AWidgetOverTheCowboyTakesTheClickAndTheStepSaysSo()
    {
        var g = CampOfThree();
        int taken = 0;
        var cover = g.Test.Game.Ui.AddCanvas(new Canvas("CanvasCover", sortOrder: 3000));
        // Stretched over the whole canvas, the button lies over the cowboy wherever the camera
        // puts him, so the test needs no screen position.
        cover.Add(new Button("ButtonCover", "", () => taken++) { Anchor = Anchor.Stretch });
        g.Test.Frame();

        var (driver, _) = Play(g.Test, "click-world CampCowboy2");

        Assert.Contains("CampCowboy2 is covered by ButtonCover, which took the click", driver.Failure);
        // The click is really sent and lands on the cover once; the step then fails without
        // clicking again, and the camp stays in its state.
        Assert.Equal(1, taken);
        Assert.Equal(GameState.Camp, g.Test.States.CurrentGameState);
    }

    [Theory]
    [InlineData("Tumbleweed", "there is no scene object called Tumbleweed")]
    [InlineData("CampCowboy2", "CampCowboy2 is hidden")]        // no cowboy hired for that spot
    [InlineData("HiddenCrate", "HiddenCrate is hidden")]        // shown itself, under a hidden parent
    [InlineData("CrateBehind", "CrateBehind is off screen (behind the camera)")]
    [InlineData("CrateFarOff", "CrateFarOff is off screen (at ")]
    public void AnObjectThatCannotBeSeenFailsTheStepWithTheReason(string name, string reason)
    {
        var t = new TestGame();
        t.Frames(30);
        // The crates below are placed from the camera's position and target, so a camera still
        // moving would leave them somewhere else by the time of the click.
        Assert.True(t.Host.RunUntil(() => !t.Game.Camera.Moving, 10f));
        var camera = t.Game.Camera;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        // The cross product is at right angles to the view direction, so CrateFarOff, 1000 units
        // along it, leaves the view sideways while staying in front of the camera. That keeps its
        // reason apart from the one for CrateBehind.
        var side = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var shed = t.Game.Scene.Create("Shed");
        shed.SetActive(false);
        t.Game.Scene.CreateShape("HiddenCrate", ShapeKind.Box, camera.Target, Vector3.One, Rgba.White, shed);
        t.Game.Scene.CreateShape("CrateBehind", ShapeKind.Box, camera.Position - forward * 5, Vector3.One, Rgba.White);
        t.Game.Scene.CreateShape("CrateFarOff", ShapeKind.Box, camera.Target + side * 1000, Vector3.One, Rgba.White);

        var (driver, finished) = Play(t, "wait 0.1", "click-world " + name, "quit");

        // Finished means only that the script is over, so it is true here although the step
        // failed; the exit code of 1 tells the failure.
        Assert.True(finished);
        Assert.Equal(1, driver.ExitCode);
        var expected = $"line 2: 'click-world {name}': waited 0.3 s for {name} to be clickable; {reason}";
        Assert.True(driver.Failure?.Contains(expected) == true, driver.Failure);
    }

    [Fact]
    public void TheCameraSeesAPointWhereThePointerRayThroughItsPixelMeetsIt()
    {
        var camera = new GameCamera { Position = new Vector3(3, 8, -12), Target = new Vector3(-1, 1, 4), FieldOfView = 40 };
        var display = new DisplayInfo { Width = 1600, Height = 900 };
        foreach (var point in new[] { new Vector3(-1, 1, 4), new Vector3(4, 0, 6), new Vector3(-6, 2.5f, 1) })
        {
            var pixel = camera.WorldToScreen(point, display);
            Assert.NotNull(pixel);
            var (origin, direction) = Manager_Camp.PointerRay(camera, display, pixel.Value);
            // The dot product gives how far along the ray its nearest point to the target point
            // lies, which holds for a direction of unit length. The distance left over is the
            // error of the round trip.
            var along = Vector3.Dot(point - origin, direction);
            Assert.True(Vector3.Distance(origin + direction * along, point) < 1e-3f, $"{point} seen at {pixel}");
        }
        // The camera's target must land in the middle of the picture: half of 1600 by 900 is (800,
        // 450).
        Assert.True(Vector2.Distance(new Vector2(800, 450), camera.WorldToScreen(camera.Target, display)!.Value) < 1e-2f);
        // The target mirrored through the camera, here (7, 15, -28), lies behind it and must give
        // null rather than a mirrored pixel.
        Assert.Null(camera.WorldToScreen(camera.Position - (camera.Target - camera.Position), display));
    }
}
