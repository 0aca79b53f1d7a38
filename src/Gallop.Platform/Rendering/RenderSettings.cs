using System.Numerics;

namespace Gallop.Platform;

/// <summary>The light, sky and fog of a scene. A scene load starts from the defaults, a bright midday.</summary>
public sealed class RenderSettings
{
    /// <summary>The direction sunlight travels (from the sun toward the ground), normalised when drawn.</summary>
    public Vector3 SunDirection = new(-0.35f, -0.8f, 0.5f);
    public Vector3 SunColor = new(0.70f, 0.66f, 0.58f);
    public Vector3 AmbientColor = new(0.50f, 0.54f, 0.62f);
    public Vector3 SkyTopColor = new(0.25f, 0.52f, 0.92f);
    public Vector3 SkyHorizonColor = new(0.80f, 0.89f, 0.98f);
    public Vector3 FogColor = new(0.80f, 0.89f, 0.98f);
    public float FogStart = 70f;
    public float FogEnd = 320f;
    /// <summary>How dark a blob shadow is right under its object (0..1).</summary>
    public float ShadowStrength = 0.38f;
    /// <summary>Height of the ground for blob shadows when <see cref="GroundHeightAt"/> is not set.</summary>
    public float GroundHeight;
    /// <summary>Ground height under a world point (e.g. a ray cast against the track); null uses <see cref="GroundHeight"/>.</summary>
    public Func<Vector3, float>? GroundHeightAt;

    public float GroundBelow(Vector3 p) => GroundHeightAt?.Invoke(p) ?? GroundHeight;

    public void Reset()
    {
        var d = new RenderSettings();
        SunDirection = d.SunDirection;
        SunColor = d.SunColor;
        AmbientColor = d.AmbientColor;
        SkyTopColor = d.SkyTopColor;
        SkyHorizonColor = d.SkyHorizonColor;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        ShadowStrength = d.ShadowStrength;
        GroundHeight = d.GroundHeight;
        GroundHeightAt = null;
    }
}
