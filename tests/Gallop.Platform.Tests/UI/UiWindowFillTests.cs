using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

/// <summary>A window of another shape than 16:9 letterboxes the reference screen; a backdrop or dim still fills it.</summary>
public class UiWindowFillTests
{
    [Theory]
    [InlineData(1600, 720)] // bars left and right
    [InlineData(1280, 900)] // bars above and below
    [InlineData(1280, 720)]
    public void A_window_filling_element_covers_the_whole_window_and_blocks_presses_in_the_bars(int width, int height)
    {
        var world = new World();
        UiButton behind = null!;
        SceneObject dim = null!, box = null!;
        world.Build(() =>
        {
            var canvas = Ui.Canvas(world, "Canvas");
            behind = Ui.Button(world, canvas, "Behind", UiLayout.Fill(), "");
            var top = Ui.Canvas(world, "Top", sortOrder: 5);
            var panel = Ui.Element(world, top, "Panel", UiLayout.Centered(400, 300));
            dim = Ui.Image(world, panel, "Dim", UiLayout.Fill(), "white").Object;
            dim.GetComponent<UiRect>()!.fillWindow = true;
            box = Ui.Element(world, panel, "Box", UiLayout.Fill());
        });
        var ui = world.GetSystem<UiSystem>();
        ui.followInputFacade = false;
        ui.SetWindowSize(width, height);
        world.Step(1 / 60f);
        ui.Collect();

        var window = ui.ReferenceToWindow(dim.GetComponent<UiRect>()!.ReferenceRect);
        Assert.Equal(0f, window.X, 2);
        Assert.Equal(0f, window.Y, 2);
        Assert.Equal(width, window.Width, 1);
        Assert.Equal(height, window.Height, 1);
        // Its siblings keep the panel's place.
        Assert.Equal(400f, box.GetComponent<UiRect>()!.ReferenceRect.Width, 2);

        // A press in the bar (or anywhere) lands on the dim, not on what is under it.
        var corner = ui.WindowToReference(new System.Numerics.Vector2(2, 2));
        Assert.Null(ui.HitTest(corner, out bool over));
        Assert.True(over);
    }
}
