using System.Numerics;
using Gallop.Platform;
using Raylib_cs;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The scene's shader programs (plain, textured, and the ground with its detail picture) and their uniforms: the
/// sun, the ambient light and the fog set once per view when a program comes into use, the object's matrices and
/// tint per draw. Remembers the program in use, so consecutive draws of one kind switch nothing.
/// </summary>
internal sealed unsafe class ScenePrograms : IDisposable
{
    private const int UniformFloat = 0, UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    internal sealed class Program
    {
        public readonly uint Id;
        public readonly int Mvp, Model, NormalMatrix, Tint, SunDir, SunColor, Ambient, Unlit, Eye, EyeForward, FogColor, FogRange, Texture, Bones, BoneNormals;
        /// <summary>A texture this program always samples (the ground's detail), bound when it comes into use.</summary>
        public uint OwnTexture;

        public Program(string vs, string fs)
        {
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            Id = shader.Id;
            if (Id == 0 || Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The scene shader did not compile.");
            Mvp = Raylib.GetShaderLocation(shader, "mvp");
            Model = Raylib.GetShaderLocation(shader, "model");
            NormalMatrix = Raylib.GetShaderLocation(shader, "normalMatrix");
            Tint = Raylib.GetShaderLocation(shader, "tint");
            SunDir = Raylib.GetShaderLocation(shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
            Eye = Raylib.GetShaderLocation(shader, "eye");
            EyeForward = Raylib.GetShaderLocation(shader, "eyeForward");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            Texture = Raylib.GetShaderLocation(shader, "texture0");
            Bones = Raylib.GetShaderLocation(shader, "bones");
            BoneNormals = Raylib.GetShaderLocation(shader, "boneNormals");
        }
    }

    public readonly Program Plain, Textured, Ground, Skinned;
    private Texture2D _groundDetail;
    private Program? _current;
    private RenderSettings? _settings;
    private Vector3 _eye, _eyeForward;

    public ScenePrograms()
    {
        Plain = new Program(Shaders.Vertex, Shaders.Fragment);
        Textured = new Program(Shaders.Vertex, Shaders.FragmentTextured);
        Ground = new Program(Shaders.Vertex, Shaders.FragmentGround);
        Skinned = new Program(Shaders.VertexSkinned, Shaders.Fragment);
        _groundDetail = GroundDetail.Load();
        Ground.OwnTexture = _groundDetail.Id;
    }

    /// <summary>A new view: its light, fog and eye apply to every program from the next <see cref="Use"/> on.</summary>
    private bool _fog = true;

    public void BeginView(RenderSettings s, Vector3 eye, Vector3 eyeForward, bool fog = true)
    {
        _settings = s;
        _fog = fog;
        _eye = eye;
        _eyeForward = eyeForward;
        _current = null;
    }

    /// <summary>Leaves the programs for Raylib's own (the sky's, the UI's); the view's next <see cref="Use"/> picks one again.</summary>
    public void EndView()
    {
        _current = null;
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Makes <paramref name="p"/> the program in use, setting the view's uniforms when it changes.</summary>
    public void Use(Program p)
    {
        if (p == _current) return;
        _current = p;
        var s = _settings!;
        Rlgl.EnableShader(p.Id);
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        SetVec3(p.SunDir, sun);
        SetVec3(p.SunColor, s.SunColor);
        SetVec3(p.Ambient, s.AmbientColor);
        SetVec3(p.Eye, _eye);
        SetVec3(p.EyeForward, _eyeForward);
        SetVec3(p.FogColor, s.FogColor);
        // A view without fog (a map from high above) pushes it past anything it can see.
        var fog = _fog ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e6f, 2e6f);
        Rlgl.SetUniform(p.FogRange, &fog, UniformVec2, 1);
        if (p.Texture >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(p.Texture, &slot, UniformInt, 1);
        }
        if (p.OwnTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(p.OwnTexture);
        }
    }

    /// <summary>The per-draw uniforms of the program in use.</summary>
    public void SetObject(in Matrix4x4 model, in Matrix4x4 viewProj, Vector4 tint, bool unlit)
    {
        var p = _current!;
        Rlgl.SetUniformMatrix(p.Mvp, model * viewProj);
        Rlgl.SetUniformMatrix(p.Model, model);
        Rlgl.SetUniformMatrix(p.NormalMatrix, PMesh.NormalMatrix(model));
        Rlgl.SetUniform(p.Tint, &tint, UniformVec4, 1);
        float u = unlit ? 1f : 0f;
        Rlgl.SetUniform(p.Unlit, &u, UniformFloat, 1);
    }

    /// <summary>The parts' world and normal matrices of a rig drawn with <see cref="Skinned"/> (in use).</summary>
    public void SetBones(Matrix4x4* poses, Matrix4x4* normals, int count)
    {
        var p = _current!;
        Rlgl.SetUniformMatrices(p.Bones, poses, count);
        Rlgl.SetUniformMatrices(p.BoneNormals, normals, count);
    }

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    public void Dispose()
    {
        Rlgl.UnloadShaderProgram(Plain.Id);
        Rlgl.UnloadShaderProgram(Textured.Id);
        Rlgl.UnloadShaderProgram(Ground.Id);
        Rlgl.UnloadShaderProgram(Skinned.Id);
        if (_groundDetail.Id != 0) Raylib.UnloadTexture(_groundDetail);
        _groundDetail = default;
    }
}
