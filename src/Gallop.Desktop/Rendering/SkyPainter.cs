using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The sky behind a camera's view: the gradient from the zenith colour to the horizon's, the sun with its glow where
/// the scene's light comes from, and soft clouds fixed in the world (they turn with the view, never with the
/// camera's position). Drawn after the opaque scene, depth-tested at the far end of the depth range, so only the
/// pixels the scene left are shaded; it fills the whole view (the horizon's colour below the horizon) and writes
/// its depth, so no pixel keeps the last frame's. The gradient's shader only passes its colour on, unblended (no
/// texture to look up, no colour to read back). A cloud picture is made once by code; a frame allocates nothing.
/// </summary>
internal sealed unsafe class SkyPainter : IDisposable
{
    // Just short of the far plane, so that the sky passes a depth test against a clear to the far end (however that
    // value rounds) while anything the camera can see stays in front of it.
    private const string FarVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = gl_Position.w * 0.99999;
        }
        """;

    private const string GradientFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private readonly struct Cloud(float azimuth, float elevation, float width, float height, float alpha)
    {
        public readonly float Azimuth = azimuth, Elevation = elevation, Width = width, Height = height, Alpha = alpha;
    }

    private const float Distance = 1000f; // clouds and the sun sit on a sphere this far out
    private readonly Cloud[] _clouds;
    private Texture2D _cloud, _glow;

    public SkyPainter()
    {
        var rng = new Random(4242);
        _clouds = new Cloud[14];
        for (int i = 0; i < _clouds.Length; i++)
        {
            float az = (i + (float)rng.NextDouble() * 0.6f) / _clouds.Length * MathF.Tau;
            float el = 6f + (float)rng.NextDouble() * 16f;
            float w = 260f + (float)rng.NextDouble() * 320f;
            _clouds[i] = new Cloud(az, el, w, w * (0.28f + (float)rng.NextDouble() * 0.12f), 0.75f + (float)rng.NextDouble() * 0.25f);
        }
        _cloud = Load(MakeCloud(256, 96, 17), 256, 96);
        _glow = Load(MakeGlow(128), 128, 128);
        _gradient = LoadShader(GradientFragment);
        _sprite = LoadShader(SpriteFragment);
    }

    private Shader _gradient, _sprite;

    // Raylib hands back its default shader when one fails to build: drawn with that, the sky is still there.
    private static Shader LoadShader(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(FarVertex, fragment);
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : default;
    }

    public void Draw(Gallop.Platform.Camera cam, RenderSettings s, int vx, int vy, int vw, int vh, int width, int height)
    {
        // Gradient from the top of the view down to the horizon.
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var screen = new Vector2(width, height);
        var eye = cam.Transform.Position;
        float horizonY;
        if (flat.LengthSquared() < 1e-6f) horizonY = fwd.Y < 0 ? vy : vy + vh;
        else
        {
            var sp = cam.WorldToScreenPoint(eye + Vector3.Normalize(flat) * Distance, screen);
            horizonY = sp.Z > 0 ? sp.Y : vy;
        }
        float bottom = Math.Clamp(horizonY, vy, vy + vh);
        var top = s.SkyTopColor;
        var hor = s.SkyHorizonColor;
        // Opaque, so unblended; and no texture to look up. Below the horizon, its colour (where no ground reaches).
        Rlgl.DisableColorBlend();
        if (_gradient.Id != 0) Raylib.BeginShaderMode(_gradient);
        int split = (int)MathF.Ceiling(bottom);
        if (split > vy) Raylib.DrawRectangleGradientV(vx, vy, vw, split - vy, ToColor(top, 1f), ToColor(hor, 1f));
        if (split < vy + vh) Raylib.DrawRectangle(vx, split, vw, vy + vh - split, ToColor(hor, 1f));
        if (_gradient.Id != 0) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (bottom <= vy + 0.5f) return;
        if (_sprite.Id != 0) Raylib.BeginShaderMode(_sprite);

        float pixelsPerUnit = vh * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f) / Distance;
        // The sun: where the light comes from, when it is above the horizon and in front.
        var toSun = s.SunDirection.LengthSquared() > 1e-8f ? -Vector3.Normalize(s.SunDirection) : Vector3.UnitY;
        if (toSun.Y > 0)
        {
            var sp = cam.WorldToScreenPoint(eye + toSun * Distance, screen);
            if (sp.Z > 0)
            {
                float r = 55f * pixelsPerUnit;
                DrawSprite(_glow, new Vector2(sp.X, sp.Y), r * 9f, r * 9f, new Color(255, 246, 220, 150));
                DrawSprite(_glow, new Vector2(sp.X, sp.Y), r * 2.6f, r * 2.6f, new Color(255, 253, 240, 255));
            }
        }
        for (int i = 0; i < _clouds.Length; i++)
        {
            ref readonly var c = ref _clouds[i];
            float el = c.Elevation * MathX.Deg2Rad;
            var dir = new Vector3(MathF.Cos(c.Azimuth) * MathF.Cos(el), MathF.Sin(el), MathF.Sin(c.Azimuth) * MathF.Cos(el));
            var sp = cam.WorldToScreenPoint(eye + dir * Distance, screen);
            if (sp.Z <= 0) continue;
            float w = c.Width * pixelsPerUnit, h = c.Height * pixelsPerUnit;
            if (sp.X + w < vx || sp.X - w > vx + vw || sp.Y + h < vy || sp.Y - h > bottom) continue;
            // Lower clouds take on the haze of the horizon.
            float haze = Math.Clamp(1f - c.Elevation / 24f, 0f, 1f) * 0.45f;
            var tint = Vector3.Lerp(new Vector3(1f, 1f, 1f), hor, haze);
            DrawSprite(_cloud, new Vector2(sp.X, sp.Y), w, h, ToColor(tint, c.Alpha));
        }
        if (_sprite.Id != 0) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawSprite(Texture2D tex, Vector2 centre, float w, float h, Color tint) =>
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), Vector2.Zero, 0f, tint);

    private static Color ToColor(Vector3 c, float a) =>
        new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(a * 255f, 0, 255));

    /// <summary>A puffy cloud: a few overlapping soft lobes, broken up by noise, flat-bottomed and fading at its rim.</summary>
    internal static byte[] MakeCloud(int w, int h, int seed)
    {
        var rng = new Random(seed);
        Span<Vector3> lobes = stackalloc Vector3[7];
        for (int i = 0; i < lobes.Length; i++)
        {
            float x = 0.18f + 0.64f * i / (lobes.Length - 1) + ((float)rng.NextDouble() - 0.5f) * 0.08f;
            float r = 0.16f + (float)rng.NextDouble() * 0.12f - MathF.Abs(x - 0.5f) * 0.18f;
            lobes[i] = new Vector3(x, 0.62f - r * 0.9f, r);
        }
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                float d = 0;
                foreach (var l in lobes)
                {
                    float dx = (u - l.X) / l.Z, dy = (v - l.Y) * (h / (float)w) * 2.6f / l.Z;
                    d = MathF.Max(d, 1f - MathF.Sqrt(dx * dx + dy * dy));
                }
                float flatBottom = Math.Clamp((0.78f - v) * 9f, 0f, 1f);
                float n = Value(u * 9f, v * 5f, seed) * 0.6f + Value(u * 23f, v * 13f, seed + 1) * 0.4f;
                float a = Math.Clamp(d * 2.2f * flatBottom * (0.65f + 0.5f * n), 0f, 1f);
                float shade = 0.86f + 0.14f * (1f - v) + 0.06f * n; // lit tops, greyer bellies
                int o = (y * w + x) * 4;
                byte c = (byte)Math.Clamp(shade * 255f, 0, 255);
                px[o] = c; px[o + 1] = c; px[o + 2] = (byte)Math.Min(255, c + 6); px[o + 3] = (byte)(a * 255f);
            }
        return px;
    }

    /// <summary>A round glow, opaque in the middle and falling off smoothly to nothing at the edge.</summary>
    private static byte[] MakeGlow(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1f ? 0f : MathF.Pow(1f - r, 2.2f);
                if (r < 0.36f) a = 1f;
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255; px[o + 3] = (byte)(a * 255f);
            }
        return px;
    }

    private static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static Texture2D Load(byte[] rgba, int w, int h)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        if (_gradient.Id != 0) Raylib.UnloadShader(_gradient);
        if (_sprite.Id != 0) Raylib.UnloadShader(_sprite);
        _gradient = _sprite = default;
        if (_cloud.Id != 0) Raylib.UnloadTexture(_cloud);
        if (_glow.Id != 0) Raylib.UnloadTexture(_glow);
        _cloud = _glow = default;
    }
}
