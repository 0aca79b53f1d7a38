using Gallop.Desktop.Rendering;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

/// <summary>The draws of an area-grouped mesh: exactly the squares in view, neighbours in one call.</summary>
public sealed class AreaRunsTests
{
    // Five squares of 30, 0 (an empty one cannot happen, but a gap in the indices can), 12, 6 and 9 indices.
    private static readonly AreaRange[] Areas =
    [
        new(0, 30, default, 1f), new(30, 12, default, 1f), new(42, 6, default, 1f), new(60, 9, default, 1f), new(69, 3, default, 1f),
    ];

    [Theory]
    [InlineData("11111", "0+48 60+12")]   // all seen: joined where the indices run on, apart where they do not
    [InlineData("00000", "")]
    [InlineData("10100", "0+30 42+6")]
    [InlineData("01110", "30+18 60+9")]
    [InlineData("00011", "60+12")]
    [InlineData("10001", "0+30 69+3")]
    public void OnlyTheSeenSquaresAreDrawnAndNeighboursShareACall(string seen, string expected)
    {
        var visible = seen.Select(c => c == '1').ToArray();
        var runs = new (int Start, int Count)[Areas.Length];
        int n = ObjectDrawer.MergeRuns(Areas, visible, runs);
        Assert.Equal(expected, string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}")));
    }
}
