/*
 * Adds particles, sounds, camera views and a mini-map to a race scene that is already put
 * together. Build makes one pass over the context and the world: it reads the cameras, player,
 * opponents and finish pose, and finds coins, boosts and fences by tag or component, so these must
 * exist first. Its helpers create objects and attach components that do their work later, while
 * the class itself keeps nothing but colours and map measures. One camera shake is shared by the
 * player's landings and the fences' knocks. The confetti and the map frame start hidden and are
 * shown along with another object.
 */
using System.Numerics;
using Gallop.Game.Cameras;
using Gallop.Game.Frontend;
using Gallop.Game.Presentation;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The race's effects and extra cameras: dust behind every racer, sparkles where a coin or boost is taken, a fence
/// that shakes and bursts when a bar is knocked, confetti over a win, the horse's sounds, the camera views (key C),
/// a camera shake, and the mini-map camera (key M) with a marker over every racer.
/// </summary>
public static class RaceEffects
{
    private static readonly Vector4 Dust = new(0.86f, 0.76f, 0.6f, 0.7f);
    private static readonly Vector4 FrameColour = new(0.13f, 0.17f, 0.29f, 0.95f);
    // Where the map sits on the 1280 × 720 screen: on the left, under the place, clear of the steering buttons.
    private const float MapX = 24f, MapY = 306f, MapW = 264f, MapH = 170f;
    private static readonly Vector4 Gold = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Vector4 Blue = new(0.35f, 0.85f, 1f, 1f);
    /// <summary>
    /// Used twice: as the confetti's palette and, one mesh per colour, for the pennants of the
    /// finish line.
    /// </summary>
    private static readonly Vector4[] ConfettiColours =
    [
        new(0.98f, 0.30f, 0.30f, 1f), new(1f, 0.85f, 0.2f, 1f), new(0.3f, 0.8f, 0.35f, 1f),
        new(0.3f, 0.6f, 1f, 1f), new(0.85f, 0.4f, 0.95f, 1f), new(1f, 1f, 1f, 1f),
    ];

    /// <summary>
    /// Needs the quest's main camera, the player root and the finish pose to be set and the
    /// opponents, pickups and fences to be built. Anything of these kinds added afterwards goes
    /// without effects, because the searches run once, here.
    /// </summary>
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        // The main camera is required: a null here would throw on the next line. The end-of-run
        // camera further down is optional and is skipped when missing.
        var mainCam = ctx.Quest.MainCam!;
        var shake = w.CreateObject("CameraShake").Add(new CameraShake { camTransform = mainCam.Transform });

