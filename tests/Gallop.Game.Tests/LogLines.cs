using Gallop.Platform;

namespace Gallop.Game.Tests;

/// <summary>What a log took down while something ran, so a test can tell "this line" from "this line among others".</summary>
internal static class LogLines
{
    public static string[] During(Log log, Action act)
    {
        int before = log.Recent().Length;
        Assert.True(before < log.KeepRecent, "the log's recent lines are full; nothing new could be told apart");
        act();
        return log.Recent()[before..];
    }

    /// <summary>The bare numbers among <paramref name="lines"/>: the branch markers the mission and the keeper log.</summary>
    public static string[] Numbers(IEnumerable<string> lines) => lines.Where(l => l.Length > 0 && l.All(char.IsAsciiDigit)).ToArray();
}
