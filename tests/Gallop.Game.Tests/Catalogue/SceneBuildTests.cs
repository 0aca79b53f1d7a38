/*
 * Builds scenes from the game's catalogue and checks that they start without logged errors, and
 * that a button bound to an unknown operation stops a build. EveryScene supplies the scene and
 * level pairs for the first check. The other two tests add the BuildMisspelt scene to a catalogue
 * of their own and load it in two ways: LoadNow throws to its caller, while Load does its work in
 * the next step and reports through the log.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Scenes;
using Gallop.Game.Scenes.Race;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Catalogue;

public class SceneBuildTests
{
    public static TheoryData<string, int> EveryScene()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in GallopGame.CreateCatalog().Names)
        {
            // The race scene is listed once per mission, since the stored level decides what it
            // builds; other scenes get level 1.
            if (name == RaceScene.Name)
                for (int level = 1; level <= RaceScene.Content.Missions.Count; level++) data.Add(name, level);
            else data.Add(name, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Every_scene_of_the_catalogue_builds_and_starts_with_no_error(string scene, int level)
    {
        var log = new Log(null, echoToConsole: false);
        var world = new World(new WorldOptions { Catalog = GallopGame.CreateCatalog(), Log = log, Seed = 1 });
        // Has to be set before LoadNow, because the race scene is built for the level stored here.
        world.Settings.SetInt(Gallop.Game.Progress.PrefKeys.CurrentLevel, level);
        Assert.True(world.Scenes.LoadNow(scene));
        // Ten frames also bring out errors that appear only once the components start and update.
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);

        Assert.Equal(scene, world.Scenes.ActiveName);
        Assert.True(log.ErrorCount == 0, string.Join("\n", log.Recent()));
    }

    /// <summary>
    /// The first binding is valid and the second is not, so the error must name the Play button and
    /// not merely the first one on the canvas.
    /// </summary>
    private static void BuildMisspelt(World w)
    {
        var menu = w.CreateObject("MainMenu").AddComponent<MainMenu>();
        var canvas = Ui.Canvas(w, "Canvas");
        Ui.Button(w, canvas, "Levels", UiLayout.Centered(200, 80), "LEVELS").Bind(menu, "GoToLevelSelection");
        Ui.Button(w, canvas, "Play", UiLayout.Centered(200, 80), "PLAY").Bind(menu, "ply");
    }

    [Fact]
    public void A_misspelt_binding_fails_the_build_naming_scene_button_and_operation()
    {
        var catalog = GallopGame.CreateCatalog();
        catalog.Add("Misspelt", BuildMisspelt);
        var world = new World(new WorldOptions { Catalog = catalog });

        var e = Assert.Throws<SceneBuildException>(() => world.Scenes.LoadNow("Misspelt"));
        Assert.Equal("Misspelt", e.Scene);
        Assert.Contains("Scene \"Misspelt\", button 'Canvas/Play': cannot bind 'ply': MainMenu has no operation 'ply'", e.Message);
        // The failure must be logged exactly once, even though it is also thrown.
        Assert.Single(world.Log.Recent(), l => l.Contains("cannot bind 'ply'"));
    }

    [Fact]
    public void A_scene_that_fails_on_a_binding_leaves_the_player_in_the_scene_they_were_in()
    {
        var catalog = GallopGame.CreateCatalog();
        catalog.Add("Misspelt", BuildMisspelt);
        var world = new World(new WorldOptions { Catalog = catalog });
        world.Scenes.LoadNow(EmptyScene.Name);

        world.Scenes.Load("Misspelt");
        world.Step(1 / 60f);

        Assert.Equal(EmptyScene.Name, world.Scenes.ActiveName);
        // The canvas was created before the bad binding, so finding none shows that the half-built
        // scene was removed.
        Assert.Null(world.Find("Canvas"));
        Assert.Contains(world.Log.Recent(), l => l.Contains("button 'Canvas/Play'"));
    }
}
