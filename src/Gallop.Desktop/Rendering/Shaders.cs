namespace Gallop.Desktop.Rendering;

/// <summary>
/// The scene shader: one sun and a soft ambient lit per vertex (cheap on software renderers and right for flat,
/// low-poly shapes), and linear fog by view depth. Matrices arrive in System.Numerics' row-vector layout,
/// so positions multiply from the left.
/// </summary>
internal static class Shaders
{
    // What both vertex shaders share: the light, the fog, what they hand the fragment shaders, and the shading of
    // a vertex once its world position and normal are known.
    private const string VertexCommon = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 tint;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform vec3 eye;
        uniform vec3 eyeForward;
        uniform vec2 fogRange;
        out vec4 vColor;
        out vec2 vUV;
        out float vFog;
        out vec3 vGround; // world x, z and how much the surface faces up, for the ground's detail
        void shade(vec4 world, vec3 n)
        {
            float d = dot(n, -sunDir);
            // Wrapped diffuse keeps the shaded side soft instead of black.
            float diff = clamp(d * 0.8 + 0.2, 0.0, 1.0);
            float sky = 0.82 + 0.18 * n.y;
            vec3 light = mix(ambient * sky + sunColor * diff, vec3(1.0), unlit);
            vec4 base = vertexColor * tint;
            vColor = vec4(base.rgb * light, base.a);
            vGround = vec3(world.x, world.z, n.y);
            // Fog is linear in view depth, which interpolates exactly across big ground triangles; clamped per pixel.
            float depth = dot(world.xyz - eye, eyeForward);
            vFog = (depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
        }

        """;

    public const string Vertex = VertexCommon + """
        uniform mat4 model;
        uniform mat4 normalMatrix;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * model;
            shade(world, normalize((vec4(vertexNormal, 0.0) * normalMatrix).xyz));
            vUV = vertexTexCoord;
            gl_Position = vec4(vertexPosition, 1.0) * mvp;
        }
        """;

    /// <summary>
    /// A rig posed on the GPU: each vertex carries its part's number in the texture coordinate's x (rigs are plain
    /// coloured), and the part's world matrix and normal matrix come from <c>bones</c> and <c>boneNormals</c>; mvp
    /// is the view-projection alone. Lighting and fog as in <see cref="Vertex"/>.
    /// </summary>
    public const string VertexSkinned = VertexCommon + """
        uniform mat4 bones[16];
        uniform mat4 boneNormals[16];
        void main()
        {
            int part = int(vertexTexCoord.x + 0.5);
            vec4 world = vec4(vertexPosition, 1.0) * bones[part];
            shade(world, normalize((vec4(vertexNormal, 0.0) * boneNormals[part]).xyz));
            vUV = vec2(0.0);
            gl_Position = world * mvp;
        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec4 vColor;
        in vec2 vUV;
        in float vFog;
        uniform vec3 fogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = vColor;
        """;

    private const string FragmentTail = """
            finalColor = vec4(mix(c.rgb, fogColor, clamp(vFog, 0.0, 1.0)), c.a);
        }
        """;

    public const string Fragment = FragmentHead + FragmentTail;

    /// <summary>
    /// The course: up-facing grass gets fine blades and broad mowing stripes, up-facing dirt gets grain and hoof
    /// marks, both from one tiling detail picture in world space (red: grass, green: dirt); everything else is as
    /// <see cref="Fragment"/>. Telling grass from dirt by the vertex colour keeps the meshes as they are.
    /// </summary>
    public const string FragmentGround = """
        #version 330
        in vec4 vColor;
        in vec2 vUV;
        in float vFog;
        in vec3 vGround;
        uniform vec3 fogColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = vColor;
            float up = clamp((vGround.z - 0.9) * 10.0, 0.0, 1.0);
            vec4 detail = texture(texture0, vGround.xy * 0.23);
            float grass = up * step(c.r * 1.12, c.g) * step(c.b * 1.25, c.g);
            float dirt = up * step(c.g, c.r) * step(c.b * 1.1, c.g);
            float stripe = step(0.5, fract((vGround.x * 0.8 + vGround.y * 0.6) / 14.0));
            c.rgb *= mix(1.0, (0.8 + 0.4 * detail.r) * (0.95 + 0.1 * stripe), grass);
            c.rgb *= mix(1.0, 0.78 + 0.4 * detail.g, dirt);
            finalColor = vec4(mix(c.rgb, fogColor, clamp(vFog, 0.0, 1.0)), c.a);
        }
        """;
    public const string FragmentTextured = FragmentHead + "    c *= texture(texture0, vUV);\n" + FragmentTail;
}
