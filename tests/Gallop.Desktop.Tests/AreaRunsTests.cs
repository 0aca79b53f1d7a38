using Gallop.Desktop.Rendering;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

/// <summary>The draws of an area-grouped mesh: the squares in view, neighbours (and small gaps between them) in one call.</summary>
public sealed class AreaRunsTests
{
    // Five squares of 30, 0 (an empty one cannot happen, but a gap in the indices can), 12, 6 and 9 indices.
    private static readonly AreaRange[] Areas =
    [
        new(0, 30, default, 1f), new(30, 12, default, 1f), new(42, 6, default, 1f), new(60, 9, default, 1f), new(69, 3, default, 1f),
    ];

    [Theory]
    [InlineData("11111", 0, "0+48 60+12")]   // all seen: joined where the indices run on, apart where they do not
    [InlineData("00000", 0, "")]
    [InlineData("10100", 0, "0+30 42+6")]
    [InlineData("01110", 0, "30+18 60+9")]
    [InlineData("00011", 0, "60+12")]
    [InlineData("10001", 0, "0+30 69+3")]
    // Bridged: an unseen square of at most that many indices between two seen ones is drawn with them...
    [InlineData("10100", 12, "0+48")]
    [InlineData("10100", 11, "0+30 42+6")]
    // ...but never across a break in the indices, nor at either end of a run.
    [InlineData("10001", 100, "0+30 69+3")]
    [InlineData("00110", 100, "42+6 60+9")]
    [InlineData("01100", 100, "30+18")]
    public void OnlyTheSeenSquaresAreDrawnAndNeighboursShareACall(string seen, int bridge, string expected)
    {
        var visible = seen.Select(c => c == '1').ToArray();
        var runs = new (int Start, int Count)[Areas.Length];
        int n = ObjectDrawer.MergeRuns(Areas, visible, runs, bridge);
        Assert.Equal(expected, string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}")));
    }
}
