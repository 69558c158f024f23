using Raylib_cs;

namespace Brassmoor.Desktop;

/// <summary>
/// A vertex buffer of per-instance data that is sent whole each frame: it grows (at least doubling) when a
/// frame needs more room than it has and is kept at that size, so a steady scene makes no new buffers.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    int m_capacity;

    /// <summary>The buffer's name for binding, or 0 before the first upload.</summary>
    public uint Id { get; private set; }

    /// <summary>Sends <paramref name="bytes"/> bytes from <paramref name="data"/> to the start of the buffer.</summary>
    public void Upload(void* data, int bytes)
    {
        if (bytes > m_capacity)
        {
            if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
            m_capacity = Math.Max(bytes, m_capacity * 2);
            Id = Rlgl.LoadVertexBuffer(null, m_capacity, true);
        }
        Rlgl.EnableVertexBuffer(Id);
        Rlgl.UpdateVertexBuffer(Id, data, bytes, 0);
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
        m_capacity = 0;
    }
}
