namespace Brassmoor.Platform;

/// <summary>
/// The 3D world: a tree of scene objects under one root. Objects are created, cloned from templates
/// (an inactive object kept as a model) and destroyed through here.
/// </summary>
public sealed class Scene
{
    internal Scene(Game game)
    {
        Game = game;
        Root = new SceneObject(this, "World");
    }

    public Game Game { get; }

    public SceneObject Root { get; }

    /// <summary>Counts the changes of what is shown (an object shown or hidden, moved to another parent, destroyed); objects keep whether they are active in the hierarchy until it changes.</summary>
    internal int HierarchyVersion = 1;

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.SetParent(parent ?? Root);
        return obj;
    }

    /// <summary>Creates a shaped object: a unit primitive scaled by <paramref name="size"/>.</summary>
    public SceneObject CreateShape(string name, ShapeKind shape, Vector3 position, Vector3 size, Rgba color, SceneObject? parent = null)
    {
        var obj = Create(name, parent);
        obj.Shape = shape;
        obj.LocalPosition = position;
        obj.LocalScale = size;
        obj.Color = color;
        return obj;
    }

    /// <summary>Deep copy of a template's objects (names, poses, shapes, visibility). Behaviours are not copied.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = CopyOf(template, parent ?? Root);
        return copy;
    }

    SceneObject CopyOf(SceneObject source, SceneObject parent)
    {
        var copy = Create(source.Name, parent);
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        copy.Shape = source.Shape;
        copy.Color = source.Color;
        copy.BlobShadow = source.BlobShadow;
        copy.Text = source.Text;
        copy.TextColor = source.TextColor;
        copy.SetActive(source.ActiveSelf);
        foreach (var child in source.Children) CopyOf(child, copy);
        return copy;
    }

    /// <summary>Destroys the object, its children and the behaviours attached to them.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj == Root) throw new InvalidOperationException("The world's root cannot be destroyed.");
        obj.DetachFromParent();
        DestroyTree(obj);
    }

    void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var behaviour in obj.ComponentList) Game.Destroy(behaviour);
        foreach (var child in obj.ChildList) DestroyTree(child);
    }

    /// <summary>Every object under the root, depth first.</summary>
    public IEnumerable<SceneObject> All()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (int i = obj.Children.Count - 1; i >= 0; i--) stack.Push(obj.Children[i]);
        }
    }

    public SceneObject? Find(string name) => Root.FindChild(name);
}
