namespace Gallop.Desktop.Rendering;

/// <summary>
/// The scene shader: one sun and a soft ambient lit per vertex (cheap on software renderers and right for flat,
/// low-poly shapes), and linear fog by view depth. Matrices arrive in System.Numerics' row-vector layout,
/// so positions multiply from the left.
/// </summary>
internal static class Shaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 model;
        uniform mat4 normalMatrix;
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
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * model;
            vec3 n = normalize((vec4(vertexNormal, 0.0) * normalMatrix).xyz);
            float d = dot(n, -sunDir);
            // Wrapped diffuse keeps the shaded side soft instead of black.
            float diff = clamp(d * 0.8 + 0.2, 0.0, 1.0);
            float sky = 0.82 + 0.18 * n.y;
            vec3 light = mix(ambient * sky + sunColor * diff, vec3(1.0), unlit);
            vec4 base = vertexColor * tint;
            vColor = vec4(base.rgb * light, base.a);
            vUV = vertexTexCoord;
            // Fog is linear in view depth, which interpolates exactly across big ground triangles; clamped per pixel.
            float depth = dot(world.xyz - eye, eyeForward);
            vFog = (depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001);
            gl_Position = vec4(vertexPosition, 1.0) * mvp;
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
    public const string FragmentTextured = FragmentHead + "    c *= texture(texture0, vUV);\n" + FragmentTail;
}
