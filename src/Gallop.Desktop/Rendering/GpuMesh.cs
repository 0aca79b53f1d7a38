using System.Numerics;
using System.Runtime.InteropServices;

namespace Gallop.Desktop.Rendering;

/// <summary>The vertex layout every scene mesh is sent in: position, normal, texture coordinate, RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct Vertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 UV;
    public uint Color;
}

/// <summary>
/// A mesh's copy on the GPU: vertex array, buffers and index count. A struct in pre-sized tables, so a mesh seen for
/// the first time (a rig's cheaper level coming into view) allocates nothing.
/// </summary>
internal struct GpuMesh
{
    public uint Vao, Vbo, Ebo;
    public int IndexCount;
    public int Version;
    public bool Loaded;
    public long LastUsed;
}
