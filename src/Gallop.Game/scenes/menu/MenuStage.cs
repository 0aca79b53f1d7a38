/*
 * Assembles the menu's 3D scenery by creating objects in a World and giving them meshes, rigs and
 * movers. BuildSurroundings lays out the meadow and BuildHero puts the player's horse on HeroSpot,
 * the point the paddock is also drawn round. BuildCharacter and CameraPose are placed from a
 * character's position, ShowArena and StableBack from a centre and a width. Fixed pieces go
 * through Static, which places them relative to their parent, while horses pair a HorseRig with a
 * RiderRig that refers to it, so the horse is created first.
 */
using Gallop.Game.Cameras;
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Menu;

/// <summary>
/// The 3D world behind the front end: a paddock with the player's horse and jockey on a turntable, horses
/// galloping round a practice track, trees and a stand; and two stables of characters for the shop, each on a
/// turntable with a camera pose in front of it.
/// </summary>
internal static class MenuStage
{
    /// <summary>
    /// Shared by the turntable, the paddock disc and its fence, so moving the hero moves his ground
    /// as well. The menu camera's pose is set separately and would have to be adjusted by hand.
    /// </summary>
    public static readonly Vector3 HeroSpot = new(1.9f, 0, 0);

    public static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    public static SceneObject BuildMenuCamera(World w)
    {
        var cam = w.CreateObject("Main Camera", new Vector3(-0.6f, 2.3f, -6.6f));
        cam.Tag = "MainCamera";
        cam.Add(new Camera { fieldOfView = 48f, farClipPlane = 500f });
        cam.Transform.LookAt(new Vector3(-0.2f, 1.35f, 0.5f));
        return cam;
    }

    public static void BuildSurroundings(World w)
    {
        // These settings belong to the world's renderer, so they apply to whatever else is drawn
        // in this world, not just to the meadow.
        var rs = w.GetSystem<RenderWorld>().Settings;
        rs.SunDirection = new Vector3(-0.45f, -0.75f, 0.55f);
        rs.FogStart = 60f;
        rs.FogEnd = 260f;

        var root = w.CreateObject("Meadow");
        // The ground reaches far past FogEnd, so its border lies beyond the fog. The paddock sits
        // 0.015 higher because two surfaces at the same height would flicker through each other.
        Static(w, root, "Ground", Mesh.Plane(900, 900), Rgb(0.45f, 0.72f, 0.30f), Vector3.Zero);
        // Paddock: sand under the hero, a white fence round it.
        Static(w, root, "Paddock", Mesh.Disc(6.5f, 40), Rgb(0.86f, 0.76f, 0.56f), new Vector3(HeroSpot.X, 0.015f, HeroSpot.Z));
        // At radius 6.8 the fence stands 0.3 outside the sand disc of 6.5.
        Ring(w, root, new Vector3(HeroSpot.X, 0, HeroSpot.Z), 6.8f, 28, Rgb(0.98f, 0.98f, 0.97f));

        // A practice track behind the paddock with two horses going round.
        var trackCentre = new Vector3(2f, 0, 26f);
        var track = Static(w, root, "PracticeTrack", Mesh.Torus(16f, 2.4f, 64, 8), Rgb(0.76f, 0.58f, 0.40f), trackCentre + new Vector3(0, 0.02f, 0));
        // Squashing the torus to a hundredth of its height turns it into a flat ring. The two
        // fences below stand 2.7 either side of its 16-unit centreline, at 13.3 and 18.7, with
        // both runners' radii between them.
        track.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
        Ring(w, root, trackCentre, 18.7f, 64, Rgb(1, 1, 1));
        Ring(w, root, trackCentre, 13.3f, 48, Rgb(1, 1, 1));
        // Runners are created without a parent, so moving the Meadow root would shift the track
        // and leave the horses behind.
        Runner(w, trackCentre, 16.6f, 10.5f, 0.4f, Rgb(0.36f, 0.22f, 0.12f), Rgb(0.10f, 0.50f, 0.95f), Rgb(1f, 0.85f, 0.15f));
        Runner(w, trackCentre, 15.4f, 10f, 0.0f, Rgb(0.92f, 0.92f, 0.90f), Rgb(0.95f, 0.30f, 0.65f), Rgb(0.2f, 0.2f, 0.25f));

        Stand(w, root, new Vector3(4f, 0, 50f), 26f);
        // A fixed seed gives the same wood on each start. Skipped trees draw no number for their
        // size, so changing the test below or adding a draw rearranges the trees that follow.
        var rng = new Random(7);
        for (int i = 0; i < 46; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = 24f + (float)rng.NextDouble() * 40f;
            var p = new Vector3(MathF.Sin(a) * r, 0, 18f + MathF.Cos(a) * r * 0.8f);
            // Keeps trees away from the foreground and out of a box round the track centre (2,
            // 26). With a = 0 and r = 24 the tree would stand at (0, 37.2), which is 2 and 11.2
            // from that centre, so it is dropped. Fewer than 46 may therefore remain.
            if (p.Z < 4f || (MathF.Abs(p.X - 2f) < 22f && MathF.Abs(p.Z - 26f) < 20f)) continue;
            Tree(w, root, p, 0.8f + (float)rng.NextDouble() * 0.7f, i);
        }
        // Near trees that frame the picture.
        Tree(w, root, new Vector3(-7.5f, 0, 6f), 1.25f, 1);
        Tree(w, root, new Vector3(9.5f, 0, 8.5f), 1.1f, 2);
        Tree(w, root, new Vector3(-12f, 0, 14f), 1.4f, 3);
        Flowers(w, root, new Vector3(-3.8f, 0, 2.6f));
        Flowers(w, root, new Vector3(6.6f, 0, 3.4f));
    }

