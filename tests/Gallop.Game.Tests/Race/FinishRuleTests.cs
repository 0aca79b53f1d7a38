namespace Gallop.Game.Tests.Race;

/// <summary>The finish of a jumping course (no laps): the player takes its place among the racers home.</summary>
public class FinishRuleTests
{
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 3, false)]
    public void A_jumping_course_finished_with_its_goals_missed_is_judged_on_the_place(int homeBefore, int place, bool won)
    {
        var r = new RaceRig(10); // no laps, two opponents
        r.StartAndWaitForSignal();
        r.Seconds(7); // the line is live 6.75 s after the signal
        r.QM.ArrivedAtPosition = homeBefore;
        r.PlaceMount(r.Layout.FinishLine + r.Layout.Length - 12f);
        r.Seconds(8);
        Assert.Equal(0, r.QM.jumpCount);
        Assert.Equal(place, r.QM.ArrivedAtPosition);
        Assert.Equal(place, r.Mount.FinishingPlace);
        Assert.Equal(won, r.QM.isCompleted);
        Assert.Equal(!won, r.QM.Failed);
    }
}
