using Gallop.Platform;

namespace Gallop.Platform.Tests.Animation;

public class ClipEventTests
{
    private sealed class Ear : Component
    {
        public int Heard;
        public void Step() => Heard++;
    }

    [Theory]
    [InlineData(WrapMode.Loop, 0.25f, 2.6f, 3)]   // passes 0.25 s in each loop: 0.25, 1.25, 2.25
    [InlineData(WrapMode.Loop, 1f, 2.6f, 2)]      // the end of each full loop
    [InlineData(WrapMode.Once, 0.5f, 2.6f, 1)]
    [InlineData(WrapMode.Once, 1f, 2.6f, 1)]      // an event at the very end still fires before the clip stops
    public void An_event_fires_each_time_playback_passes_it(WrapMode wrap, float at, float seconds, int expected)
    {
        var world = new World();
        Ear ear = null!;
        world.Build(() =>
        {
            var o = world.CreateObject("horse");
            ear = o.AddComponent<Ear>();
            var anim = o.AddComponent<ClipAnimation>();
            anim.playAutomatically = false;
            anim.AddClip("gallop", 1f, wrap).AddEvent(at, nameof(Ear.Step));
        });
        world.GetSystem<AnimationSystem>();
        ear.GetComponent<ClipAnimation>()!.Play("gallop");
        world.Run((int)MathF.Round(seconds / 0.05f), 0.05f);
        Assert.Equal(expected, ear.Heard);
    }
}
