using System.Numerics;
using Gallop.Game.Track;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// Where to put the cross-sections of geometry that follows the loop (the dirt ribbon, the rail bars): close
/// together in the bends, far apart on the straights, so a long straight costs a few triangles instead of hundreds.
/// </summary>
public static class PathSteps
{
    /// <summary>
    /// Distances along the loop from 0 (excluded: the loop closes on it) such that the heading turns at most
    /// <paramref name="maxTurnDegrees"/> between neighbours and none is more than <paramref name="maxStep"/> apart.
    /// </summary>
    public static List<float> Along(TrackPath path, float maxTurnDegrees = 3f, float maxStep = 12f, float probe = 0.5f)
    {
        var steps = new List<float> { 0f };
        float cosMax = MathF.Cos(maxTurnDegrees * MathF.PI / 180f);
        var last = Flat(path.TangentAt(0));
        float lastD = 0;
        for (float d = probe; d < path.Length - probe * 0.5f; d += probe)
        {
            var t = Flat(path.TangentAt(d));
            if (Vector3.Dot(t, last) < cosMax || d - lastD >= maxStep)
            {
                // The probe before this one is the last that stayed within the turn.
                float at = d - lastD > probe * 1.5f && Vector3.Dot(t, last) < cosMax ? d - probe : d;
                steps.Add(at);
                last = Flat(path.TangentAt(at));
                lastD = at;
            }
        }
        // The closing stretch must not be longer than the others either.
        if (path.Length - lastD > maxStep) steps.Add((lastD + path.Length) * 0.5f);
        return steps;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.UnitZ;
    }
}