    /// <summary>The player's horse with the jockey whose looks the setup panel changes.</summary>
    public static (SceneObject Model, RiderRig Rider) BuildHero(World w, Vector4 silks, Vector4 second, Vector4 helmet)
    {
        var spot = w.CreateObject("HeroTurntable", HeroSpot);
        spot.Transform.Rotation = MathX.Euler(0, -120, 0);
        // A slow spin on its own; a drag with the right mouse button turns it by hand.
        spot.Add(new RotateObjectWithSwipe { rotationSpeed = 0.28f, verticalSpeed = 0f, horizontalSpeed = 4f });
        // A child of the turntable, so horse and jockey turn with it. The caller gets this model
        // and the rider, not the turntable.
        var model = w.CreateObject("JockeyModel", spot);
        // Coat, mane and socks come from the chosen horse, while the saddle cloth follows the
        // rider's second colour.
        var mine = ChosenHorse.Pick(w, out _);
        var horse = model.Add(new HorseRig { coatColor = mine.Coat, maneColor = mine.Mane, saddleClothColor = second, socks = mine.Socks });
        var riderObj = w.CreateObject("Jockey", model);
        var rider = riderObj.Add(new RiderRig { horse = horse, silksColor = silks, silksSecondaryColor = second, helmetColor = helmet });
        riderObj.Add(new WearJockeyLook { rider = rider, looks = MainMenuScene.JockeyLooks });
        return (model, rider);
    }

    /// <summary>A character for the shop: a horse and rider on a turntable platform; returned hidden.</summary>
    public static SceneObject BuildCharacter(World w, string name, Vector3 at, Vector4 coat, Vector4 mane, Vector4 silks, Vector4 second, bool socks, Vector4 platform)
    {
        // The plinth and the character are separate objects, so the plinth neither spins with the
        // character nor disappears when the character is hidden.
        var plinth = w.CreateObject(name + " Plinth", at);
        Static(w, plinth, "Base", Mesh.Cylinder(2.5f, 0.32f, 32), platform, new Vector3(0, 0.16f, 0));
        Static(w, plinth, "Top", Mesh.Cylinder(2.3f, 0.06f, 32), Rgb(1f, 0.98f, 0.93f), new Vector3(0, 0.35f, 0));
        // 0.38 is the plinth's top surface: the base is 0.32 high and the cap adds 0.06. Change
        // those heights and this offset has to follow, or the hooves sink or float.
        var character = w.CreateObject(name, at + new Vector3(0, 0.38f, 0));
        character.Transform.Rotation = MathX.Euler(0, -130, 0);
        // Drag to spin it; left alone it turns slowly, and the camera zooms in a little while it is dragged.
        character.Add(new RotateController { target = character, rotateSpeed = 5f });
        var horse = character.Add(new HorseRig { coatColor = coat, maneColor = mane, saddleClothColor = silks, socks = socks });
        var rider = w.CreateObject("Jockey", character);
        var rig = rider.Add(new RiderRig { horse = horse, silksColor = silks, silksSecondaryColor = second, helmetColor = second });
        rider.Add(new WearJockeyLook { rider = rig, looks = MainMenuScene.JockeyLooks });
        // The caller has to activate the character it wants to show.
        character.SetActive(false);
        return character;
    }

