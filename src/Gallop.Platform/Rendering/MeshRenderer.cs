using System.Numerics;

namespace Gallop.Platform;

/// <summary>Draws a mesh at its object's pose, in a colour, optionally with a picture as its texture.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    /// <summary>RGBA 0..1, multiplied with the mesh's vertex colours; alpha below 1 draws it see-through.</summary>
    public Vector4 color = Vector4.One;
    /// <summary>Name of a picture (<see cref="Pictures.Get"/>) to use as texture; null or empty for plain colour.</summary>
    public string? picture;
    /// <summary>A soft dark disc on the ground under the object.</summary>
    public bool castShadow;
    public float shadowRadius = 0.5f;
    /// <summary>Shadow length along the object's forward over its width (2 for a horse).</summary>
    public float shadowStretch = 1f;
    /// <summary>Full colour with no light or shade (signs, banners, effects).</summary>
    public bool unlit;
    /// <summary>Never moves: merged with other static geometry by <see cref="StaticBatcher"/>.</summary>
    public bool isStatic;
    /// <summary>
    /// Cheaper stand-ins for <see cref="mesh"/>: lodMeshes[i] is drawn while the sphere of <see cref="lodRadius"/>
    /// around <see cref="lodAnchor"/> looks smaller than lodSizes[i] (1 spans half the view's height). Parts of one
    /// rig share the anchor, so they switch together.
    /// </summary>
    public Mesh?[]? lodMeshes;
    public float[]? lodSizes;
    public Transform? lodAnchor;
    public float lodRadius = 1f;

    /// <summary>Set when a static batch draws this renderer's mesh; it then only draws its shadow.</summary>
    public bool Batched { get; internal set; }

    /// <summary>True for the merged renderers the batcher makes.</summary>
    public bool IsBatch { get; internal set; }

    protected override void OnEnabled() => World.GetSystem<RenderWorld>().Add(this);
    protected override void OnDisabled() => World.GetSystem<RenderWorld>().Remove(this);
    protected override void OnDestroyed() => World.GetSystem<RenderWorld>().Remove(this);

    protected override void OnCopied() { Batched = false; IsBatch = false; }

    public bool HasPicture => !string.IsNullOrEmpty(picture);

    /// <summary>The mesh to draw for a view from <paramref name="eye"/> whose projection scales by <paramref name="projection"/> (1 / tan of half the field of view).</summary>
    public Mesh? MeshFor(Vector3 eye, float projection)
    {
        var lods = lodMeshes;
        var sizes = lodSizes;
        if (lods == null || sizes == null) return mesh;
        var at = (lodAnchor ?? Transform).Position;
        float size = lodRadius * projection / MathF.Max(Vector3.Distance(at, eye), 1e-3f);
        int level = 0;
        while (level < sizes.Length && level < lods.Length && size < sizes[level]) level++;
        for (int i = level - 1; i >= 0; i--)
            if (lods[i] != null) return lods[i];
        return mesh;
    }
}
