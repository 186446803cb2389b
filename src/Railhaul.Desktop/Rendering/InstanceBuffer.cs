using System.Numerics;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// A vertex buffer of instance transforms kept from frame to frame and refilled in place, grown when a draw needs more
/// room. raylib's own instanced draw makes and deletes a buffer on every call. Each buffer is filled at most once a
/// frame: the driver may have to finish a draw that still reads a buffer before it can refill it.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private uint _id;
    private int _capacity; // transforms

    public uint Id => _id;

    /// <summary>Uploads <paramref name="transforms"/> (the vertex shader's column-major layout) to the start of the buffer.</summary>
    public void Fill(ReadOnlySpan<Matrix4x4> transforms)
    {
        int bytes = transforms.Length * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = transforms)
        {
            if (_id != 0 && transforms.Length <= _capacity)
            {
                Rlgl.UpdateVertexBuffer(_id, p, bytes, 0);
                return;
            }
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            // Room for twice as many, so a batch that gains an instance now and then does not make a buffer each time.
            _capacity = Math.Max(8, transforms.Length * 2);
            _id = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
            Rlgl.UpdateVertexBuffer(_id, p, bytes, 0);
        }
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
