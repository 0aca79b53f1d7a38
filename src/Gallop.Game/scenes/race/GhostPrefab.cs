using System.Numerics;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The ghost of the best run: a horse and rider with no collider, shown by <see cref="GhostRider"/> when there is one.</summary>
public static class GhostPrefab
{
    public static GhostRider Build(RaceContext ctx)
    {
        var w = ctx.World;
        var root = w.CreateObject("Ghost", ctx.Layout.PlayerStart);
        var model = w.CreateObject("Model", root);
        var horse = model.Add(new HorseRig { coatColor = new Vector4(0.92f, 0.95f, 1f, 1f), maneColor = new Vector4(0.8f, 0.86f, 0.95f, 1f), castShadow = false });
        w.CreateObject("Jockey", model).Add(new RiderRig { horse = horse, silksColor = new Vector4(0.55f, 0.75f, 1f, 1f), helmetColor = new Vector4(0.55f, 0.75f, 1f, 1f) });
        return root.Add(new GhostRider { model = model, horse = horse });
    }
}
