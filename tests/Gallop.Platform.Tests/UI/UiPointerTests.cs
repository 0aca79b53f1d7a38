/*
 * Checks how UiSystem turns raw pointer samples into button clicks, hover states and draw order.
 * Most tests build a Fixture, send it positions with a held flag through ProcessPointer, then
 * compare the names its listeners added to Clicks, so order and repeats count as well as which
 * button fired. Clicks builds up over a whole test, and a late assertion therefore also covers the
 * earlier clicks that should have added nothing. The draw order test needs no pointer and reads
 * Collect on a world of its own.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class UiPointerTests
{
    // Two overlapping buttons: Back (drawn first) at x 100..300, Front (drawn later, on top) at x 200..400.
    private sealed class Fixture
    {
        public readonly World World = new();
        public UiButton Back = null!, Front = null!;
        public readonly List<string> Clicks = new();
        public UiSystem Ui => World.GetSystem<UiSystem>();

        public Fixture()
        {
            World.Build(() =>
            {
                var canvas = Gallop.Platform.Ui.Canvas(World, "Canvas");
                Back = Gallop.Platform.Ui.Button(World, canvas, "Back", UiLayout.At(UiAnchor.TopLeft, 100, 100, 200, 100), "Back");
                Front = Gallop.Platform.Ui.Button(World, canvas, "Front", UiLayout.At(UiAnchor.TopLeft, 200, 100, 200, 100), "Front");
            });
            Back.AddListener(() => Clicks.Add("Back"));
            Front.AddListener(() => Clicks.Add("Front"));
            // From here the tests supply the pointer themselves through ProcessPointer.
            Ui.followInputFacade = false;
            World.Step(1 / 60f);
        }

        /// <summary>
        /// The flag is the held state, so true then false makes one press and release with a world
        /// step between. No step follows the release: callers read Clicks straight away, which
        /// requires listeners to run inside the second ProcessPointer call.
        /// </summary>
        public void Click(Vector2 press, Vector2 release)
        {
            Ui.ProcessPointer(press, true);
            World.Step(1 / 60f);
            Ui.ProcessPointer(release, false);
        }
    }

    /// <summary>
    /// Both buttons span y 100..200, so y 150 is inside each and x alone decides: 250 lies in both
    /// ranges, 150 only in Back's, 350 only in Front's.
    /// </summary>
    private static readonly Vector2 Overlap = new(250, 150), BackOnly = new(150, 150), FrontOnly = new(350, 150), Nowhere = new(900, 600);

    [Fact]
    public void Press_and_release_over_the_overlap_clicks_only_the_topmost_button()
    {
        var f = new Fixture();
        f.Click(Overlap, Overlap);
        Assert.Equal(["Front"], f.Clicks);
    }

    [Fact]
    public void Click_needs_release_over_the_button_that_was_pressed()
    {
        var f = new Fixture();
        f.Click(FrontOnly, Nowhere);
        f.Click(BackOnly, FrontOnly);
        Assert.Empty(f.Clicks);

        // Dragging off and back on before releasing still clicks.
        f.Ui.ProcessPointer(BackOnly, true);
        // Held is still true, so this is a drag and not a new press; Back must stay the pressed
        // button while the pointer is away.
        f.Ui.ProcessPointer(Nowhere, true);
        f.Ui.ProcessPointer(BackOnly, false);
        Assert.Equal(["Back"], f.Clicks);
    }

    [Fact]
    public void Buttons_that_cannot_be_clicked_are_looked_through()
    {
        var f = new Fixture();
        f.Front.interactable = false;
        f.Click(Overlap, Overlap);
        f.Click(FrontOnly, FrontOnly);
        f.Front.interactable = true;
        f.Front.Object.SetActive(false);
        f.Click(Overlap, Overlap);
        f.Front.Object.SetActive(true);
        f.Front.Enabled = false;
        f.Click(FrontOnly, FrontOnly);
        // The two overlap clicks fall through to Back; the two at FrontOnly have nothing beneath
        // and add no entry.
        Assert.Equal(["Back", "Back"], f.Clicks);
    }

    [Fact]
    public void Button_switched_off_between_press_and_release_is_not_clicked()
    {
        var f = new Fixture();
        f.Ui.ProcessPointer(FrontOnly, true);
        f.Front.interactable = false;
        f.Ui.ProcessPointer(FrontOnly, false);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void A_panel_drawn_over_buttons_blocks_them_and_a_higher_sort_order_draws_on_top()
    {
        var f = new Fixture();
        SceneObject modal = null!;
        UiButton ok = null!;
        f.World.Build(() =>
        {
            // Created after the HUD but sorted above it regardless of creation order.
            modal = Gallop.Platform.Ui.Canvas(f.World, "Modal", sortOrder: 5);
            Gallop.Platform.Ui.Panel(f.World, modal, "Shade", UiLayout.Fill(), "white", new Vector4(0, 0, 0, 0.5f));
            ok = Gallop.Platform.Ui.Button(f.World, modal, "Ok", UiLayout.At(UiAnchor.TopLeft, 320, 120, 60, 60), "OK");
        });
        ok.AddListener(() => f.Clicks.Add("Ok"));
        var hud = f.Back.Object.Parent!.GetComponent<UiRect>()!;

        // Shade has no listener, yet it must absorb this click before it reaches Back.
        f.Click(BackOnly, BackOnly);
        Assert.True(f.Ui.PointerOverUi);
        // Ok covers x 320..380 and y 120..180, so this point is inside both Ok and Front, and only
        // Ok may fire.
        f.Click(new(350, 150), new(350, 150));
        Assert.Equal(["Ok"], f.Clicks);

        hud.sortOrder = 10; // now the buttons draw above the shade
        f.Click(BackOnly, BackOnly);
        hud.sortOrder = 0;
        modal.SetActive(false);
        f.Click(FrontOnly, FrontOnly);
        Assert.Equal(["Ok", "Back", "Front"], f.Clicks);
    }

    [Fact]
    public void Draw_order_is_tree_order_with_roots_by_sort_order()
    {
        var world = new World();
        world.Build(() =>
        {
            var top = Ui.Canvas(world, "Top", sortOrder: 2);
            Ui.Element(world, top, "TopChild", UiLayout.Fill());
            var a = Ui.Canvas(world, "A");
            var a1 = Ui.Element(world, a, "A1", UiLayout.Fill());
            Ui.Element(world, a1, "A1x", UiLayout.Fill());
            Ui.Element(world, a, "A2", UiLayout.Fill());
            Ui.Element(world, a, "Hidden", UiLayout.Fill()).SetActive(false);
            Ui.Canvas(world, "B");
        });
        var names = new List<string>();
        foreach (var n in world.GetSystem<UiSystem>().Collect()) names.Add(n.Rect.Name);
        // Top is created first but sorts last with order 2, while A and B keep creation order.
        // Children follow their parent depth first, so A1x precedes A2, and the inactive Hidden is
        // left out.
        Assert.Equal(["A", "A1", "A1x", "A2", "B", "Top", "TopChild"], names);
    }

    [Fact]
    public void Button_state_follows_hover_and_press()
    {
        var f = new Fixture();
        f.Ui.ProcessPointer(FrontOnly, false);
        Assert.Equal(ButtonState.Highlighted, f.Front.State);
        f.Ui.ProcessPointer(FrontOnly, true);
        Assert.Equal(ButtonState.Pressed, f.Front.State);
        f.Ui.ProcessPointer(BackOnly, true);
        Assert.Equal(ButtonState.Normal, f.Front.State);
        Assert.Equal(ButtonState.Normal, f.Back.State); // not highlighted while another is held
        // State is read with no new pointer sample or step, so it must reflect interactable at
        // once.
        f.Front.interactable = false;
        Assert.Equal(ButtonState.Disabled, f.Front.State);
        Assert.NotEqual(f.Front.normalColor, f.Front.CurrentTint);
    }
}
