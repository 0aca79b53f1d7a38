using Gallop.Game.Frontend;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class StorePageTests
{
    private sealed class RecordingBackend : IAddressOpenerBackend
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    [Theory]
    [InlineData(MenuRig.Main + "/Corner/Rate", true)]
    [InlineData(MenuRig.Main + "/Corner/More", false)]
    public void Rate_and_more_open_their_configured_pages(string button, bool gamePage)
    {
        var rig = new MenuRig();
        var backend = new RecordingBackend();
        rig.World.GetSystem<AddressOpener>().Backend = backend;
        rig.Press(button);
        var uri = Assert.Single(backend.Opened);
        Assert.Equal(new Uri(gamePage ? StorePages.Default.GamePage : StorePages.Default.MakerPage), uri);
    }

    [Theory]
    [InlineData("http://gallop.example/store")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("gallop.example/store; rm -rf ~")]
    [InlineData("")]
    public void A_configured_page_that_is_not_https_is_refused_with_an_error(string address)
    {
        var rig = new MenuRig(beforeLoad: w => w.GetSystem<GameSession>().StorePages = new StorePages { MakerPage = address });
        var backend = new RecordingBackend();
        rig.World.GetSystem<AddressOpener>().Backend = backend;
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
        world.Scenes.LoadNow(Scenes.MainMenuScene.Name);
        world.Step(MenuRig.Frame);
        Assert.NotNull(pictures.Get(Scenes.Menu.MenuPictures.Pencil)); // the menu registers its own pictures in the world's library
        world.FindFirst<MainMenu>(includeInactive: true)!.rateUrl();
        Assert.Equal(new Uri("https://example.org/our-game"), Assert.Single(backend.Opened));
    }
}
