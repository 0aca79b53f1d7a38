namespace Gallop.Platform.Tests.Core;

/// <summary>A generator's seed and draw count are its whole state: a copy put at the same place goes on the same way.</summary>
public sealed class GameRandomStateTests
{
    [Theory]
    [InlineData(null, 0)]
    [InlineData(7, 0)]
    [InlineData(7, 1)]
    [InlineData(-123456, 250)]
    public void A_generator_restored_to_its_seed_and_draws_goes_on_with_the_same_numbers(int? seed, int drawn)
    {
        var a = new GameRandom(seed);
        for (int i = 0; i < drawn; i++)
        {
            if (i % 3 == 0) a.Range(0, 10);
            else a.Range(4f, 9f);
        }
        var b = new GameRandom(12345);
        b.Restore(a.Seed, a.Draws);
        Assert.Equal(drawn, b.Draws);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(-5, 5), b.Range(-5, 5));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
        // An empty range takes no draw.
        Assert.Equal(3, a.Range(3, 3));
        Assert.Equal(b.Draws, a.Draws);
    }

    [Fact]
    public void A_clock_and_input_state_carried_to_another_world_read_the_same()
    {
        var a = new World();
        var script = new ScriptedInputBackend().Hold(Key.Right, 0, 20).Hold(Key.Space, 15, 20);
        a.GetSystem<InputFacade>().Backend = script;
        a.Time.TimeScale = 0.5f;
        a.Run(17, 0.013f);

        var b = new World();
        b.Time.Restore(a.Time.Capture());
        var fa = a.GetSystem<InputFacade>();
        var fb = b.GetSystem<InputFacade>();
        fb.RestoreCarry(fa.CaptureCarry());
        Assert.Equal(a.Time.Capture(), b.Time.Capture());
        Assert.Equal(fa.GetAxis("Horizontal"), fb.GetAxis("Horizontal"));
        Assert.Equal(fa.GetButton("Jump"), fb.GetButton("Jump"));

        // The next frame with the same device input gives the same edges and axes in both.
        fb.Backend = new ScriptedInputBackend().Hold(Key.Right, 0, 5).Hold(Key.Space, 0, 5);
        a.Step(0.013f);
        b.Step(0.013f);
        Assert.Equal(fa.GetAxis("Horizontal"), fb.GetAxis("Horizontal"));
        Assert.Equal(fa.GetButtonDown("Jump"), fb.GetButtonDown("Jump"));
        Assert.False(fb.GetButtonDown("Jump"));
        Assert.Equal(a.Time.TimeSinceStart, b.Time.TimeSinceStart);
    }
}
