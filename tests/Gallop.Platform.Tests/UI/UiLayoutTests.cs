/*
 * Checks how UI rectangles are computed and how they reach the window. UiRect.Compute places an
 * element in its parent by anchors, pivot, position and size, in a reference screen of 1280 × 720
 * with y pointing down. UiSystem then scales that screen evenly to fit the window and centres it,
 * leaving bars where the shapes differ. The tests take the formula alone, nested elements in a
 * world, the window mapping, and finally both together.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta; the corner is anchor minimum + span × pivot +
    /// position − size × pivot. Bottom-right corner: x = 1280 − 20 − 100 = 1160 and y = 720 − 10 −
    /// 40 = 670. In the last case the anchors span 250 to 750 across, so the width is 500 + 10 =
    /// 510 and x is 250 + 5 = 255.
    /// </summary>
    public static TheoryData<string, RectF, Vector4, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, parent, anchors (minX, minY, maxX, maxY), pivot, anchored position, size delta, expected
        { "centred", UiSystem.ReferenceRect, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(590, 335, 100, 50) },
        { "top-left corner", UiSystem.ReferenceRect, new(0, 0, 0, 0), new(0, 0), new(20, 30), new(200, 60), new(20, 30, 200, 60) },
        { "bottom-right corner, y down", UiSystem.ReferenceRect, new(1, 1, 1, 1), new(1, 1), new(-20, -10), new(100, 40), new(1160, 670, 100, 40) },
        { "stretched with margins", UiSystem.ReferenceRect, new(0, 0, 1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new(20, 10, 1240, 700) },
        { "top band", UiSystem.ReferenceRect, new(0, 0, 1, 0), new(0.5f, 0), new(0, 10), new(0, 80), new(0, 10, 1280, 80) },
        { "pivot on the right edge", UiSystem.ReferenceRect, new(0.5f, 0.5f, 0.5f, 0.5f), new(1, 0.5f), Vector2.Zero, new(100, 100), new(540, 310, 100, 100) },
        { "inside an offset parent", new RectF(100, 200, 400, 300), new(0.5f, 1, 0.5f, 1), new(0.5f, 1), new(0, -10), new(50, 20), new(275, 470, 50, 20) },
        { "anchors spanning part of the parent", new RectF(0, 0, 1000, 500), new(0.25f, 0.2f, 0.75f, 0.6f), new(0, 0), new(5, 5), new(10, 0), new(255, 105, 510, 200) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangle_follows_anchors_pivot_position_and_size(string name, RectF parent, Vector4 anchors, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        // The four anchor numbers are split into the minimum corner (X, Y) and the maximum corner
        // (Z, W).
        var r = UiRect.Compute(parent, new(anchors.X, anchors.Y), new(anchors.Z, anchors.W), pivot, pos, size);
        AssertRect(expected, r, name);
    }

    [Fact]
    public void Nested_elements_lay_out_in_their_parents_and_look_through_plain_objects()
    {
        var world = new World();
        UiRect child = null!, scaled = null!;
        world.Build(() =>
        {
            var panel = Ui.Element(world, null, "Panel", UiLayout.At(UiAnchor.TopLeft, 100, 50, 400, 200));
            var plain = world.CreateObject("Group", panel); // no rectangle: its children use the panel's
            // Margins are left, top, right and bottom. In the panel at (100, 50), sized 400 × 200,
            // this gives x 110, y 70, width 400 − 40 = 360 and height 200 − 60 = 140.
            child = Ui.Element(world, plain, "Child", UiLayout.Fill(10, 20, 30, 40)).GetComponent<UiRect>()!;
            // Unscaled it would be (400, 200, 100, 50) with its corner at (500, 250). At half size
            // it is 50 × 25 and ends at the same corner, so it starts at (450, 225).
            scaled = Ui.Element(world, panel, "Scaled", UiLayout.At(UiAnchor.BottomRight, 0, 0, 100, 50)).GetComponent<UiRect>()!;
            scaled.scale = 0.5f;
        });
        world.Step(1 / 60f);

        AssertRect(new RectF(110, 70, 360, 140), child.ReferenceRect, "child");
        // Scaled about its pivot (bottom-right corner), so that corner stays put.
        AssertRect(new RectF(450, 225, 50, 25), scaled.ReferenceRect, "scaled");
        var nodes = world.GetSystem<UiSystem>().Collect();
        // Panel, Child and Scaled; the plain group has no rectangle and adds no node. The child's
        // place at index 1 shows that a parent comes before its children.
        Assert.Equal(3, nodes.Length);
        AssertRect(new RectF(110, 70, 360, 140), nodes[1].Area, "node area");
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the room left over is halved.
    /// For 1024 × 768 that is 0.8; the picture is 576 high, which leaves 192, so 96 above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(1024, 768, 0.8f, 0f, 96f)]   // taller: bars above and below
    [InlineData(2560, 1080, 1.5f, 320f, 0f)] // wider: bars left and right
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void Reference_screen_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var world = new World();
        var ui = world.GetSystem<UiSystem>();
        ui.SetWindowSize(w, h);

        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(ox, ui.Offset.X, 3);
        Assert.Equal(oy, ui.Offset.Y, 3);
        // The immediate GUI gets the real window size, not the reference size.
        Assert.Equal(new Vector2(w, h), world.Gui.ScreenSize);
        // The reference screen's far corner must end one bar short of the window's, which shows
        // that both bars are equally wide.
        var far = ui.ReferenceToWindow(new Vector2(1280, 720));
        Assert.Equal(w - ox, far.X, 2);
        Assert.Equal(h - oy, far.Y, 2);
        // Mapping there and back must return the same point, so the two conversions are inverses.
        var back = ui.WindowToReference(ui.ReferenceToWindow(new Vector2(333, 222)));
        Assert.Equal(333f, back.X, 3);
        Assert.Equal(222f, back.Y, 3);
    }

    [Fact]
    public void Window_rectangle_of_an_element_is_its_reference_rectangle_mapped()
    {
        var world = new World();
        UiRect r = null!;
        world.Build(() => r = Ui.Element(world, null, "E", UiLayout.At(UiAnchor.TopRight, -10, 10, 100, 40)).GetComponent<UiRect>()!);
        var ui = world.GetSystem<UiSystem>();
        ui.SetWindowSize(2560, 1080);

        // In reference units x is 1280 − 10 − 100 = 1170 and y is 10. The scale of 1.5 and the
        // left bar of 320 give 2075 and 15. No frame was stepped, so WindowRect has to be right
        // without one.
        AssertRect(new RectF(320 + 1170 * 1.5f, 15, 150, 60), ui.WindowRect(r), "window");
    }

    private static void AssertRect(RectF expected, RectF actual, string what)
    {
        // Allows for float rounding of up to a thousandth; a NaN fails, as comparisons with it are
        // false.
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"{what}: expected {expected}, got {actual}");

        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;
    }
}
