namespace Brassmoor.Platform;

/// <summary>Pointer and keyboard state for the frame under way. Positions are window pixels.</summary>
public interface IInput
{
    Vector2 PointerPosition { get; }

    /// <summary>The main pointer button is held.</summary>
    bool PointerDown { get; }

    /// <summary>The main pointer button went down this frame.</summary>
    bool PointerPressed { get; }

    /// <summary>The main pointer button went up this frame.</summary>
    bool PointerReleased { get; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    float Wheel { get; }

    bool KeyPressed(Key key);

    bool KeyDown(Key key);

    /// <summary>Characters typed this frame.</summary>
    string TypedText { get; }

    /// <summary>Called by the game at the end of each frame.</summary>
    void EndFrame();
}
