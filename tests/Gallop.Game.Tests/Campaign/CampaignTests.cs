using Xunit.Abstractions;

namespace Gallop.Game.Tests.Campaign;

/// <summary>Every mission of the shipped campaign is won by a good rider, and the last ones need jumping.</summary>
public class CampaignTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= GallopGame.MissionCount; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_wins_the_mission(int level)
    {
        var r = CampaignRace.Play(level);
        output.WriteLine(r.ToString());
        Assert.True(r.Completed, $"mission {level} not won: {r}");
        Assert.False(r.Failed, r.ToString());
        if (r.Laps > 0)
        {
            Assert.InRange(r.ArrivedAtPlayerFinish, 1, 2);
            Assert.Equal(r.OpponentsAheadAtFinish + 1, r.ArrivedAtPlayerFinish);
            Assert.Equal(r.OpponentsFinished + 1, r.ArrivedAtEnd);
        }
        else Assert.Equal(r.OpponentsFinished, r.ArrivedAtEnd);
    }
}
