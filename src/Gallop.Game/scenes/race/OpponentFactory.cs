using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The scene's computer racers "Opponent1".."Opponent5", built switched off.</summary>
public static class OpponentFactory
{
    public const int Count = 5;

    public static void BuildAll(RaceContext ctx)
    {
        for (int i = 0; i < Count; i++)
        {
            var o = ctx.World.CreateObject("Opponent" + (i + 1));
            o.Tag = "Opponent";
            o.SetActive(false);
            ctx.Opponents.Add(o);
        }
    }
}
