namespace Brassmoor.Desktop;

/// <summary>
/// How big a shape is seen, measured once a frame and compared with each size that changes how it is drawn
/// (left out, a speck, a far stand-in): its largest half-side squared and a quarter of it, its distance
/// from the eye squared, and the focal length in pixels.
/// </summary>
internal readonly struct SizeOnScreen
{
    readonly float m_quarterSide, m_distanceSquared, m_focalPixels;

    public SizeOnScreen(in Matrix4x4 world, Vector3 eye, float focalPixels)
    {
        float side = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        m_quarterSide = side * 0.25f;
        m_distanceSquared = Vector3.DistanceSquared(world.Translation, eye);
        m_focalPixels = focalPixels;
    }

    /// <summary>Whether the shape's largest half-side on screen is under this many pixels.</summary>
    public bool Under(float pixels)
    {
        float half = pixels / m_focalPixels;
        // half-side / distance < pixels / focal, squared on both sides.
        return m_quarterSide < half * half * m_distanceSquared;
    }
}