    /// <summary>The camera pose that frames a character: to its left, so the stats panel has room.</summary>
    public static SceneObject CameraPose(World w, string name, Vector3 character)
    {
        // Position and target share the same x offset of -2.1, so the camera looks straight along
        // Z, tilted slightly down, and the character stays beside the middle of the view. Changing
        // just one of the two would turn the camera sideways.
        var pose = w.CreateObject(name, character + new Vector3(-2.1f, 2.5f, -7.6f));
        pose.Transform.LookAt(character + new Vector3(-2.1f, 1.3f, 0f));
        return pose;
    }

    /// <summary>
    /// Lays sand, six jumps and a stand round a centre given in the root's space, with the jumps
    /// and the stand behind the centre on the Z axis.
    /// </summary>
    public static void ShowArena(World w, SceneObject root, Vector3 centre, float width)
    {
        Static(w, root, "ArenaSand", Mesh.Box(width, 0.02f, 26f), Rgb(0.90f, 0.80f, 0.60f), centre + new Vector3(0, 0.01f, 2f));
        for (int i = 0; i < 6; i++)
        {
            // Spreads six jumps evenly, ending 5 units short of either side: a width of 40 puts
            // them at x = -15, -9, -3, 3, 9 and 15. At a width of 10 they would land on one spot,
            // so the width needs to be well above that.
            var p = centre + new Vector3(-width / 2f + 5f + i * (width - 10f) / 5f, 0, 11f);
            ShowJump(w, root, p, i % 2 == 0 ? Rgb(0.95f, 0.2f, 0.2f) : Rgb(0.15f, 0.45f, 0.95f));
        }
        Stand(w, root, centre + new Vector3(0, 0, 22f), width * 0.7f);
    }

    /// <summary>
    /// Sizes along X scale with the width, while depths and heights are fixed, so a narrow stable
    /// squeezes doors, posts and trees together without making them smaller.
    /// </summary>
    public static void StableBack(World w, SceneObject root, Vector3 centre, float width)
    {
        // A red-roofed barn behind the race stable.
        Static(w, root, "Barn", Mesh.Box(width * 0.6f, 5f, 6f), Rgb(0.80f, 0.22f, 0.18f), centre + new Vector3(0, 2.5f, 24f));
        var roof = Static(w, root, "BarnRoof", Mesh.Box(width * 0.62f, 0.5f, 4.6f), Rgb(0.35f, 0.30f, 0.32f), centre + new Vector3(0, 5.6f, 22.6f));
        // The two slabs tilt by opposite angles and sit 1.4 in front of and behind the barn's
        // middle, which forms the ridge.
        roof.Transform.Rotation = MathX.Euler(-28, 0, 0);
        var roof2 = Static(w, root, "BarnRoof2", Mesh.Box(width * 0.62f, 0.5f, 4.6f), Rgb(0.35f, 0.30f, 0.32f), centre + new Vector3(0, 5.6f, 25.4f));
        roof2.Transform.Rotation = MathX.Euler(28, 0, 0);
        // The barn's front wall is at z = 21, as it is 6 deep round 24. Doors 0.1 thick centred at
        // 20.95 stand just proud of it, so the wall does not hide them.
        for (int i = 0; i < 5; i++)
            Static(w, root, "BarnDoor", Mesh.Box(2.2f, 3f, 0.1f), Rgb(0.98f, 0.96f, 0.9f), centre + new Vector3(-width * 0.24f + i * width * 0.12f, 1.5f, 20.95f));
        for (int i = 0; i < 9; i++)
            Tree(w, root, centre + new Vector3(-width * 0.55f + i * width * 0.14f, 0, 32f + (i % 2) * 3f), 1.3f, i);
        // A white fence between the plinths and the barn.
        var rail = Mesh.Box(width * 1.2f, 0.12f, 0.1f);
        Static(w, root, "Rail", rail, Rgb(1, 1, 1), centre + new Vector3(0, 0.6f, 11f));
        Static(w, root, "Rail", rail, Rgb(1, 1, 1), centre + new Vector3(0, 1.0f, 11f));
        var post = Mesh.Box(0.14f, 1.15f, 0.14f);
        // Twenty-five posts a twentieth of the width apart span 1.2 widths, the same as the rails.
        // The count, the step and the rail length have to change together.
        for (int i = 0; i <= 24; i++)
            Static(w, root, "Post", post, Rgb(1, 1, 1), centre + new Vector3(-width * 0.6f + i * width * 0.05f, 0.575f, 11f));
    }

