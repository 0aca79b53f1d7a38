/*
 * Starts the full game at its first scene, moves on to the level map and leaves it by the button
 * or by Escape, expecting the main menu both times.
 */
using Gallop.Platform;

namespace Gallop.Game.Tests.Frontend;

/// <summary>The level map's back button works when the map is reached from the menu, whose keeper is the one kept.</summary>
public class LevelMapBackTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_from_the_level_map_opens_the_main_menu(bool escape)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false });
        var script = new ScriptedInputBackend();
        world.GetSystem<InputFacade>().Backend = script;
        world.Scenes.LoadNow(GallopGame.FirstScene);
        world.Step(Frame);
        // Load only requests the change, unlike LoadNow, so a few frames are stepped before the
        // active scene is checked.
        world.Scenes.Load("LevelSelection");
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.Equal("LevelSelection", world.Scenes.ActiveName);

        // The key press is stamped with the script's current frame.
        if (escape) script.Press(Key.Escape, script.Frame);
        else Assert.True(world.Find("Canvas")!.FindChild("Back")!.GetComponent<UiButton>()!.Press());
        for (int i = 0; i < 3; i++) world.Step(Frame);
        Assert.Equal("MainMenu", world.Scenes.ActiveName);
    }
}
