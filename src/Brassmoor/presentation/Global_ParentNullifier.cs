namespace Brassmoor.Presentation;

/// <summary>When made, sets all its object's children free at the top of the scene (the last first), where they stand.</summary>
public sealed class Global_ParentNullifier : GameBehaviour
{
    protected override void Start()
    {
        if (SceneObject is not { } holder) return;
        for (int i = holder.Children.Count - 1; i >= 0; i--) holder.Children[i].SetParent(null, keepWorldPose: true);
    }
}
