/*
 * Checks which web pages the game opens and what it does when none is configured. Menu builds a
 * rig with chosen page addresses and swaps in a RecordingBackend, so the tests read a list of
 * addresses and no browser starts. The middle tests check the configuration file, both the shipped
 * one and texts given inline. The last test skips the rig and creates the world from a GameConfig,
 * to show that the opener, pages and pictures given there are the ones used.
 */
using Gallop.Game.Frontend;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class StorePageTests
{
    /// <summary>
    /// Keeps the addresses in the order they were opened, so that a test can assert both which page
    /// was requested and how often.
    /// </summary>
    private sealed class RecordingBackend : IAddressOpenerBackend
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    private static (MenuRig Rig, RecordingBackend Backend) Menu(string game, string maker)
    {
        // The pages are set before the menu loads, so the menu already finds them while it is
        // being built. The backend is replaced afterwards, which is early enough because nothing
        // is opened until a button is pressed.
        var rig = new MenuRig(beforeLoad: w => w.GetSystem<GameSession>().StorePages = new StorePages { GamePage = game, MakerPage = maker });
        var backend = new RecordingBackend();
        rig.World.GetSystem<AddressOpener>().Backend = backend;
        return (rig, backend);
    }

    [Theory]
    [InlineData(MenuRig.Main + "/Corner/Rate", "https://store.example/gallop")]
    [InlineData(MenuRig.Main + "/Corner/More", "https://store.example/maker")]
    public void Rate_and_more_open_their_configured_pages(string button, string page)
    {
        var (rig, backend) = Menu("https://store.example/gallop", "https://store.example/maker");
        rig.Press(button);
        // Assert.Single fails on no address as well as on two, so a page opened twice would be
        // caught.
        Assert.Equal(new Uri(page), Assert.Single(backend.Opened));
        Assert.False(rig.Visible(MenuRig.Modal + "/NoStorePnl"));
    }

    [Theory]
    [InlineData(MenuRig.Main + "/Corner/Rate")]
    [InlineData(MenuRig.Main + "/Corner/More")]
    public void Without_a_configured_page_a_small_panel_shows_and_nothing_is_opened(string button)
    {
        var (rig, backend) = Menu("", "");
        rig.Press(button);
        Assert.Empty(backend.Opened);
        Assert.True(rig.Visible(MenuRig.Modal + "/NoStorePnl"));
        // A missing page is a normal state of the game, so it must not be logged as an error.
        Assert.Equal(0, rig.World.Log.ErrorCount);
        rig.Press(MenuRig.Modal + "/NoStorePnl/Box/Ok");
        Assert.False(rig.Visible(MenuRig.Modal + "/NoStorePnl"));
    }

    [Fact]
    public void Without_a_game_page_no_rating_is_asked_for_and_back_goes_straight_to_the_exit_panel()
    {
        var (rig, _) = Menu("", "");
        rig.Settings.SetInt("currentQuest", 4);
        // Six seconds give a delayed rating prompt time to appear, so its absence afterwards means
        // something.
        rig.Seconds(6f);
        Assert.False(rig.Visible(MenuRig.Modal + "/RateUs2"));
        rig.Menu.ExitWindow();
        rig.Step();
        Assert.False(rig.Visible(MenuRig.Modal + "/Rate"));
        Assert.True(rig.Visible(MenuRig.Modal + "/Exit"));
    }

    [Fact]
    public void The_shipped_configuration_makes_up_no_address()
    {
        // Reads from the content folder beside the test binaries, so the configuration has to be
        // copied there by the build.
        var pages = StorePages.LoadOrNone(Path.Combine(AppContext.BaseDirectory, "content", StorePages.FileName), out var problem);
        Assert.Null(problem);
        Assert.Equal("", pages.GamePage);
        Assert.Equal("", pages.MakerPage);
        Assert.Equal("", StorePages.Default.GamePage);
    }

    /// <summary>
    /// The rows are a good file, a value of the wrong type, a root that is not an object, and
    /// broken syntax. The last three give empty addresses and a problem text instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"game\": \"https://a.example/g\", \"maker\": \"https://a.example/m\"}", "https://a.example/g", "https://a.example/m", false)]
    [InlineData("{\"game\": 12}", "", "", true)]
    [InlineData("[1, 2]", "", "", true)]
    [InlineData("{ not json", "", "", true)]
    public void The_configuration_file_is_read_or_said_to_be_wrong(string json, string game, string maker, bool wrong)
    {
        var pages = StorePages.Parse(json, "storepages.json", out var problem);
        Assert.Equal(game, pages.GamePage);
        Assert.Equal(maker, pages.MakerPage);
        Assert.Equal(wrong, problem != null);
        if (wrong) Assert.StartsWith("storepages.json", problem);
    }

    /// <summary>
    /// Three rows use another scheme and one has no scheme at all. Each is accepted as
    /// configuration and refused at the moment of opening, so the button still works but the
    /// backend receives nothing.
    /// </summary>
    [Theory]
    [InlineData("http://gallop.example/store")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("gallop.example/store; rm -rf ~")]
    public void A_configured_page_that_is_not_https_is_refused_with_an_error(string address)
    {
        var (rig, backend) = Menu("", address);
        rig.Press(MenuRig.Main + "/Corner/More");
        Assert.Empty(backend.Opened);
        Assert.True(rig.World.Log.Contains("only https addresses are opened"));
        Assert.True(rig.Visible(MenuRig.Main));
    }

    [Fact]
    public void The_game_config_gives_the_world_its_opener_pages_and_pictures()
    {
        var backend = new RecordingBackend();
        var pictures = new PictureLibrary();
        var world = GallopGame.CreateWorld(new GameConfig
        {
            EchoLog = false,
            AddressOpener = backend,
            StorePages = new StorePages { GamePage = "https://example.org/our-game" },
            Pictures = pictures,
        });
        Assert.Same(pictures, world.Pictures);
        // The scene must be loaded and stepped once before the lookups below: the menu object
        // exists only after loading, and its pictures are checked after a frame.
        world.Scenes.LoadNow(Scenes.MainMenuScene.Name);
        world.Step(MenuRig.Frame);
        Assert.NotNull(pictures.Get(Scenes.Menu.MenuPictures.Pencil)); // the menu registers its own pictures in the world's library
        world.FindFirst<MainMenu>(includeInactive: true)!.rateUrl();
        Assert.Equal(new Uri("https://example.org/our-game"), Assert.Single(backend.Opened));
    }
}
