using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Draws a text outline in one pass: a shader that takes, at every pixel, the eight offset samples the outline was
/// once drawn with as eight copies, and blends them as those copies blended (coverage 1 − ∏(1 − a)). Eight draws of
/// every glyph become one, which on a software rasteriser is most of the UI's cost. The outline's reach comes with
/// each vertex (in its normal), so the outlines of many labels of different sizes go in one batch under one
/// switch of shader.
/// </summary>
internal sealed class TextOutline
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
        out vec2 reach;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Sent as the direction (reach, 1): the batch keeps normals at unit length, and the ratio survives.
            reach = vertexNormal.xy / max(vertexNormal.z, 1e-6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        in vec2 reach; // the outline's width in texture coordinates, across and down
        out vec4 finalColor;
        float clear(vec2 at, float a) { return 1.0 - a * texture(texture0, fragTexCoord + at).a; }
        void main()
        {
            vec4 c = fragColor * colDiffuse;
            vec2 d = reach * 0.7071;
            float sides = clear(vec2(-reach.x, 0.0), c.a) * clear(vec2(reach.x, 0.0), c.a)
                * clear(vec2(0.0, -reach.y), c.a) * clear(vec2(0.0, reach.y), c.a);
            float diag = clear(vec2(-d.x, -d.y), c.a) * clear(vec2(d.x, -d.y), c.a)
                * clear(vec2(-d.x, d.y), c.a) * clear(vec2(d.x, d.y), c.a);
            finalColor = vec4(c.rgb, 1.0 - sides * diag);
        }
        """;

    private Shader _shader;
    private bool _loaded;

    public bool Available => _loaded;

    /// <summary>After the window opens; without the shader (an old GL) outlines are drawn as copies.</summary>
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
    /// (<paramref name="padding"/> texels), so one quad per glyph holds it and no sample reaches a neighbour.
    /// </summary>
    public static bool Fits(float outline, float size, int baseSize, int padding) =>
        size > 0f && outline * baseSize / size <= padding - 0.5f;

    /// <summary>Starts drawing outlines: glyph quads sent with <see cref="TextLayout.DrawOutline"/> until <see cref="End"/> are drawn as their outlines.</summary>
    public void Begin() => Raylib.BeginShaderMode(_shader);

    /// <summary>The reach the shader samples at, in texture coordinates, for an outline <paramref name="outline"/> pixels wide round text at <paramref name="size"/> pixels.</summary>
    public static System.Numerics.Vector2 Reach(Font font, float size, float outline)
    {
        float texels = outline * font.BaseSize / size;
        return new System.Numerics.Vector2(texels / font.Texture.Width, texels / font.Texture.Height);
    }

    public static void End() => Raylib.EndShaderMode();
}
