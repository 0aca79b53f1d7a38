/*
 * Assembles one rideable horse as a root object with a "Model" child. The root carries what moves
 * and is ridden: capsule, motor, sound and MountControllerC; the child carries the rig and its
 * animation, which reads the root's motor. Build creates the rig first, since the controller's
 * saddle point comes from it, and returns the controller.
 */
using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Start;

/// <summary>A horse of the ranch, tagged "Mount", saddled and waiting for a rider: the race's riding controller
/// with no rider on, and places to get on (the saddle) and off (its left side).</summary>
internal static class RanchMountPrefab
{
    public static MountControllerC Build(World w, SceneObject parent, string name, Vector3 at, Quaternion facing,
        Vector4 coat, Vector4 mane, Vector4 cloth, bool socks)
    {
        var root = w.CreateObject(name, parent);
        root.Transform.SetPositionAndRotation(at, facing);
        root.Tag = "Mount";
        root.Add(new MovementCapsule { radius = 0.55f, height = 1.9f, center = new Vector3(0, 0.95f, 0), stepOffset = 0.3f });
        // Kept in a local because MountAnimation, on the child object, needs a reference to it.
        var motor = root.Add(new MovementMotor { maxGroundAcceleration = 18f, maxAirAcceleration = 6f, gravity = 24f, jumpHeight = 2.1f });
        root.Add(new AudioSource { clip = SoundLibrary.Get("hoof"), volume = 0.55f, loop = false });

        var model = w.CreateObject("Model", root);
        var horse = model.Add(new HorseRig { coatColor = coat, maneColor = mane, saddleClothColor = cloth, socks = socks });
        // Must run before SaddlePoint is read below, which is null-checked only by the "!".
        horse.Build();
        var animator = model.Add(new AnimationController());
        MountAnimation.Author(animator);
        model.Add(new MountAnimation { animator = animator, rig = horse, motor = motor });

        var saddle = horse.SaddlePoint!.Object;
        var getOff = w.CreateObject("GetOffPosition", root);
        // Relative to the root, so it turns with the horse. At 0.95 to the side it leaves 0.08
        // between the horse's radius of 0.55 and the rider's of 0.32.
        getOff.Transform.LocalPosition = new Vector3(-0.95f, 0, 0);

        // The saddle is both where the rider gets on and where he sits. The legacy clip names
        // match entries in RiderPrefab's clip list, so rename them together.
        return root.Add(new MountControllerC
        {
            OnRiding = false,
            runSpeed = 9f,
            EasySpeed = 3f,
            MaxRunSpeed = 15f,
            useMecanim = true,
            RacerAnimator = animator,
            mainModel = model,
            walkingSound = SoundLibrary.Get("hoof"),
            getOnPosition = saddle,
            getOffPosition = getOff,
            mountPoint = saddle,
            legacyAnimationSet = new MountLegacyC
            {
                idleAnimation = "idle",
                movingAnimation = "run",
                getOnAnimation = "getOn",
                getOffAnimation = "getOff",
                ridingAnimation = "riding",
            },
        });
    }
}
