using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A run of an area-grouped mesh's indices (<see cref="Mesh.GroupByArea"/>): <see cref="Start"/> and
/// <see cref="Count"/> in indices, and a sphere (mesh space) round every vertex of its triangles, for view culling.
/// </summary>
public readonly record struct AreaRange(int Start, int Count, Vector3 Center, float Radius);
