/*
 * Checks the life of a service reached through the static Ins: created on demand, found in a
 * scene, kept across scenes, or replaced after it is destroyed. NewWorld supplies a catalog of
 * three small scenes, and each test loads them in some order before it reads Ins. CountingService
 * counts its start calls per instance, and a world step is run before that count is read.
 */
using Gallop.Game.Services;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

/// <summary>A service that counts its started calls, so a duplicate that starts is caught.</summary>
public sealed class CountingService : Singleton<CountingService>
{
    public int started;
    protected override void OnServiceStarted() => started++;
}

public class SingletonTests
{
    /// <summary>Scenes: "Plain" (nothing), "WithService" (a service and a marker on the same object), "WithPersistent".</summary>
    private static World NewWorld()
    {
        var catalog = new SceneCatalog()
            .Add("Plain", w => w.CreateObject("Ground"))
            .Add("WithService", w =>
            {
                var o = w.CreateObject("SceneService");
                // The service shares its object with a UiRect, so removing a duplicate can be seen
                // to take the whole object and not just the service.
                o.Add(new CountingService());
                o.AddComponent<UiRect>();
            })
            .Add("WithPersistent", w => w.CreateObject("KeptService").Add(new CountingService { isPersisitent = true }));
        return new World(new WorldOptions { Catalog = catalog });
    }

    [Fact]
    public void Ins_makes_one_object_named_after_the_type_and_keeps_returning_it()
    {
        var world = NewWorld();
        world.Scenes.LoadNow("Plain");
        var first = CountingService.Ins;
        var second = CountingService.Ins;
        Assert.Same(first, second);
        Assert.Equal("CountingService", first.Object.Name);
        // Searching the world as well shows that the second read of Ins left no extra instance
        // behind.
        var all = new List<CountingService>();
        world.FindAll(all);
        Assert.Single(all);
        world.Step(1 / 60f);
        Assert.Equal(1, first.started);
    }

    [Fact]
    public void A_second_instance_in_a_later_scene_removes_its_whole_object_and_the_persistent_one_stays()
    {
        var world = NewWorld();
        world.Scenes.LoadNow("WithPersistent");
        var kept = CountingService.Ins;
        world.Scenes.LoadNow("WithService");
        // The step gives the world a frame to finish removing the duplicate before the search by
        // name.
        world.Step(1 / 60f);

        Assert.Same(kept, CountingService.Ins);
        Assert.True(kept.IsAlive);
        Assert.Null(world.Find("SceneService"));
        // Still 1, so the scene change didn't start the kept service a second time.
        Assert.Equal(1, kept.started);
        var all = new List<CountingService>();
        world.FindAll(all);
        Assert.Single(all);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_Ins_makes_a_new_one()
    {
        var world = NewWorld();
        world.Scenes.LoadNow("Plain");
        var first = CountingService.Ins;
        world.Destroy(first.Object);
        world.Step(1 / 60f);

        var next = CountingService.Ins;
        Assert.NotSame(first, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void A_scene_instance_goes_with_its_scene_and_the_next_scene_finds_its_own()
    {
        var world = NewWorld();
        world.Scenes.LoadNow("WithService");
        var first = CountingService.Ins;
        Assert.Equal("SceneService", first.Object.Name);

        // Loading the same scene again builds a new object of the same name, so the test compares
        // instances and not names alone.
        world.Scenes.LoadNow("WithService");
        var second = CountingService.Ins;
        Assert.False(first.IsAlive);
        Assert.NotSame(first, second);
        Assert.Equal("SceneService", second.Object.Name);

        // Made by Ins, an instance is not persistent: the next scene change removes it too.
        world.Scenes.LoadNow("Plain");
        var made = CountingService.Ins;
        world.Scenes.LoadNow("Plain");
        Assert.False(made.IsAlive);
    }

    [Fact]
    public void Each_world_has_its_own_instance_even_on_parallel_threads()
    {
        var found = new CountingService[2];
        Parallel.For(0, 2, i =>
        {
            var world = NewWorld();
            world.Scenes.LoadNow("Plain");
            found[i] = CountingService.Ins;
            // Ins takes no world argument, so it has to resolve to the world that this iteration
            // has just built, whatever the other one is doing.
            Assert.Same(world, found[i].World);
        });
        Assert.NotSame(found[0], found[1]);
    }
}