    /// <summary>
    /// Builds a horse and jockey that circle the centre. The mover and the horse rig are given the
    /// same starting angle, and the mover holds the rig it drives.
    /// </summary>
    private static void Runner(World w, Vector3 centre, float radius, float speed, float angle, Vector4 coat, Vector4 silks, Vector4 second)
    {
        var o = w.CreateObject("Runner");
        var horse = o.Add(new HorseRig { coatColor = coat, maneColor = Rgb(0.2f, 0.15f, 0.1f), saddleClothColor = silks });
        var rider = w.CreateObject("Jockey", o);
        var rig = rider.Add(new RiderRig { horse = horse, silksColor = silks, silksSecondaryColor = second, helmetColor = second });
        rider.Add(new WearJockeyLook { rider = rig, looks = MainMenuScene.JockeyLooks });
        o.Add(new RingRunner { centre = centre, radius = radius, speed = speed, angle = angle, horse = horse });
        horse.StartAt(angle);
    }

    /// <summary>
    /// Places one coloured mesh relative to its parent and marks its renderer as static. Callers
    /// here that need a scale or rotation set it on the returned object straight after creation.
    /// </summary>
    public static SceneObject Static(World w, SceneObject parent, string name, Mesh mesh, Vector4 color, Vector3 localPosition)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Add(new MeshRenderer { mesh = mesh, color = color, isStatic = true });
        return o;
    }

    /// <summary>A white post-and-rail fence round a circle.</summary>
    private static void Ring(World w, SceneObject root, Vector3 centre, float radius, int posts, Vector4 color)
    {
        // Zero posts means no fence at all, rails included.
        if (posts == 0) return;
        var rail = Mesh.Torus(radius, 0.06f, 72, 6);
        Static(w, root, "Rail", rail, color, centre + new Vector3(0, 0.62f, 0));
        Static(w, root, "Rail", rail, color, centre + new Vector3(0, 1.02f, 0));
        // One mesh serves the whole circle of posts. At 1.15 high, centred at 0.575, a post stands
        // exactly on the ground.
        var post = Mesh.Cylinder(0.08f, 1.15f, 6);
        for (int i = 0; i < posts; i++)
        {
            // Angle 0 lies on +Z because sine goes to X and cosine to Z. With 28 posts at radius
            // 6.8 they stand about 1.5 apart.
            float a = i * MathF.Tau / posts;
            Static(w, root, "Post", post, color, centre + new Vector3(MathF.Sin(a) * radius, 0.575f, MathF.Cos(a) * radius));
        }
    }

    /// <summary>
    /// The variant picks both shape and colour: even numbers get three stacked cones, odd ones a
    /// round crown, and the remainder by three picks the green, so looks repeat every six variants.
    /// It must not be negative, since it indexes the colour array. Sizes inside are before the
    /// scale, which the parent applies to trunk and crown alike.
    /// </summary>
    private static void Tree(World w, SceneObject root, Vector3 at, float scale, int variant)
    {
        var t = w.CreateObject("Tree", root);
        t.Transform.LocalPosition = at;
        t.Transform.LocalScale = new Vector3(scale);
        var trunk = w.CreateObject("Trunk", t);
        trunk.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        trunk.Add(new MeshRenderer { mesh = Mesh.Cylinder(0.22f, 1.6f, 8), color = Rgb(0.45f, 0.30f, 0.18f), isStatic = true });
        var greens = new[] { Rgb(0.22f, 0.55f, 0.22f), Rgb(0.30f, 0.62f, 0.20f), Rgb(0.18f, 0.48f, 0.28f) };
        var g = greens[variant % greens.Length];
        if (variant % 2 == 0)
        {
            for (int k = 0; k < 3; k++)
            {
                var c = w.CreateObject("Crown", t);
                c.Transform.LocalPosition = new Vector3(0, 1.3f + k * 0.9f, 0);
                // Cones shrink as they rise, with base radii 1.5, 1.12 and 0.74. Only the lowest
                // casts a shadow, as one is enough for the tree.
                c.Add(new MeshRenderer { mesh = Mesh.Cone(1.5f - k * 0.38f, 0.05f, 1.6f, 10), color = g, isStatic = true, castShadow = k == 0, shadowRadius = 1.4f });
            }
        }
        else
        {
            var c = w.CreateObject("Crown", t);
            c.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
            c.Transform.LocalScale = new Vector3(1.5f, 1.3f, 1.5f);
            c.Add(new MeshRenderer { mesh = Mesh.Sphere(1f, 12, 8), color = g, isStatic = true, castShadow = true, shadowRadius = 1.5f });
        }
    }

    private static void Flowers(World w, SceneObject root, Vector3 at)
    {
        var colours = new[] { Rgb(1f, 0.35f, 0.45f), Rgb(1f, 0.85f, 0.2f), Rgb(0.95f, 0.95f, 1f), Rgb(0.75f, 0.45f, 1f) };
        var bloom = Mesh.Sphere(0.14f, 8, 6);
        for (int i = 0; i < 14; i++)
        {
            // Each flower turns 2.4 radians, about 137.5 degrees, from the one before, while the
            // distance cycles through 0.3, 0.58, 0.86, 1.14 and 1.42. That scatters them without
            // random numbers, so a bed looks the same each time.
            float a = i * 2.4f, r = 0.3f + (i % 5) * 0.28f;
            Static(w, root, "Flower", bloom, colours[i % colours.Length], at + new Vector3(MathF.Cos(a) * r, 0.16f, MathF.Sin(a) * r));
        }
        var bush = Static(w, root, "Bush", Mesh.Sphere(0.9f, 12, 8), Rgb(0.28f, 0.58f, 0.24f), at + new Vector3(0, 0.2f, 0.7f));
        bush.Transform.LocalScale = new Vector3(1.3f, 0.7f, 1f);
    }

    private static void Stand(World w, SceneObject root, Vector3 at, float width)
    {
        // Each row is 0.7 higher and 1.6 further back than the one before, so its top lies at 0.7
        // + row * 0.7. The spectators below use the same numbers and must be changed along with
        // the steps.
        for (int row = 0; row < 4; row++)
            Static(w, root, "Step", Mesh.Box(width, 0.7f, 1.6f), row % 2 == 0 ? Rgb(0.92f, 0.92f, 0.95f) : Rgb(0.20f, 0.45f, 0.85f),
                at + new Vector3(0, 0.35f + row * 0.7f, row * 1.6f));
        Static(w, root, "Roof", Mesh.Box(width + 1f, 0.3f, 7.5f), Rgb(0.95f, 0.30f, 0.25f), at + new Vector3(0, 5.4f, 2.6f));
        for (int i = 0; i <= 4; i++)
            Static(w, root, "Pillar", Mesh.Cylinder(0.15f, 5.4f, 8), Rgb(1f, 1f, 1f), at + new Vector3(-width / 2f + i * width / 4f, 2.7f, 6.2f));
        // Spectators: a crowd of coloured heads on the steps.
        var head = Mesh.Sphere(0.22f, 8, 6);
        var shirt = Mesh.Capsule(0.22f, 0.6f, 8, 2);
        var palette = new[] { Rgb(1f, 0.3f, 0.3f), Rgb(1f, 0.8f, 0.2f), Rgb(0.3f, 0.8f, 0.4f), Rgb(0.3f, 0.5f, 1f), Rgb(0.9f, 0.5f, 0.9f) };
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < (int)(width / 1.3f); i++)
            {
                // Leaves one place in five empty. The gap moves along by one per row: i = 0, 5, 10
                // in the first row, 1, 6, 11 in the second, so the gaps run diagonally and not in
                // columns.
                if ((i * 7 + row * 3) % 5 == 0) continue;
                // The height is the top of the row's step, and body and head are stacked from
                // there.
                var p = at + new Vector3(-width / 2f + 0.7f + i * 1.3f, 0.7f + row * 0.7f, row * 1.6f + 0.2f);
                Static(w, root, "Fan", shirt, palette[(i + row) % palette.Length], p + new Vector3(0, 0.3f, 0));
                Static(w, root, "FanHead", head, Rgb(0.95f, 0.78f, 0.64f), p + new Vector3(0, 0.85f, 0));
            }
    }

    /// <summary>
    /// Two uprights 3.6 apart with three poles between them; the middle pole is white and the outer
    /// two take the given colour.
    /// </summary>
    private static void ShowJump(World w, SceneObject root, Vector3 at, Vector4 color)
    {
        var wing = Mesh.Box(0.25f, 1.6f, 0.25f);
        Static(w, root, "Wing", wing, Rgb(1, 1, 1), at + new Vector3(-1.8f, 0.8f, 0));
        Static(w, root, "Wing", wing, Rgb(1, 1, 1), at + new Vector3(1.8f, 0.8f, 0));
        for (int k = 0; k < 3; k++)
        {
            var pole = Static(w, root, "Pole", Mesh.Cylinder(0.07f, 3.5f, 8), k % 2 == 0 ? color : Rgb(1, 1, 1), at + new Vector3(0, 0.45f + k * 0.42f, 0));
            // Cylinders are built upright, so a quarter turn about Z lays the pole along X. Its
            // 3.5 length reaches into both uprights, whose inner faces are 3.35 apart, so no gap
            // shows at the ends.
            pole.Transform.LocalRotation = MathX.Euler(0, 0, -90);
        }
    }
}
