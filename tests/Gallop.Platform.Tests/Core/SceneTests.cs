/*
 * Checks when a World changes scenes and what outlives the change. A Load request waits for the
 * end of the next Step, while LoadNow takes effect before it returns, so the tests use LoadNow to
 * set the stage and Load for the change under test. The catalog builders create one named object
 * apiece, so finding "fromA" or "menu" tells which scene is up. The second class covers a builder
 * that throws, first through Load and then through LoadNow.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Score : Component
    {
        public int Value;
    }

    private static World MakeWorld()
    {
        var catalog = new SceneCatalog()
            .Add("A", w => w.CreateObject("fromA"))
            .Add("B", w => w.CreateObject("fromB"))
            .Add("C", w => w.CreateObject("fromC"));
        return new World(new WorldOptions { Catalog = catalog });
    }

    [Fact]
    public void Two_load_requests_in_one_frame_leave_the_later_scene()
    {
        var w = MakeWorld();
        // Loaded before the handler is attached, so the list records only the change made by the
        // step.
        w.Scenes.LoadNow("A");
        var changes = new List<string>();
        w.Scenes.ActiveSceneChanged += (from, to) => changes.Add($"{from}->{to}");
        w.Scenes.Load("B");
        w.Scenes.Load("C");
        Assert.NotNull(w.Find("fromA")); // served at the end of the frame
        w.Step(1 / 60f);
        Assert.Equal("C", w.Scenes.ActiveName);
        Assert.Null(w.Find("fromA"));
        Assert.Null(w.Find("fromB"));
        Assert.NotNull(w.Find("fromC"));
        // One change, not A->B and then B->C: the second request replaced the first, and B was not
        // entered at all.
        Assert.Equal(new[] { "A->C" }, changes);
    }

    [Fact]
    public void Survivors_keep_their_state_across_a_load_and_others_are_destroyed()
    {
        var w = MakeWorld();
        w.Scenes.LoadNow("A");
        var keeper = w.CreateObject("keeper");
        var child = w.CreateObject("child", keeper);
        var score = keeper.AddComponent<Score>();
        score.Value = 3;
        w.KeepAcrossScenes(child); // marks its whole root
        var temp = w.CreateObject("temp");
        w.Scenes.Load("B");
        w.Step(1 / 60f);
        Assert.True(keeper.IsAlive);
        Assert.Equal(3, keeper.GetComponent<Score>()!.Value);
        Assert.Same(child, w.Find("child"));
        // temp is its own root and was not marked, so it goes with scene A.
        Assert.False(temp.IsAlive);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_keeps_running()
    {
        var w = MakeWorld();
        w.Scenes.LoadNow("A");
        // The refused name leaves no request behind, so the step after it has nothing to load.
        Assert.False(w.Scenes.Load("Nowhere"));
        w.Step(1 / 60f);
        Assert.Equal("A", w.Scenes.ActiveName);
        Assert.NotNull(w.Find("fromA"));
        Assert.True(w.Log.Contains("Unknown scene \"Nowhere\""));
    }

    [Fact]
    public void Reload_rebuilds_the_active_scene()
    {
        var w = MakeWorld();
        w.Scenes.LoadNow("A");
        // Held so that the old object can be told from the rebuilt one, which has the same name.
        var first = w.Find("fromA");
        w.Scenes.Reload();
        w.Step(1 / 60f);
        Assert.False(first!.IsAlive);
        Assert.NotNull(w.Find("fromA"));
        // One for LoadNow and one for the reload.
        Assert.Equal(2, w.Scenes.LoadCount);
    }
}

public class SceneBuildFailureTests
{
    [Fact]
    public void A_scene_that_fails_to_build_during_play_is_reported_and_the_previous_scene_comes_back()
    {
        var catalog = new SceneCatalog()
            .Add("Menu", w => w.CreateObject("menu"))
            .Add("Broken", _ => throw new InvalidDataException("missions.json: mission 7: field 'Laps'"));
        var w = new World(new WorldOptions { Catalog = catalog });
        w.Scenes.LoadNow("Menu");
        w.Scenes.Load("Broken");
        w.Step(1 / 60f); // must not throw out of the frame
        Assert.Equal("Menu", w.Scenes.ActiveName);
        Assert.NotNull(w.Find("menu"));
        Assert.True(w.Log.Contains("mission 7: field 'Laps'"));
        // The same failure that Load only logs is thrown to the caller of LoadNow, as a
        // SceneBuildException and not as the builder's own InvalidDataException.
        Assert.Throws<SceneBuildException>(() => w.Scenes.LoadNow("Broken"));
    }
}