        ctx.PlayerRoot.Add(new LandingShake { cameraShake = shake });
        HoofDust(w, ctx.PlayerRoot);
        foreach (var racer in ctx.Opponents) HoofDust(w, racer);
        HorseSounds(ctx);
        Pickups(w);
        Fences(w, shake);
        Confetti(ctx);
        Bunting(ctx);
        Views(ctx, mainCam);
        // The end-of-run camera circles the rider as it comes home.
        ctx.Quest.OtherCam?.Add(new RotateCameraAround { cam = ctx.Quest.OtherCam, ObjectLookAt = ctx.PlayerRoot, speed = 9f });
        Minimap(ctx);
    }

    /// <summary>The dust a galloping racer raises behind it (also put on the render benchmark's horses).</summary>
    public static void HoofDust(World w, SceneObject racer)
    {
        var dust = w.CreateObject("HoofDust", racer);
        // Local to the racer, so the source stays half a unit behind its origin and just above its
        // feet wherever it goes.
        dust.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.5f);
        // Particles are metered by distance, so dust thickens with speed. At 1.1 per unit and a
        // longest life of 1.2 s, the cap of 48 is enough up to about 36 units per second (48 /
        // 1.32). The end colour differs from the start in alpha alone, so the dust fades without
        // changing hue.
        dust.Add(new ParticleEmitter
        {
            maxParticles = 48,
            rateOverDistance = 1.1f,
            loop = true,
            destroyWhenDone = false,
            minLifetime = 0.7f,
            maxLifetime = 1.2f,
            minSpeed = 0.3f,
            maxSpeed = 1.2f,
            coneAngle = 70f,
            radius = 0.45f,
            startSize = 0.55f,
            endSize = 1.8f,
            startColor = Dust,
            endColor = Dust with { W = 0f },
            gravity = 0.25f,
            drag = 1.6f,
        });
    }

    /// <summary>
    /// Builds a hidden one-shot burst to serve as a template. The particle cap equals the burst
    /// count, so the whole burst fits; raise both through the one parameter.
    /// </summary>
    private static SceneObject Burst(World w, string name, Vector4 colour, int count)
    {
        var fx = w.CreateObject(name).Hidden();
        fx.Add(new ParticleEmitter
        {
            maxParticles = count,
            burstCount = count,
            duration = 0.05f,
            minLifetime = 0.45f,
            maxLifetime = 0.8f,
            minSpeed = 2f,
            maxSpeed = 4.5f,
            coneAngle = 180f,
            radius = 0.3f,
            startSize = 0.28f,
            endSize = 0.05f,
            sizeJitter = 0.4f,
            startColor = colour,
            endColor = colour with { W = 0f },
            gravity = -4f,
            drag = 1.2f,
        });
        return fx;
    }

    private static void Pickups(World w)
    {
        var coinSparkle = Burst(w, "CoinSparkle", Gold, 18);
        var boostSparkle = Burst(w, "BoostSparkle", Blue, 22);
        // The coins share six sparkles and the boosts four, instead of each pickup owning an
        // emitter.
        var coinPool = w.CreateObject("CoinSparkles").Add(new EffectPool { template = coinSparkle, size = 6 });
        var boostPool = w.CreateObject("BoostSparkles").Add(new EffectPool { template = boostSparkle, size = 4 });
        var found = new List<SceneObject>();
        w.FindAllWithTag("Coin", found);
        foreach (var coin in found) coin.Add(new ParticlesActivator { EffectParticles = coinSparkle, pool = coinPool });
        // The list is reused, so it is emptied first; a coin left in it could otherwise be given
        // the boost sparkle too.
        found.Clear();
        w.FindAllWithTag("Boost", found);
        foreach (var boost in found) boost.Add(new ParticlesActivator { EffectParticles = boostSparkle, pool = boostPool });
    }

    private static void Fences(World w, CameraShake shake)
    {
        var judges = new List<ObstaclesCollisionManager>();
        // Inactive judges are included, so a fence that is switched off at this moment is still
        // fitted out.
        w.FindAll(judges, includeInactive: true);
        foreach (var judge in judges)
        {
            var fence = judge.Object;
            // A fence built by ObstaclePrefab yields three judges: one on its root and one on each
            // of its two rods. Skipping the rods leaves one set of effects per fence; without
            // this, each rod would get its own burst and knock sound.
            if (fence.CompareTag("Rod") || fence.Name == "JumpZone") continue;
            var hedge = fence.FindChild("Hedge");
            // Null when the fence has no hedge. The knock effects are still added then, with a
            // null fence to shake.
            var shaker = hedge?.Add(new ShakeObject { shake_intensity = 0.25f, shake_decay = 0.006f, ShakeDuration = 0.8f });
            var chips = w.CreateObject("KnockBurst", fence);
            // Neither plays by itself nor destroys itself, so the one emitter can serve repeated
            // knocks. It is handed to KnockEffects below.
            var burst = chips.Add(new ParticleEmitter
            {
                maxParticles = 32,
                playOnEnable = false,
                destroyWhenDone = false,
                minLifetime = 0.5f,
                maxLifetime = 0.9f,
                minSpeed = 1.5f,
                maxSpeed = 3.5f,
                coneAngle = 75f,
                radius = 0.6f,
                startSize = 0.5f,
                endSize = 1.1f,
                startColor = new Vector4(0.95f, 0.93f, 0.88f, 0.85f),
                endColor = new Vector4(0.75f, 0.62f, 0.46f, 0f),
                gravity = -5f,
                drag = 1f,
            });
            fence.Add(new KnockEffects { fence = shaker, burst = burst, cameraShake = shake });
            // A bump on a wing thuds, never over itself.
            fence.Add(new AudioSource { clip = SoundLibrary.Get("knock"), pitch = 0.55f, volume = 0.6f });
            foreach (var side in new[] { "StandLeft", "StandRight" })
                fence.FindChild(side)?.Add(new PlaySoundOnHit());
        }
    }

    private static void Confetti(RaceContext ctx)
    {
        var w = ctx.World;
        var at = ctx.FinishPosition + new Vector3(0f, 7f, 0f);
        var confetti = w.CreateObject("Confetti", at).Hidden();
        // The cap leaves room for the full show: 150 at once plus 25 a second for 2.5 s makes
        // about 212, under 220. Lower it and late pieces could be lost.
        confetti.Add(new ParticleEmitter
        {
            maxParticles = 220,
            burstCount = 150,
            rateOverTime = 25f,
            duration = 2.5f,
            destroyWhenDone = false,
            minLifetime = 2.5f,
            maxLifetime = 4f,
            minSpeed = 5f,
            maxSpeed = 10f,
            coneAngle = 55f,
            radius = 3f,
            startSize = 0.32f,
            endSize = 0.26f,
            sizeJitter = 0.3f,
            endColor = new Vector4(1f, 1f, 1f, 0f),
            palette = ConfettiColours,
            gravity = -3.2f,
            drag = 0.9f,
            maxSpin = 360f,
        });
        // The confetti stays hidden until the success panel brings it up. With no such panel,
        // nothing here shows it.
        ctx.Quest.SuccessPanel?.Add(new ShowWith { show = [confetti] });
    }

    // Pennants under the finish banner that flutter to and fro, each a little out of step with the next.
    private static void Bunting(RaceContext ctx)
    {
        var w = ctx.World;
        const int count = 11;
        // Rail to rail across the track, less half a unit at each end.
        float span = ctx.Layout.RailOffset * 2f - 1f;
        // Each colour is in its mesh, not the renderer's tint, and all share the line as anchor: the renderer then
        // poses the whole line as one mesh, one draw instead of eleven.
        var box = Mesh.Box(0.42f, 0.5f, 0.03f);
        // Six meshes serve eleven pennants: the index wraps, so pennant 6 shares the mesh of
        // pennant 0.
        var flags = new Mesh[ConfettiColours.Length];
        for (int c = 0; c < flags.Length; c++)
        {
            var writer = new MeshWriter("Pennant");
            writer.Add(box, Vector3.Zero, ConfettiColours[c]);
            flags[c] = writer.ToMesh();
        }
        var line = w.CreateObject("Bunting", ctx.FinishPosition + new Vector3(0f, 4.25f, 0f));
        line.Transform.Rotation = ctx.FinishRotation;
        for (int i = 0; i < count; i++)
        {
            // Each pennant sits in the middle of its own equal slot. With a span of 22 the slots
            // are 2 wide and the pennants run from -10 to 10.
            float x = -span * 0.5f + span * (i + 0.5f) / count;
            var pennant = w.CreateObject("Pennant", line);
            // The line sags along a half sine: the middle pennant (i = 5) hangs 0.05 low, the end
            // ones about 0.007.
            pennant.Transform.LocalPosition = new Vector3(x, -0.05f * MathF.Sin(MathF.PI * (i + 0.5f) / count), 0f);
            // An eighth of a turn stands the box on its corner, so it reads as a diamond.
            pennant.Transform.LocalRotation = MathX.Euler(0f, 0f, 45f);
            pennant.Add(new MeshRenderer { mesh = flags[i % flags.Length], lodAnchor = line.Transform });
            // Start delays grow from 0 to about 0.41 s, staying below one 0.45 s movement.
            pennant.Add(new UpDownObjectC { moveX = 0f, moveY = 0f, moveZ = 0.22f, duration = 0.45f, wait = 0.45f * i / count });
        }
    }

    private static void HorseSounds(RaceContext ctx)
    {
        var animator = ctx.PlayerRoot.GetComponentInChildren<AnimationController>(includeInactive: true);
        // A player model without an animator simply gets no horse sounds.
        if (animator == null) return;
        var hoof = SoundLibrary.Get("hoof");
        var whinny = SoundLibrary.Get("whinny");
        // The sounds' source, made with the horse rather than at its first jump in the race.
        if (animator.Object.GetComponent<AudioSource>() == null) animator.Object.Add(new AudioSource { spatialBlend = 1f });
        // States are matched by name, so they must be authored before this runs, and renaming
        // "Jump" or "End" silently drops its sound.
        foreach (var state in animator.States)
        {
            // A landing thud after a jump, a whinny when the run is over.
            if (state.name == "Jump") state.AddBehaviour(new SoundBehavior { sounds = [hoof], playOnEnter = false, playOnTime = true, NormalizedTime = 0.8f, volume = 0.9f, pitch = 0.8f });
            else if (state.name == "End") state.AddBehaviour(new SoundBehavior { sounds = [whinny], volume = 0.8f });
        }
    }

    private static void Views(RaceContext ctx, SceneObject mainCam)
    {
        var w = ctx.World;
        var root = ctx.PlayerRoot;
        // Makes a viewpoint as a child of the player, so its position is local and it travels with
        // the mount.
        SceneObject View(string name, Vector3 at, FollowViewpoint view)
        {
            var o = w.CreateObject(name, root);
            o.Transform.LocalPosition = at;
            o.Add(view);
            return o;
        }
        // The first entry is the player root, given no viewpoint of its own here. The jockey view
        // differs in kind from the others: its point sits at head height, with zero distance and
        // zero damping.
        var points = new[]
        {
            root, // behind: the follow camera's own framing
            View("View Close", Vector3.Zero, new FollowViewpoint { distance = 3.8f, height = 2.3f, lookAtHeight = 1.9f, lookAhead = 2f }),
            View("View High", Vector3.Zero, new FollowViewpoint { distance = 10f, height = 7f, lookAtHeight = 0.5f, lookAhead = 6f }),
            View("View Side", Vector3.Zero, new FollowViewpoint { distance = 4f, height = 2.4f, side = 5f, lookAtHeight = 1.3f, lookAhead = 2f }),
            View("View Jockey", new Vector3(0f, 2.55f, 0.55f), new FollowViewpoint { distance = 0f, height = 0f, lookAtHeight = -1.1f, lookAhead = 14f, fieldOfView = 72f, damping = 0f }),
        };
        var follow = mainCam.GetComponent<FollowCamera>();
        w.CreateObject("CameraViews").Add(new switchCamera { CamPoints = points, camScript = follow });
    }

    private static void Minimap(RaceContext ctx)
    {
        var w = ctx.World;
        var map = new CourseMap(ctx.Layout);
        const float fov = 40f, border = 4f;
        float aspect = MapW / MapH;
        // The course's long side runs across the picture.
        var extent = map.Max - map.Min;
        // The extent is measured on the ground plane, its Y being the world's Z. A tie counts as
        // wide.
        bool wide = extent.X >= extent.Y;
        // Half the course each way, plus a margin of 25 across and 20 down so the track does not
        // touch the frame.
        float across = (wide ? extent.X : extent.Y) * 0.5f + 25f, down = (wide ? extent.Y : extent.X) * 0.5f + 20f;
        float tan = MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        // The field of view is taken as vertical, so the width is divided by the aspect too, and
        // the greater height fits both. For a 300 by 150 course, across is 175 and down 95: 261 is
        // needed for the depth and 310 for the width, so the camera hangs at 310.
        float height = MathF.Max(down / tan, across / (tan * aspect));
        var cam = w.CreateObject("MinimapCamera", map.Centre + new Vector3(0f, height, 0f));
        // Looking straight down, the world's up cannot orient the picture, so a ground axis is
        // given: Z points up the picture on a wide course, X on a deep one.
        cam.Transform.Rotation = MathX.LookRotation(-Vector3.UnitY, wide ? Vector3.UnitZ : Vector3.UnitX);
        // The far plane follows the height, leaving 200 units below the course centre in range.
        // The viewport is the map rectangle as fractions of 1280 × 720, so it must keep using the
        // same constants as the frame.
        cam.Add(new Camera
        {
            fieldOfView = fov,
            nearClipPlane = 5f,
            farClipPlane = height + 200f,
            depth = 5f,
            fog = false,
            cullingMask = ~0,
            viewport = new RectF(MapX / 1280f, MapY / 720f, MapW / 1280f, MapH / 720f),
        });
        // The toggle lives on its own object, since the camera it controls is switched off below.
        w.CreateObject("Minimap").Add(new MinimapOnOffC { minimapCam = cam });

        // A frame round the picture, shown with it.
        var canvas = w.Find("RaceScreen");
        // The frame is one border larger than the picture on each side: 272 by 178 at (20, 302).
        // The strips below are placed relative to its corner.
        var frame = Ui.Element(w, canvas, "MinimapFrame", UiLayout.At(UiAnchor.TopLeft, MapX - border, MapY - border, MapW + 2 * border, MapH + 2 * border));
        // Four thin strips rather than one panel leave the middle open for the camera's picture.
        Ui.Image(w, frame, "Top", UiLayout.At(UiAnchor.TopLeft, 0, 0, MapW + 2 * border, border), "white", FrameColour, preserveAspect: false);
        Ui.Image(w, frame, "Bottom", UiLayout.At(UiAnchor.TopLeft, 0, MapH + border, MapW + 2 * border, border), "white", FrameColour, preserveAspect: false);
        Ui.Image(w, frame, "Left", UiLayout.At(UiAnchor.TopLeft, 0, 0, border, MapH + 2 * border), "white", FrameColour, preserveAspect: false);
        Ui.Image(w, frame, "Right", UiLayout.At(UiAnchor.TopLeft, MapW + border, 0, border, MapH + 2 * border), "white", FrameColour, preserveAspect: false);
        // Frame and camera both start off, so they agree before the first toggle; from then on the
        // camera brings up the frame.
        frame.SetActive(false);
        cam.Add(new ShowWith { show = [frame] });
        cam.SetActive(false);

        // Marker size follows the larger half-extent, keeping discs readable on a long course: an
        // across of 175 gives the player a radius near 7.9 and the opponents 5.9.
        float size = MathF.Max(across, down) * 0.045f;
        Marker(w, ctx.PlayerRoot, MountPrefab.PlayerSilks, size, player: true);
        for (int i = 0; i < ctx.Opponents.Count; i++)
            Marker(w, ctx.Opponents[i], OpponentFactory.SilksColours[i % OpponentFactory.SilksColours.Count], size * 0.75f, player: false);
    }

    private static void Marker(World w, SceneObject racer, Vector4 colour, float radius, bool player)
    {
        var marker = w.CreateObject("MapMarker", racer);
        marker.Layer = Camera.MapLayer;
        // High above the racer, so that from overhead the disc is clear of horse, fences and
        // banner.
        marker.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        if (player)
        {
            var ring = w.CreateObject("MapRing", marker);
            ring.Layer = Camera.MapLayer;
            // Slightly below the coloured disc and 1.45 times as wide, so from above it shows as a
            // white rim that sets the player apart.
            ring.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
            ring.Add(new MeshRenderer { mesh = Mesh.Disc(radius * 1.45f, 20), color = Vector4.One, unlit = true });
        }
        marker.Add(new MeshRenderer { mesh = Mesh.Disc(radius, 20), color = colour, unlit = true });
    }
}
