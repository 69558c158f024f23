namespace Brassmoor.Tests.Platform;

public class SceneObjectTests
{
    [Fact]
    public void WorldPoseAgreesWithTheWorldMatrixUnderATurnedParent()
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        var parent = game.Scene.Create("Wagon");
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalPosition = new Vector3(5, 0, 0);
        var child = game.Scene.Create("Wheel", parent);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        child.LocalPosition = new Vector3(0, 0, 2);

        var matrixForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, child.WorldMatrix));
        Assert.True(Vector3.Distance(matrixForward, child.Forward) < 1e-5f, $"{matrixForward} vs {child.Forward}");
        Assert.True(Vector3.Distance(child.WorldMatrix.Translation, child.Position) < 1e-5f);

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        child.Rotation = wanted;
        Assert.True(Math.Abs(Quaternion.Dot(child.Rotation, wanted)) > 0.99999f);
        child.Position = new Vector3(1, 2, 3);
        Assert.True(Vector3.Distance(child.Position, new Vector3(1, 2, 3)) < 1e-4f);
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsChildrenAndTheirBehaviours()
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        var root = game.Scene.Create("Crate");
        var lid = game.Scene.Create("Lid", root);
        var animator = lid.AddComponent(new Animator());
        game.Scene.Destroy(root);
        Assert.True(lid.IsDestroyed);
        Assert.True(animator.IsDestroyed);
        Assert.DoesNotContain(root, game.Scene.Root.Children);
    }

    [Fact]
    public void AChildFollowsEveryChangeOfItsParentsAfterItsPoseWasRead()
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        var wagon = game.Scene.Create("Wagon");
        var axle = game.Scene.Create("Axle", wagon);
        var wheel = game.Scene.Create("Wheel", axle);
        wheel.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(new Vector3(0, 0, 1), wheel.Position);
        Assert.Equal(Quaternion.Identity, wheel.Rotation);

        wagon.LocalPosition = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 1), wheel.Position);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        axle.LocalRotation = turn;
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), wheel.Position) < 1e-5f, $"{wheel.Position}");
        Assert.Equal(turn, wheel.Rotation);
        wagon.LocalScale = new Vector3(2);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), wheel.Position) < 1e-5f, $"{wheel.Position}");

        var cart = game.Scene.Create("Cart");
        cart.LocalPosition = new Vector3(0, 5, 0);
        axle.SetParent(cart);
        Assert.True(Vector3.Distance(new Vector3(1, 5, 0), wheel.Position) < 1e-5f, $"{wheel.Position}");
        Assert.Equal(wheel.WorldMatrix.Translation, wheel.Position);

        Assert.True(wheel.ActiveInHierarchy);
        cart.SetActive(false);
        Assert.False(wheel.ActiveInHierarchy);
        axle.SetParent(wagon);
        Assert.True(wheel.ActiveInHierarchy);
        game.Scene.Destroy(wagon);
        Assert.False(wheel.ActiveInHierarchy);
    }

    /// <summary>
    /// A pose set to the very value it holds leaves the worked-out world poses below it standing; a value
    /// that differs only in the sign of a zero is a change, and is kept as given.
    /// </summary>
    [Fact]
    public void APoseSetToItsOwnValueIsNoChangeButASignedZeroIs()
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        var wagon = game.Scene.Create("Wagon");
        var wheel = game.Scene.Create("Wheel", wagon);
        wagon.LocalPosition = new Vector3(3, 0, 1);
        wagon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        int mark = wheel.MarkWorldPose();

        wagon.LocalPosition = new Vector3(3, 0, 1);
        wagon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        wagon.LocalScale = Vector3.One;
        Assert.True(wheel.WorldPoseUnchangedSince(mark));

        wagon.LocalPosition = new Vector3(3, -0f, 1);
        Assert.False(wheel.WorldPoseUnchangedSince(mark));
        Assert.True(float.IsNegative(wagon.LocalPosition.Y));
        mark = wheel.MarkWorldPose();
        wagon.LocalPosition = new Vector3(3, 0, 1);
        Assert.False(wheel.WorldPoseUnchangedSince(mark));
        Assert.Equal(new Vector3(3, 0, 1), wheel.Position);
    }
    /// <summary>
    /// A mark of an object's pose, taken while nothing above it holds a worked-out pose, is undone by a move of
    /// any object above it and by a change of parent, and by nothing else.
    /// </summary>
    [Theory]
    [InlineData(0)] // the parent moves
    [InlineData(1)] // the grandparent turns
    [InlineData(2)] // the object is put under another parent
    public void AMarkOfThePoseIsUndoneByAMoveAboveIt(int change)
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        var wagon = game.Scene.Create("Wagon");
        var axle = game.Scene.Create("Axle", wagon);
        var wheel = game.Scene.Create("Wheel", axle);
        var shed = game.Scene.Create("Shed");
        int mark = wheel.MarkWorldPose();
        wagon.LocalPosition = Vector3.Zero;
        Assert.True(wheel.WorldPoseUnchangedSince(mark));

        if (change == 0) axle.LocalPosition = new Vector3(0, 0.4f, 0);
        else if (change == 1) wagon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        else wheel.SetParent(shed);
        Assert.False(wheel.WorldPoseUnchangedSince(mark));
        Assert.True(wheel.WorldPoseUnchangedSince(wheel.MarkWorldPose()));
    }
    /// <summary>
    /// Moving and turning at once leaves an object, and what hangs on it, exactly where the two setters one
    /// after the other leave them (under a turned, scaled parent, whose pose makes the sums round), and a
    /// child's world pose read before is worked out again.
    /// </summary>
    [Theory]
    [InlineData(false)] // the world pose
    [InlineData(true)] // the local pose
    public void MovingAndTurningAtOnceIsTheTwoSettersInOne(bool local)
    {
        var game = new Game(GameServices.InMemory(), seed: 1);
        (SceneObject Cart, SceneObject Wheel) Build()
        {
            var yard = game.Scene.Create("Yard");
            yard.LocalPosition = new Vector3(3.3f, 0.7f, -1.9f);
            yard.LocalRotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0.2f, 0.6f));
            yard.LocalScale = new Vector3(1.3f);
            var cart = game.Scene.Create("Cart", yard);
            var wheel = game.Scene.Create("Wheel", cart);
            wheel.LocalPosition = new Vector3(0.45f, 0.3f, 0.9f);
            return (cart, wheel);
        }
        var position = new Vector3(1.7f, 0.2f, 5.1f);
        var rotation = Quaternion.Normalize(new Quaternion(0.05f, 0.9f, 0.1f, 0.4f));
        var (one, oneWheel) = Build();
        var (two, twoWheel) = Build();
        Assert.Equal(oneWheel.Position, twoWheel.Position);
        if (local)
        {
            one.SetLocalPose(position, rotation);
            two.LocalPosition = position;
            two.LocalRotation = rotation;
        }
        else
        {
            one.SetPose(position, rotation);
            two.Position = position;
            two.Rotation = rotation;
        }
        Assert.Equal(two.LocalPosition, one.LocalPosition);
        Assert.Equal(two.LocalRotation, one.LocalRotation);
        Assert.Equal(twoWheel.Position, oneWheel.Position);
        Assert.Equal(twoWheel.Rotation, oneWheel.Rotation);
        Assert.NotEqual(Build().Wheel.Position, oneWheel.Position);
    }
}
