using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>
/// Scenes the window layer brings for checking itself; they are not part of the game and not listed to players.
/// "RenderCheck": sky, grass, a dirt lane with white rails, a red block straight ahead of the camera, a blue block
/// to the right (+X) and two horses with riders galloping on the spot. "UiLayerCheck": outlined labels with pictures
/// drawn over one, under another and beside a third, for checking the painter keeps the layers in order.
/// "ShadowCheck": blob shadows on a plain floor seen from above (<see cref="Shadows"/>).
/// </summary>
public static class DesktopScenes
{
    public const string RenderCheck = "RenderCheck";
    /// <summary>Six horses side on, one per gait, for judging the rigs.</summary>
    public const string RigShowcase = "RigShowcase";
    public const string UiLayerCheck = "UiLayerCheck";
    public const string ShadowCheck = "ShadowCheck";

    public static readonly Vector4 CheckRed = new(0.90f, 0.08f, 0.06f, 1f);
    public static readonly Vector4 CheckBlue = new(0.08f, 0.22f, 0.95f, 1f);

    public static void AddTo(SceneCatalog catalog)
    {
        if (!catalog.Contains(RenderCheck)) catalog.Add(RenderCheck, BuildRenderCheck);
        if (!catalog.Contains(RigShowcase)) catalog.Add(RigShowcase, BuildRigShowcase);
        if (!catalog.Contains(UiLayerCheck)) catalog.Add(UiLayerCheck, BuildUiLayerCheck);
        if (!catalog.Contains(ShadowCheck)) catalog.Add(ShadowCheck, BuildShadowCheck);
        if (!catalog.Contains(CreatureShowcase.Name)) catalog.Add(CreatureShowcase.Name, CreatureShowcase.Build);
        Showcase.ShowcaseScenes.AddTo(catalog);
    }

    public static bool IsHidden(string name) => name is RenderCheck or RigShowcase or UiLayerCheck or ShadowCheck or CreatureShowcase.Name || Showcase.ShowcaseScenes.IsShowcase(name);

