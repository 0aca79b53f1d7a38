/*
 * Feeds argument lists to CommandLine.Parse and checks the options it returns, or the wording of
 * the UsageException it throws when a value is missing, unsuitable or at odds with another option.
 * No game is started. The theories write a command line as one string and split it at spaces, so
 * no single argument in them can contain a space.
 */
namespace Gallop.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void WindowOptionsParse()
    {
        var c = CommandLine.Parse(["--scene", "RenderCheck", "--frames", "5", "--screenshot", "out/a.PNG", "--fullscreen", "--fps-limit", "30"]);
        // The extension in capitals must be accepted, and the path must come back with its case
        // untouched.
        Assert.Equal("out/a.PNG", c.ScreenshotPath);
        Assert.True(c.Fullscreen);
        Assert.Equal(30, c.FpsLimit);
        Assert.Equal(5, c.Frames);
        Assert.False(c.Headless);
    }

    [Theory]
    [InlineData("--autoplay", true, false)]
    [InlineData("--autoplay screens", true, true)]
    [InlineData("--autoplay --level 1", true, false)]
    [InlineData("--level 1", false, false)]
    public void Autoplay_may_be_told_to_answer_only_the_screens(string args, bool autoplay, bool screensOnly)
    {
        // The word after --autoplay is optional: in "--autoplay --level 1" the parser must see
        // that --level is an option and leave it alone.
        var c = CommandLine.Parse(args.Split(' '));
        Assert.Equal(autoplay, c.Autoplay);
        Assert.Equal(screensOnly, c.AutoplayScreensOnly);
    }

    [Theory]
    [InlineData("--screenshot", "needs a value")]
    [InlineData("--screenshot shot.jpg", "must end in .png")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--headless --fullscreen", "needs the window")]
    [InlineData("--fps-limit 0", "at least 1")]
    public void BadWindowOptionsSayWhatIsWrong(string args, string fragment)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(fragment, e.Message);
    }

    [Theory]
    [InlineData("--replay", "needs a value")]
    [InlineData("--trace", "needs a value")]
    [InlineData("--replay r.replay --scene Race", "leave out --scene")]
    [InlineData("--replay r.replay --autoplay", "leave out")]
    public void ReplayAndTraceOptionsSayWhatIsWrong(string args, string fragment)
    {
        // Each of these must be refused while parsing, before any replay file is opened.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void ReplayAndTraceTakeTheirFiles()
    {
        var c = CommandLine.Parse(["--headless", "--replay", "d/last.replay", "--trace", "t.jsonl", "--report", "r.json"]);
        Assert.Equal("d/last.replay", c.ReplayPath);
        Assert.Equal("t.jsonl", c.TracePath);
    }
}
