/*
 * Sets up a scene for looking over creature rigs: a camera, a ground course and six posed
 * creatures. Build places them all and calls Beast for each, which creates the object, gives it
 * one looping clip and attaches the rig it was handed. No state is kept here; everything goes into
 * the world passed in.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>"CreatureShowcase": the valley's creatures side by side on grass, each in a telling motion, for judging
/// their rigs (not part of the game).</summary>
public static class CreatureShowcase
{
    public const string Name = "CreatureShowcase";

    public static void Build(World world)
    {
        // The creatures stand from x = -3.5 to x = 6.5, so x = 1.5 is the middle of the row; if
        // the row changes, move this and the look-at point together.
        var cam = world.CreateObject("Main Camera", new Vector3(1.5f, 3.2f, -9.5f));
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().fieldOfView = 50f;
        cam.Transform.LookAt(new Vector3(1.5f, 1.2f, 2f));
        DesktopScenes.AddCourse(world, 40f);
        Beast(world, "Wolf", new QuadrupedRig { kind = BeastKind.Wolf }, new Vector3(-3.5f, 0, 0), "run");
        Beast(world, "Boar", new QuadrupedRig { kind = BeastKind.Boar, coatColor = new Vector4(0.42f, 0.28f, 0.19f, 1f), bellyColor = new Vector4(0.58f, 0.42f, 0.30f, 1f), darkColor = new Vector4(0.22f, 0.15f, 0.11f, 1f) }, new Vector3(-1.2f, 0, -1.5f), "attack");
        Beast(world, "Deer", new QuadrupedRig { kind = BeastKind.Deer, coatColor = new Vector4(0.74f, 0.50f, 0.30f, 1f), bellyColor = new Vector4(0.95f, 0.88f, 0.76f, 1f) }, new Vector3(1.2f, 0, 0.5f), "walk");
        Beast(world, "Kangaroo", new KangarooRig(), new Vector3(3.4f, 0, -1.5f), "Kang|IdleB");
        Beast(world, "Bee", new InsectRig(), new Vector3(0.4f, 1.6f, -3.5f), "idle");
        Beast(world, "Rex", new RexRig(), new Vector3(6.5f, 0, 5f), RexRig.StandState);
    }

    private static void Beast(World world, string name, BeastRig rig, Vector3 at, string clip)
    {
        var o = world.CreateObject(name, at);
        o.Transform.Rotation = MathX.Euler(0, -70, 0);
        var clips = o.AddComponent<ClipAnimation>();
        // Name, length and loop mode are given again for the default clip below, so change both
        // together.
        clips.AddClip(clip, 1.2f, WrapMode.Loop);
        clips.clip = new AnimationClip(clip, 1.2f, WrapMode.Loop);
        o.Add(rig);
    }
}
