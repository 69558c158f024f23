using System.Runtime.InteropServices;

namespace Brassmoor.Desktop;

/// <summary>One shape as the instanced drawing reads it: its world matrix as it lies in memory, then its colour's four bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct ShapeInstance
{
    public const int Stride = 68;

    public Matrix4x4 World;
    public uint Colour;

    public ShapeInstance(in Matrix4x4 world, Rgba colour)
    {
        World = world;
        Colour = colour.R | (uint)colour.G << 8 | (uint)colour.B << 16 | (uint)colour.A << 24;
    }
}
