using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// One racer's icon on the race progress bar. Progress is plain distance ridden against an estimate of the
/// race's length (laps × the route of one lap), so it needs no lap or place logic.
/// </summary>
public sealed class RaceMapItem : Component
{
    /// <summary>Units of bar per percent of progress: the bar is 470 units long from the icon's anchor.</summary>
    public const float UnitsPerPercent = 4.7f;

    public UiImage? MapIcon;
    public string MapImage = "horse_head";
    public int CurrentTrack;
    public float Distance;
    public float NewDistance;
    public float NewPercentage;
    public int CurrentMapPoint;
    public int Laps;
    public Vector3 LastPos;
    public List<TrackInfo> Tracks = new() { new TrackInfo(), new TrackInfo(), new TrackInfo() };

    private UiRect? _iconRect;
    private bool _started;

    protected override void OnStarted()
    {
        _started = true;
        if (MapIcon != null)
        {
            MapIcon.Object.SetActive(true);
            MapIcon.picture = MapImage;
            _iconRect = MapIcon.GetComponent<UiRect>();
        }
        var qm = QuestManager.ins;
        if (qm != null) Laps = qm.Current.Laps;
        if (Laps <= 0 || qm == null || qm.currentQuest == 0)
        {
            MapIcon?.Object.Parent?.SetActive(false);
            Enabled = false;
            return;
        }

        var s = Transform.Position;
        if (CurrentTrack < 0 || CurrentTrack >= Tracks.Count || Tracks[CurrentTrack].MapPoints.Count == 0)
        {
            LogError($"Race progress of '{Object.Name}': route {CurrentTrack} has no points; the icon stays at the start.");
            LastPos = s;
            return;
        }
        var points = Tracks[CurrentTrack].MapPoints;
        float route = 0f;
        for (int i = 1; i < points.Count; i++)
            route += Vector3.Distance(points[i - 1].Transform.Position, points[i].Transform.Position);
        float toFirst = Vector3.Distance(s, points[CurrentMapPoint].Transform.Position);
        for (int lap = 0; lap < Laps; lap++) Distance += toFirst + route;
        LastPos = s;
    }

    protected override void OnFrame()
    {
        if (Laps <= 0) return;
        var pos = Transform.Position;
        NewDistance += Vector3.Distance(pos, LastPos);
        LastPos = pos;
        if (_iconRect == null) return;
        if (NewDistance > 0f && NewDistance < Distance)
        {
            NewPercentage = NewDistance / Distance * 100f;
            _iconRect.anchoredPosition = new Vector2(NewPercentage * UnitsPerPercent, 0f);
        }
    }

    // A racer switched off mid-race leaves the bar with it, and comes back with it.
    protected override void OnDisabled()
    {
        if (MapIcon != null && MapIcon.IsAlive && Laps > 0) MapIcon.Object.SetActive(false);
    }

    protected override void OnEnabled()
    {
        if (_started && MapIcon != null && MapIcon.IsAlive && Laps > 0) MapIcon.Object.SetActive(true);
    }
}
