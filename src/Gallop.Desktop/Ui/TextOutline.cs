using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Draws a text outline in one pass: a shader that takes, at every pixel, the eight offset samples the outline was
/// once drawn with as eight copies, and blends them as those copies blended (coverage 1 − ∏(1 − a)). Eight draws of
/// every glyph become one, which on a software rasteriser is most of the UI's cost.
/// </summary>
internal sealed class TextOutline
{
    private const string Vertex = """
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
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 reach; // the outline's width in texture coordinates, across and down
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
    private int _reach = -1;
    private bool _loaded;

    public bool Available => _loaded;

    /// <summary>After the window opens; without the shader (an old GL) outlines are drawn as copies.</summary>
    public void Load()
    {
        if (_loaded) return;
        var s = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) return;
        _shader = s;
        _reach = Raylib.GetShaderLocation(s, "reach");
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

    /// <summary>Starts drawing outlines of text from <paramref name="font"/> at <paramref name="size"/> pixels; text drawn until <see cref="End"/> is drawn as its outline.</summary>
    public void Begin(Font font, float size, float outline)
    {
        Raylib.BeginShaderMode(_shader);
        float texels = outline * font.BaseSize / size;
        var reach = new System.Numerics.Vector2(texels / font.Texture.Width, texels / font.Texture.Height);
        Raylib.SetShaderValue(_shader, _reach, reach, ShaderUniformDataType.Vec2);
    }

    public static void End() => Raylib.EndShaderMode();
}
