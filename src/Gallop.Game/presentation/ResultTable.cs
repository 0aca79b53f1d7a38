using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>
/// The end panel's result: the player's place and time in one line, a message that fits the place, and every
/// racer's place and time. Racers still running when it shows are listed in their running order and filled in
/// as they come home.
/// </summary>
public sealed class ResultTable : Component
{
    public RaceStandings? standings;
    public UiText? headline, message;
    /// <summary>One row per racer, top to bottom.</summary>
    public List<Row> rows = new();
    /// <summary>Names and colours of the opponents, by index in the standings.</summary>
    public List<string> names = new();
    public List<Vector4> colours = new();
    public Vector4 playerColour = Vector4.One;
    /// <summary>The player's line on the table: the rider chosen in the menu, or the name typed there.</summary>
    public string playerName = "YOU";
    public Vector4 playerRowColour = new(1f, 0.84f, 0.25f, 1f);
    public Vector4 rowColour = new(0.12f, 0.14f, 0.25f, 1f);
    /// <summary>Missions without laps are won on the jump goals, not on the place.</summary>
    public bool jumpCourse;
    /// <summary>This table is on the success panel (else the failure panel).</summary>
    public bool won;
    public int missionNumber;

    private int _version = -1;
    private readonly List<int> _ranked = new();

    public sealed class Row
    {
        public SceneObject? root;
        public UiText? place, name, time;
        public UiImage? swatch;
    }

    protected override void OnEnabled() => _version = -1;

    protected override void OnFrame()
    {
        var s = standings;
        if (s == null || s.Version == _version) return;
        _version = s.Version;
        Fill(s);
    }

    private void Fill(RaceStandings s)
    {
        int place = s.Place;
        float time = s.FinishTime(-1);
        if (headline != null)
        {
            headline.text = jumpCourse && s.Racers == 1
                ? "Course time " + RaceTexts.Result(time)
                : RaceTexts.Ordinal(place) + " of " + s.Racers + "  ·  " + RaceTexts.Result(time);
        }
        if (message != null) message.text = Message(place);

        // Home racers in the order they crossed, then the rest in their running order.
        _ranked.Clear();
        for (int i = 0; i < s.FinishOrder.Count; i++) _ranked.Add(s.FinishOrder[i]);
        if (!_ranked.Contains(-1)) _ranked.Add(-1);
        for (int i = 0; i < names.Count; i++)
            if (!_ranked.Contains(i)) _ranked.Add(i);
        for (int r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            bool used = r < _ranked.Count;
            row.root?.SetActive(used);
            if (!used) continue;
            int who = _ranked[r];
            bool me = who < 0;
            float t = s.FinishTime(who);
            if (row.place != null) row.place.text = RaceTexts.Ordinal(r + 1);
            if (row.name != null)
            {
                row.name.text = me ? playerName : who < names.Count ? names[who] : "Rider " + (who + 1);
                row.name.color = me ? playerRowColour : rowColour;
            }
            if (row.place != null) row.place.color = me ? playerRowColour : rowColour;
            if (row.time != null) row.time.text = float.IsNaN(t) ? "racing…" : RaceTexts.Result(t);
            if (row.swatch != null) row.swatch.color = me ? playerColour : who < colours.Count ? colours[who] : Vector4.One;
        }
    }

    private string Message(int place)
    {
        string mission = "Mission " + missionNumber;
        if (jumpCourse)
            return won ? "Every jump goal met. " + mission + " complete!" : "The jump goals were not met. Take off on the green strip!";
        if (won) return place == 1 ? "Winner! " + mission + " complete." : "2nd place is a win! " + mission + " complete.";
        if (place == 3) return "So close! Finish 1st or 2nd to win the race.";
        return "Finish 1st or 2nd to win. Save stamina for the home straight!";
    }
}
