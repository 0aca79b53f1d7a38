using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class UiButtonTests
{
    private sealed class Menu : Component
    {
        public List<string> Seen = new(); // not readonly: a copy gets its own list
        public void StartGame() => Seen.Add("StartGame");
        private void Hidden() => Seen.Add("Hidden");
    }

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
        button.interactable = true;
        button.Object.SetActive(false);
        Assert.False(button.Press());
        Assert.Empty(menu.Seen);
    }

    [Fact]
    public void Unknown_operation_is_reported_once_and_the_rest_still_run()
    {
        var (world, menu, button) = Make();
        button.Bind(menu, "NoSuchThing").OnClick(() => menu.Seen.Add("listener"));

        button.Press();
        button.Press();

        Assert.Equal(["StartGame", "Hidden", "listener", "StartGame", "Hidden", "listener"], menu.Seen);
        Assert.Single(world.Log.Recent(), l => l.Contains("NoSuchThing"));
    }

    [Fact]
    public void A_listener_that_clears_listeners_stops_the_rest_of_this_click()
    {
        var (_, menu, button) = Make();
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
        Assert.Empty(template.GetComponent<Menu>()!.Seen);
    }

    [Fact]
    public void Destroyed_target_is_skipped()
    {
        var (world, menu, button) = Make();
        world.Destroy(menu.Object);
        world.Step(1 / 60f);
        Assert.True(button.Press());
        Assert.Empty(menu.Seen);
    }
}
