using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Draws text from the fonts' distance atlases (<see cref="GlyphDistance"/>): one texture sample a pixel gives the
/// letters, their shadow, or an outline of any width the atlas margin holds, the edge antialiased over about a
/// pixel at any size. Each glyph quad carries how far out its edge lies and how sharp it is (in its normal), so
/// fills, shadows and outlines of many labels and sizes go in one batch under one shader.
/// </summary>
internal sealed class TextShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 edge;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Sent as the direction (shift, sharpness, 1): the batch keeps normals at unit length, and the ratios survive.
            edge = vertexNormal.xy / max(vertexNormal.z, 1e-6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 edge; // x: the edge moved out (for an outline), in field units; y: field units to one pixel's coverage
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float a = clamp((d - 0.5 + edge.x) * edge.y + 0.5, 0.0, 1.0);
            vec4 c = fragColor * colDiffuse;
            finalColor = vec4(c.rgb, c.a * a);
        }
        """;

    private Shader _shader;
    private bool _loaded;

    public bool Available => _loaded;

    /// <summary>After the window opens, before the fonts: without the shader (an old GL) fonts keep plain coverage.</summary>
    public void Load()
    {
        if (_loaded) return;
        var s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return;
        _shader = s;
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadShader(_shader);
        _loaded = false;
    }

    /// <summary>
    /// Whether an outline <paramref name="outline"/> pixels wide round text drawn at <paramref name="size"/> pixels
    /// from a font of <paramref name="baseSize"/> stays inside each glyph's transparent margin in the atlas
    /// (<paramref name="padding"/> texels, the distance field's range), so one quad per glyph holds it.
    /// </summary>
    public static bool Fits(float outline, float size, int baseSize, int padding) =>
        size > 0f && outline * baseSize / size <= padding - 0.5f;

    /// <summary>Starts drawing glyph quads sent with <see cref="TextLayout"/>'s distance drawing, until <see cref="End"/>.</summary>
    public void Begin() => Raylib.BeginShaderMode(_shader);

    public static void End() => Raylib.EndShaderMode();
}
