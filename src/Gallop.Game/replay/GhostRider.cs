using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// The ghost of the player's best run of this mission: a see-through horse and rider that follow the recorded path
/// by race time (waiting at the start until the start signal, stopping while the race is paused). It has no collider
/// and touches nothing of the race. It shows only when the mission has a best run and "GhostRace" is not 0.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>The visible horse and rider (switched off when there is no ghost).</summary>
    public SceneObject? model;
    public HorseRig? horse;
    public Vector4 tint = new(0.55f, 0.85f, 1f, 0.55f);
    /// <summary>Seconds over which the ghost fades away once it has crossed its finish.</summary>
    public float fadeTime = 1.5f;

    private GhostTrack? _track;
    private readonly List<MeshRenderer> _parts = new();
    private float _shownAlpha = -1f;

    /// <summary>The path being followed, or null when there is no ghost in this race.</summary>
    public GhostTrack? Track => _track;
    public bool Showing => _track != null && model != null && model.ActiveInHierarchy;

    protected override void OnStarted()
    {
        var qm = QuestManager.ins;
        if (qm != null && BestTimes.GhostOn(World.Settings))
        {
            var best = ReplayStore.Of(World).Load(ReplayStore.BestName(qm.currentQuest + 1), out _);
            if (best != null && best.Ghost.Samples.Count >= 2) _track = best.Ghost;
        }
        if (_track == null)
        {
            // The whole ghost goes, and with it its icon on the race's progress bar.
            Object.SetActive(false);
            return;
        }
        Place(0f);
    }

    protected override void OnFrame()
    {
        if (_track == null) return;
        var watch = RaceWatch.Of(World);
        float t = watch.Started ? (float)(Time.TimeSinceStart - watch.StartedAt) : 0f;
        Place(t);
        float end = (_track.Samples.Count - 1) * _track.Interval;
        float alpha = t <= end ? 1f : MathF.Max(0f, 1f - (t - end) / MathF.Max(0.01f, fadeTime));
        Fade(alpha);
    }

    private void Place(float t)
    {
        var s = _track!.Samples;
        float at = Math.Max(0f, t / _track.Interval);
        int i = Math.Min((int)at, s.Count - 1);
        int j = Math.Min(i + 1, s.Count - 1);
        float f = i == j ? 0f : at - i;
        var a = s[i];
        var b = s[j];
        Transform.Position = Vector3.Lerp(a.Position, b.Position, f);
        float turn = MathF.IEEERemainder(b.Yaw - a.Yaw, MathF.Tau);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a.Yaw + turn * f);
        if (horse == null) return;
        bool moving = t > 0f && i < s.Count - 1;
        horse.speed = moving ? Vector3.Distance(a.Position, b.Position) / _track.Interval : 0f;
        horse.state = !moving ? (t > 0f ? HorseGait.Stop : HorseGait.Idle) : a.InAir ? HorseGait.Jump : HorseGait.Gallop;
    }

    private void Fade(float alpha)
    {
        if (model == null) return;
        // The rigs make their parts on their first frame; see-through is applied once they exist and when it changes.
        if (_parts.Count == 0) model.GetComponentsInChildren(_parts, includeInactive: true);
        if (_parts.Count == 0 || alpha == _shownAlpha) return;
        _shownAlpha = alpha;
        var c = new Vector4(tint.X, tint.Y, tint.Z, tint.W * alpha);
        for (int k = 0; k < _parts.Count; k++)
        {
            _parts[k].color = c;
            _parts[k].castShadow = false;
        }
        if (alpha <= 0f) model.SetActive(false);
    }
}
