/*
 * Checks how SpawnPlayerC makes or places the character tagged Player, and how SpawnPetC gives a
 * caster its pet. Each test builds a small world by hand, makes it current, adds objects and
 * components, and only then steps it, because the components do their work during steps. Templates
 * sit under an inactive parent, so they serve as sources for copies without taking part in the
 * scene themselves. SpawnPlayerC.onLoadGame is static and so outlives any one world; the spawner
 * is expected to clear it after use.
 */
using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>Placing or making the on-foot character when a scene starts, and its pet.</summary>
public class SpawningTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With orbit set to false the camera has the tag and the Camera component but no OrbitCameraC,
    /// so the spawner finds a camera with no target to set.
    /// </summary>
    private static SceneObject Camera(World w, bool orbit = true)
    {
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Add(new Camera());
        if (orbit) cam.Add(new OrbitCameraC());
        return cam;
    }

    /// <summary>
    /// The inactive parent keeps this rider from counting as a character already in the scene. If
    /// it were live, the spawner would have someone to place and no reason to make a copy.
    /// </summary>
    private static SceneObject Template(World w)
    {
        var templates = w.CreateObject("Templates");
        templates.SetActive(false);
        var t = w.CreateObject("Rider", templates);
        t.Tag = "Player";
        t.Add(new CharacterStatusC { spawnPointName = "PlayerSpawn1" });
        t.Add(new CombatC());
        return t;
    }

    [Fact]
    public void Without_a_character_a_copy_is_made_at_the_spawner_followed_by_the_camera()
    {
        var w = new World();
        w.MakeCurrent();
        var cam = Camera(w);
        var spawner = w.CreateObject("PlayerSpawn1", new Vector3(3, 0, -7));
        spawner.Transform.Rotation = MathX.Euler(0, 45, 0);
        var spawn = spawner.Add(new SpawnPlayerC { player = Template(w) });
        w.Step(Dt);

        var made = w.FindWithTag("Player");
        Assert.NotNull(made);
        Assert.Same(made, spawn.Spawned);
        Assert.Equal(new Vector3(3, 0, -7), made!.Transform.Position);
        // Compared to two decimals, because the yaw has gone from degrees to a quaternion and
        // back.
        Assert.Equal(45f, made.Transform.EulerAngles.Y, 2);
        Assert.Equal(made.Transform, cam.GetComponent<OrbitCameraC>()!.target);
        // The spawner also records where the character stands, so the stored values must match the
        // spawner's X of 3 and Z of -7.
        Assert.Equal(3f, Prefs.PlayerX.Get(w));
        Assert.Equal(-7f, Prefs.PlayerZ.Get(w));
        var input = w.GetSystem<InputFacade>();
        Assert.True(input.CursorLocked);
        Assert.False(input.CursorVisible);

        // Leaving the scene gives the pointer back.
        w.Destroy(spawner);
        // The pointer is read only after a step, which lets the removal of the spawner run its
        // course.
        w.Step(Dt);
        Assert.False(input.CursorLocked);
    }

    [Fact]
    public void A_camera_without_an_orbit_only_skips_the_targeting()
    {
        var w = new World();
        w.MakeCurrent();
        Camera(w, orbit: false);
        w.CreateObject("PlayerSpawn1").Add(new SpawnPlayerC { player = Template(w) });
        w.Step(Dt);
        Assert.NotNull(w.FindWithTag("Player"));
        Assert.Equal(0, w.Log.ErrorCount);
    }

    /// <summary>
    /// The rider starts at X 1 and the spawn point is at X 10. The first row moves it to 10; in the
    /// second the load flag keeps it at 1; in the third no object has the given name, so it also
    /// stays at 1. The stored X must follow the final position in each case.
    /// </summary>
    [Theory]
    [InlineData(false, "PlayerSpawn1", 10f)]
    [InlineData(true, "PlayerSpawn1", 1f)]
    [InlineData(false, "Nowhere", 1f)]
    public void An_existing_character_goes_to_its_spawn_point_unless_a_saved_game_placed_it(bool loading, string point, float expectX)
    {
        var w = new World();
        w.MakeCurrent();
        var rider = w.CreateObject("Rider", new Vector3(1, 0, 1));
        rider.Tag = "Player";
        rider.Add(new CharacterStatusC { spawnPointName = point });
        w.CreateObject("PlayerSpawn1", new Vector3(10, 0, 5));
        // Assigned in each row, including the false ones, because a static value would otherwise
        // carry over from whatever ran before.
        SpawnPlayerC.onLoadGame = loading;
        w.CreateObject("Spawner").Add(new SpawnPlayerC());
        w.Step(Dt);
        Assert.Equal(expectX, rider.Transform.Position.X);
        Assert.Equal(expectX, Prefs.PlayerX.Get(w));
        Assert.False(SpawnPlayerC.onLoadGame);
    }

    [Fact]
    public void A_character_bringing_its_own_camera_removes_the_scenes_others()
    {
        var w = new World();
        w.MakeCurrent();
        var own = Camera(w);
        var other = Camera(w);
        var rider = w.CreateObject("Rider");
        rider.Tag = "Player";
        rider.Add(new CharacterStatusC());
        // Both cameras have the same name and tag, so this reference is the only thing that tells
        // the one to keep from the one to remove.
        rider.Add(new CombatC { mainCam = own });
        w.CreateObject("Spawner").Add(new SpawnPlayerC());
        w.Step(Dt);
        w.Step(Dt);
        Assert.True(own.IsAlive);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void A_second_pet_replaces_the_first_and_follows_its_caster()
    {
        var w = new World();
        w.MakeCurrent();
        var floor = w.CreateObject("Floor");
        // The box is 1 m thick and centred at -0.5, so its top lies exactly at Y 0.
        floor.Add(new BoxCollider { size = new Vector3(200, 1, 200), center = new Vector3(0, -0.5f, 0) });
        var templates = w.CreateObject("Templates");
        templates.SetActive(false);
        var pet = w.CreateObject("Foal", templates);
        // Height 1 centred at 0.5 puts the capsule's bottom at the object's own position, so the
        // pet's Y is the height of its feet above the floor.
        pet.Add(new MovementCapsule { radius = 0.3f, height = 1f, center = new Vector3(0, 0.5f, 0) });
        pet.Add(new MovementMotor());
        pet.Add(new CharacterStatusC());
        pet.Add(new AIFriendC());
        var skill = w.CreateObject("CallFoal", templates);
        skill.Add(new BulletStatusC());
        skill.Add(new SpawnPetC { petPrefab = pet, additionY = 0.3f });
        var caster = w.CreateObject("Rider", new Vector3(0, 0, 0));
        var combat = caster.Add(new CombatC());

        // Makes one skill object and returns the pet it leaves on the caster. The shooter is
        // assigned after Instantiate but before the first step, so the skill already knows its
        // caster when it runs; without one it would make nothing.
        SceneObject Cast(Vector3 at)
        {
            var s = w.Instantiate(skill, at, Quaternion.Identity);
            s.GetComponent<BulletStatusC>()!.shooter = caster;
            w.Step(Dt);
            w.Step(Dt);
            Assert.False(s.IsAlive); // the skill object goes once it has made the pet
            return combat.pet!;
        }

        var first = Cast(new Vector3(1, 0, 0));
        Assert.InRange(first.Transform.Position.Y, 0.2f, 0.31f); // made 0.3 above the spawner, then falling
        Assert.Same(caster, first.GetComponent<AIFriendC>()!.master);
        var second = Cast(new Vector3(-1, 0, 0));
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.Same(second, combat.pet);

        // It follows when the caster walks off, and idles once close.
        caster.Transform.Position = new Vector3(0, 0, 12);
        // After one second the pet must still be on its way over about 12 m. The next 400 frames,
        // roughly 6.7 s, give it time to arrive and settle.
        w.Run(60, Dt);
        Assert.Equal(AIFriendState.Follow, second.GetComponent<AIFriendC>()!.state);
        w.Run(400, Dt);
        var friend = second.GetComponent<AIFriendC>()!;
        Assert.Equal(AIFriendState.Idle, friend.state);
        // Height is dropped from the pet's position and the caster stands at Y 0, so this is
        // distance along the ground.
        float d = Vector3.Distance(second.Transform.Position with { Y = 0 }, caster.Transform.Position);
        Assert.InRange(d, 1.5f, friend.followDistance + 0.1f);
    }

    [Fact]
    public void A_skill_without_a_caster_removes_itself_and_makes_nothing()
    {
        var w = new World();
        w.MakeCurrent();
        var templates = w.CreateObject("Templates");
        templates.SetActive(false);
        var pet = w.CreateObject("Foal", templates);
        var s = w.CreateObject("CallFoal");
        // No shooter is assigned, which is the case under test.
        s.Add(new BulletStatusC());
        s.Add(new SpawnPetC { petPrefab = pet });
        w.Step(Dt);
        w.Step(Dt);
        Assert.False(s.IsAlive);
        // Searches for the name a copy would have; the template, plain Foal, still exists.
        Assert.Null(w.Find("Foal(Clone)"));
    }
}