    public static void BuildRigShowcase(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(9f, 2.6f, 5.5f));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.Transform.LookAt(new Vector3(0, 1.2f, 5.5f));
        AddCourse(world, 60f);
        HorseGait[] gaits = [HorseGait.Idle, HorseGait.Walk, HorseGait.Trot, HorseGait.Gallop, HorseGait.Jump, HorseGait.Stop];
        for (int i = 0; i < gaits.Length; i++)
        {
            var h = AddHorse(world, gaits[i].ToString(), new Vector3(i % 2 == 0 ? -1.5f : 1.5f, 0, -3.5f + i * 3.0f), i * 0.17f,
                coat: new Vector4(0.50f, 0.30f, 0.16f, 1), mane: new Vector4(0.12f, 0.08f, 0.06f, 1), cloth: new Vector4(0.10f, 0.35f, 0.85f, 1),
                silks: new Vector4(0.98f, 0.82f, 0.10f, 1), second: new Vector4(0.10f, 0.35f, 0.85f, 1), socks: i % 3 == 1, gait: gaits[i]);
            if (gaits[i] == HorseGait.Jump) h.Transform.Position += new Vector3(0, 0.8f, 0);
        }
    }

    /// <summary>Where <see cref="BuildUiLayerCheck"/> puts its pieces, in reference pixels (the window's at 1280 × 720).</summary>
    public static class UiLayers
    {
        /// <summary>An outlined label with a red square drawn after it over its right half.</summary>
        public static readonly RectF Covered = new(80, 80, 440, 140), Cover = new(320, 60, 240, 180);
        /// <summary>An outlined label with nothing near it.</summary>
        public static readonly RectF Alone = new(720, 80, 440, 140);
        /// <summary>A blue panel with an outlined label drawn after it, over it.</summary>
        public static readonly RectF Panel = new(80, 420, 500, 200), OnPanel = new(110, 450, 440, 140);
    }

    public static void BuildUiLayerCheck(World world)
    {
        var canvas = Gallop.Platform.Ui.Canvas(world, "Canvas");
        // Grey behind everything, so the black outlines show.
        Gallop.Platform.Ui.Image(world, canvas, "Backdrop", UiLayout.Fill(), "white", new Vector4(0.5f, 0.5f, 0.5f, 1f), preserveAspect: false);
        UiText Label(string name, RectF r)
        {
            var t = Gallop.Platform.Ui.Label(world, canvas, name, UiLayout.At(UiAnchor.TopLeft, r.X, r.Y, r.Width, r.Height), "MMMM", 110f);
            t.outlineWidth = 5f;
            t.outlineColor = new Vector4(0, 0, 0, 1);
            t.wrap = false;
            return t;
        }
        void Square(string name, RectF r, Vector4 colour) =>
            Gallop.Platform.Ui.Image(world, canvas, name, UiLayout.At(UiAnchor.TopLeft, r.X, r.Y, r.Width, r.Height), "white", colour, preserveAspect: false);
        Label("Covered", UiLayers.Covered);
        Square("Cover", UiLayers.Cover, CheckRed);
        Label("Alone", UiLayers.Alone);
        Square("Panel", UiLayers.Panel, CheckBlue);
        Label("OnPanel", UiLayers.OnPanel);
    }

    /// <summary>What <see cref="BuildShadowCheck"/> puts where: the floor's colour and the shadow casters.</summary>
    public static class Shadows
    {
        public static readonly Vector4 Floor = new(0.80f, 0.80f, 0.80f, 1f);
        /// <summary>Casters of radius 1: three round ones (the last four metres up, so fainter) and one stretched twice along +X.</summary>
        public static readonly (Vector3 At, float Stretch, float Yaw)[] Casters =
        [
            (new Vector3(-4f, 0f, 0f), 1f, 0f), (new Vector3(0f, 0f, 0f), 1f, 0f), (new Vector3(4f, 4f, 0f), 1f, 0f), (new Vector3(0f, 0f, 5f), 2f, 90f),
        ];
    }

    public static void BuildShadowCheck(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, 22f, 0.5f));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().fieldOfView = 45f;
        cam.Transform.LookAt(new Vector3(0, 0, 1.5f));
        var floor = Static(world, "Floor", Mesh.Plane(80, 80, 1, 1), Vector3.Zero, Shadows.Floor);
        floor.GetComponent<MeshRenderer>()!.unlit = true;
        foreach (var (at, stretch, yaw) in Shadows.Casters)
        {
            var o = world.CreateObject("Caster", at);
            o.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
            var r = o.AddComponent<MeshRenderer>();
            r.castShadow = true;
            r.shadowRadius = 1f;
            r.shadowStretch = stretch;
        }
    }

    public static void BuildRenderCheck(World world)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, 2.6f, -6.5f));
        cam.Tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        cam.Transform.LookAt(new Vector3(0, 1.1f, 5f));

        AddCourse(world, 260f);
        Static(world, "Red Block", Mesh.Box(1.6f, 2.2f, 1.0f), new Vector3(0, 1.1f, 5f), CheckRed);
        Static(world, "Blue Block", Mesh.Box(1.2f, 1.2f, 1.2f), new Vector3(3.0f, 0.6f, 9f), CheckBlue);

        AddHorse(world, "Horse Left", new Vector3(-2.3f, 0, 1.5f), 0.0f,
            coat: new Vector4(0.50f, 0.30f, 0.16f, 1), mane: new Vector4(0.12f, 0.08f, 0.06f, 1), cloth: new Vector4(0.55f, 0.18f, 0.70f, 1),
            silks: new Vector4(0.98f, 0.82f, 0.10f, 1), second: new Vector4(0.55f, 0.18f, 0.70f, 1), socks: false);
        AddHorse(world, "Horse Right", new Vector3(2.3f, 0, 0.8f), 0.37f,
            coat: new Vector4(0.92f, 0.90f, 0.86f, 1), mane: new Vector4(0.78f, 0.76f, 0.72f, 1), cloth: new Vector4(0.12f, 0.65f, 0.30f, 1),
            silks: new Vector4(0.90f, 0.20f, 0.55f, 1), second: new Vector4(1f, 1f, 1f, 1), socks: false);
    }

    /// <summary>Grass, a dirt lane along +Z with white rails on both sides, hay bales and a few trees.</summary>
    public static void AddCourse(World world, float length)
    {
        var grass = new Vector4(0.44f, 0.72f, 0.30f, 1f);
        var dirt = new Vector4(0.80f, 0.62f, 0.42f, 1f);
        var white = new Vector4(0.97f, 0.97f, 0.95f, 1f);
        Static(world, "Grass", Mesh.Plane(700, 700, 4, 4), new Vector3(0, 0, length * 0.4f), grass);
        Static(world, "Lane", Mesh.Plane(10, length + 40, 1, 8), new Vector3(0, 0.01f, length * 0.5f - 20f), dirt);
        var post = Mesh.Box(0.14f, 1.1f, 0.14f);
        var rail = Mesh.Box(0.08f, 0.10f, 3.0f);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 5.3f;
            for (float z = -15f; z < length; z += 3f)
            {
                Static(world, "Post", post, new Vector3(x, 0.55f, z), white);
                Static(world, "Rail", rail, new Vector3(x, 1.0f, z + 1.5f), white);
                Static(world, "Rail", rail, new Vector3(x, 0.6f, z + 1.5f), white);
            }
        }
        var bale = Mesh.Cylinder(0.6f, 1.2f, 14);
        var straw = new Vector4(0.93f, 0.80f, 0.38f, 1f);
        for (int i = 0; i < 6; i++)
        {
            var o = Static(world, "Bale", bale, new Vector3(i % 2 == 0 ? -7.2f : 7.4f, 0.6f, 6f + i * 7f), straw);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        var trunk = Mesh.Cylinder(0.18f, 1.6f, 8);
        var crown = Mesh.Cone(1.3f, 0.0f, 3.2f, 10);
        var round = Mesh.Sphere(1.4f, 10, 7);
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (11f + (i * 37 % 9)), 0, -4f + i * 13f);
            Static(world, "Trunk", trunk, at + new Vector3(0, 0.8f, 0), new Vector4(0.45f, 0.30f, 0.18f, 1));
            if (i % 3 == 0) Static(world, "Crown", round, at + new Vector3(0, 2.6f, 0), new Vector4(0.22f, 0.55f, 0.24f, 1));
            else Static(world, "Crown", crown, at + new Vector3(0, 3.0f, 0), new Vector4(0.16f, 0.48f, 0.22f, 1));
        }
    }

    public static SceneObject Static(World world, string name, Mesh mesh, Vector3 at, Vector4 color)
    {
        var o = world.CreateObject(name, at);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        r.isStatic = true;
        return o;
    }

    public static HorseRig AddHorse(World world, string name, Vector3 at, float phase, Vector4 coat, Vector4 mane, Vector4 cloth,
        Vector4 silks, Vector4 second, bool socks, HorseGait gait = HorseGait.Gallop, float speed = 13f)
    {
        var h = world.CreateObject(name, at);
        var horse = h.AddComponent<HorseRig>();
        horse.state = gait;
        horse.speed = speed;
        horse.coatColor = coat;
        horse.maneColor = mane;
        horse.saddleClothColor = cloth;
        horse.socks = socks;
        horse.StartAt(phase);
        var r = world.CreateObject("Rider", h).AddComponent<RiderRig>();
        r.horse = horse;
        r.silksColor = silks;
        r.silksSecondaryColor = second;
        r.helmetColor = second;
        return horse;
    }
}
