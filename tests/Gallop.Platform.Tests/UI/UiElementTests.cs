/*
 * Pins two property setters on UI elements: the range of an image's fill amount and the version
 * number of a text.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

public class UiElementTests
{
    /// <summary>
    /// NaN needs its own case, since an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_zero_to_one(float set, float expected)
    {
        var img = new UiImage { fillAmount = set };
        Assert.Equal(expected, img.fillAmount);
    }

    [Fact]
    public void Text_version_changes_only_when_the_text_does()
    {
        var t = new UiText();
        int v0 = t.Version;
        t.text = "Laps: 1 \\ 3";
        int v1 = t.Version;
        // Joined at run time because of the int, so the setter must compare content, not
        // references.
        t.text = "Laps: " + 1 + " \\ 3"; // equal text, different string instance
        Assert.Equal(v1, t.Version);
        // Null is stored as an empty string and counts as a change, since the text was not empty
        // before.
        t.text = null!;
        Assert.Equal("", t.text);
        Assert.NotEqual(v0, v1);
        Assert.NotEqual(v1, t.Version);
    }
}
