/*
 * Checks small scene helpers by the state they leave behind: a look-at component, a component that
 * frees an object's children, an event that runs a list of actions, and an icon creator. Tests
 * that need a scene take an in-memory game from NewGame, build objects in it and step Frame by
 * hand before reading positions, parents and scales. The event and the icon creator are called
 * directly, with no frame between.
 */
namespace Brassmoor.Tests.Presentation;

public sealed class SceneHelperTests
{
    static Game NewGame()
    {
        var game = new Game(GameServices.InMemory(), 3);
        game.RunStartPass();
        return game;
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void LookAtTurnsToTheCameraOrTheTargetAndMirrorsItsPictureOnce(bool mainCam, bool flipX, bool flipY)
    {
        var game = NewGame();
        game.Camera.Position = new Vector3(0, 0, -10);
        var looker = game.Scene.Create("Sign");
        var target = game.Scene.Create("Target");
        target.Position = new Vector3(10, 0, 0);
        var picture = game.Scene.Create("Picture", looker);
        picture.LocalScale = new Vector3(2, 3, 1);
        looker.AddComponent(new Global_LookAt { LookAtMainCam = mainCam, ObjectThatLooks = looker, LookAtTarget = target, FlipX = flipX, FlipY = flipY, LookAtSpriteRenderer = picture });
        // Two frames are needed to catch a flip applied on every frame: a width of 2 would go to
        // -2 and back to 2, and pass as unflipped.
        game.Frame(1 / 60f);
        game.Frame(1 / 60f);
        var expected = Vector3.Normalize((mainCam ? game.Camera.Position : target.Position) - looker.Position);
        Assert.True(Vector3.Distance(expected, looker.Forward) < 1e-4f, $"facing {looker.Forward}");
        Assert.Equal(new Vector3(flipX ? -2 : 2, flipY ? -3 : 3, 1), picture.LocalScale);
    }

    [Fact]
    public void TheParentNullifierSetsEveryChildFreeWhereItStandsAndAnAnimationEventRunsItsActions()
    {
        var game = NewGame();
        var holder = game.Scene.Create("Holder");
        holder.Position = new Vector3(5, 0, 0);
        var a = game.Scene.Create("A", holder);
        var b = game.Scene.Create("B", holder);
        b.LocalPosition = new Vector3(0, 1, 0);
        holder.AddComponent(new Global_ParentNullifier());
        game.Frame(1 / 60f);
        Assert.Empty(holder.Children);
        Assert.Null(a.Parent);
        // B stood at 5,0,0 plus its local 0,1,0. Had it kept only its local position when freed,
        // it would now be at 0,1,0.
        Assert.Equal(new Vector3(5, 1, 0), b.Position);

        var events = game.Add(new Global_AnimationEvent());
        int ran = 0;
        events.OnAnimationEvent.Add(() => ran++);
        // This action adds another while the event is running. The added one must not run in the
        // same pass, so the count ends at 1, not 11.
        events.OnAnimationEvent.Add(() => events.OnAnimationEvent.Add(() => ran += 10));
        events.DoEvent();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AnIconIsNamedFromANewIdentifierAndIsSquare()
    {
        var name = Global_IconCreator.FileName(Guid.Parse("d1e3f00d-0000-0000-0000-000000000000"));
        Assert.Equal("T_picture_d1e3.png", name);
        Assert.Equal(512, new Global_IconCreator().ScreenshotSize);
    }
}
