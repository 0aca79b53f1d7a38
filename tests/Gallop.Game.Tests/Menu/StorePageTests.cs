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
        Assert.Equal(new Uri(gamePage ? StorePages.GamePage : StorePages.MakerPage), uri);
    }

    [Theory]
    [InlineData("http://gallop.example/store")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("gallop.example/store; rm -rf ~")]
    [InlineData("")]
    public void A_configured_page_that_is_not_https_is_refused_with_an_error(string address)
    {
        string kept = StorePages.MakerPage;
        try
        {
            StorePages.MakerPage = address;
            var rig = new MenuRig();
            var backend = new RecordingBackend();
            rig.World.GetSystem<AddressOpener>().Backend = backend;
            rig.Press(MenuRig.Main + "/Corner/More");
            Assert.Empty(backend.Opened);
            Assert.True(rig.World.Log.Contains("only https addresses are opened"));
            Assert.True(rig.Visible(MenuRig.Main));
        }
        finally { StorePages.MakerPage = kept; }
    }
}
