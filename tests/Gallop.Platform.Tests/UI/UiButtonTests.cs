/*
 * Tests what a UiButton runs when pressed and which bindings it accepts. Bindings name a method on
 * a target component and are checked when bound; listeners are plain delegates that run after
 * them. Most tests start from Make, whose button already has two bindings, then call Press
 * directly without any input and compare the menu's Seen list, which records the calls in order.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class UiButtonTests
{
    /// <summary>
    /// Target for the bindings: its methods note their own name in Seen. Hidden is private on
    /// purpose, as binding by name must reach it too, and the methods with parameters serve the
    /// argument checks.
    /// </summary>
    private sealed class Menu : Component
    {
        public readonly List<string> Seen = new();
        public void StartGame() => Seen.Add("StartGame");
        private void Hidden() => Seen.Add("Hidden");
        public void Pick(int i) => Seen.Add("Pick " + i);
        public void Pair(int a, int b) => Seen.Add($"Pair {a} {b}");
        /// <summary>
        /// Compares the thread's current world with the one this component belongs to, at the
        /// moment of the call.
        /// </summary>
        public void WhichWorld() => Seen.Add(ReferenceEquals(World.Current, World) ? "own world" : "another world");
    }

    /// <summary>
    /// Builds a world with one button bound to StartGame and then Hidden, so a press in these tests
    /// begins with those two entries. The locals start as null and are filled by the Build
    /// callback, which runs before Build returns.
    /// </summary>
    private static (World, Menu, UiButton) Make()
    {
        var world = new World();
        Menu menu = null!;
        UiButton button = null!;
        world.Build(() =>
        {
            menu = world.CreateObject("Menu").AddComponent<Menu>();
            button = Ui.Button(world, null, "Play", UiLayout.Centered(200, 80), "PLAY").Bind(menu, "StartGame").Bind(menu, "Hidden");
        });
        world.Step(1 / 60f);
        return (world, menu, button);
    }

    [Fact]
    public void Press_runs_bindings_in_order_then_listeners_and_clearing_listeners_keeps_bindings()
    {
        var (_, menu, button) = Make();
        button.OnClick(() => menu.Seen.Add("listener 1")).OnClick(() => menu.Seen.Add("listener 2"));

        Assert.True(button.Press());
        Assert.Equal(["StartGame", "Hidden", "listener 1", "listener 2"], menu.Seen);

        menu.Seen.Clear();
        // Drops the delegates only; the two bindings run again on the next press.
        button.RemoveAllListeners();
        button.Press();
        Assert.Equal(["StartGame", "Hidden"], menu.Seen);
    }

    [Fact]
    public void Press_does_nothing_when_the_button_cannot_be_clicked()
    {
        var (_, menu, button) = Make();
        button.interactable = false;
        Assert.False(button.Press());
        // Switched back on first, so that the second refusal comes from the inactive object alone.
        button.interactable = true;
        button.Object.SetActive(false);
        Assert.False(button.Press());
        Assert.Empty(menu.Seen);
    }

    /// <summary>
    /// A null argument stands for binding without one. The "startGame" row shows that names are
    /// case-sensitive, and the last column is a part of the expected message.
    /// </summary>
    [Theory]
    [InlineData("NoSuchThing", null, "Menu has no operation 'NoSuchThing'")]
    [InlineData("startGame", null, "Menu has no operation 'startGame'")]
    [InlineData("Pick", null, "Menu.Pick takes arguments (Int32)")]
    [InlineData("Pair", null, "Menu.Pair takes arguments (Int32, Int32)")]
    [InlineData("Pick", "two", "Menu.Pick takes Int32, not the String it is bound with")]
    [InlineData("StartGame", 1, "Menu.StartGame does not take exactly one argument")]
    [InlineData("Pair", 1, "Menu.Pair does not take exactly one argument")]
    public void A_binding_its_target_cannot_run_fails_when_bound_naming_scene_button_and_operation(string operation, object? argument, string why)
    {
        var (world, menu, button) = Make();
        var e = Assert.Throws<BindingException>(() =>
        {
            if (argument == null) button.Bind(menu, operation);
            else button.Bind(menu, operation, argument);
        });
        Assert.Contains("button 'Play'", e.Message);
        Assert.Contains($"cannot bind '{operation}'", e.Message);
        Assert.Contains(why, e.Message);
        // The two are those made by Make, so a rejected binding leaves no trace.
        Assert.Equal(2, button.BindingCount); // nothing half-bound: the good ones still run alone
        button.Press();
        Assert.Equal(["StartGame", "Hidden"], menu.Seen);
    }

    [Fact]
    public void A_press_runs_in_the_buttons_world_even_after_another_world_was_made()
    {
        var (_, menu, button) = Make();
        button.Bind(menu, "WhichWorld");
        // Creating a world makes it current, so Press has to switch to the button's own world
        // before it runs the handler.
        _ = new World(); // now the current world of this thread
        button.Press();
        Assert.Equal(["StartGame", "Hidden", "own world"], menu.Seen);
    }

    [Fact]
    public void A_bound_argument_is_passed_on_every_click()
    {
        var (_, menu, button) = Make();
        // The 3 is kept with the binding and passed again on each press.
        button.Bind(menu, "Pick", 3);
        button.Press();
        button.Press();
        Assert.Equal(["StartGame", "Hidden", "Pick 3", "StartGame", "Hidden", "Pick 3"], menu.Seen);
    }

    [Fact]
    public void A_listener_that_clears_listeners_stops_the_rest_of_this_click()
    {
        var (_, menu, button) = Make();
        // On the first click this listener empties the list and adds a new one. Neither "second"
        // nor "added" runs in that click; the next click runs "added" alone.
        button.OnClick(() => { menu.Seen.Add("first"); button.RemoveAllListeners(); button.OnClick(() => menu.Seen.Add("added")); })
              .OnClick(() => menu.Seen.Add("second"));

        button.Press();
        button.Press();

        Assert.Equal(["StartGame", "Hidden", "first", "StartGame", "Hidden", "added"], menu.Seen);
    }

    [Fact]
    public void A_copied_template_binds_to_its_own_components_and_drops_listeners()
    {
        var world = new World();
        SceneObject template = null!;
        world.Build(() =>
        {
            template = Ui.Element(world, null, "Icon", UiLayout.Centered(100, 100));
            // The target sits on the same object as the button, so the copy's binding has to be
            // redirected to the copy's own Menu.
            var menu = template.AddComponent<Menu>();
            template.AddComponent<UiImage>();
            template.AddComponent<UiButton>().Bind(menu, "StartGame").OnClick(() => { });
        });
        var copy = world.Instantiate(template);
        world.Step(1 / 60f);

        var button = copy.GetComponent<UiButton>()!;
        Assert.Equal(0, button.ListenerCount);
        button.Press();
        Assert.Equal(["StartGame"], copy.GetComponent<Menu>()!.Seen);
        // Stays empty only if the binding was redirected and the copy has its own Seen list.
        Assert.Empty(template.GetComponent<Menu>()!.Seen);
    }

    [Fact]
    public void Destroyed_target_is_skipped()
    {
        var (world, menu, button) = Make();
        world.Destroy(menu.Object);
        world.Step(1 / 60f);
        // True because the button itself could be clicked, even though both bindings were skipped
        // with their target gone.
        Assert.True(button.Press());
        Assert.Empty(menu.Seen);
    }
}
