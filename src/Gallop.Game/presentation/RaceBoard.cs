/*
 * Polls the standings each frame and rewrites a label only when its value has changed, using the
 * private fields as a memory of what was last written.
 */
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>The race screen's place and clock: "2nd" of the field, race time, this lap and the best lap.</summary>
public sealed class RaceBoard : Component
{
    public RaceStandings? standings;
    public UiText? placeText, fieldText, timeText, lapText, bestText;

    /// <summary>
    /// -1 matches no place or time from zero up, so the first reading is written even when it is 0.
    /// </summary>
    private int _place = -1, _time = -1, _lap = -1, _best = -1;

    protected override void OnStarted()
    {
        if (standings != null && fieldText != null) fieldText.text = "/ " + standings.Racers.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        var s = standings;
        if (s == null) return;
        if (s.Place != _place && placeText != null)
        {
            _place = s.Place;
            placeText.text = RaceTexts.Ordinal(_place);
        }
        Tick(ref _time, s.RaceTime, timeText);
        if (!s.PlayerFinished) Tick(ref _lap, s.LapTime, lapText);
        if (s.BestLap > 0f) Tick(ref _best, s.BestLap, bestText);
    }

    private static void Tick(ref int shown, float seconds, UiText? label)
    {
        // Truncates to tenths: 12.39 s gives 123, so the text is rebuilt only when the tenth
        // changes.
        int tenths = (int)(seconds * 10f);
        if (tenths == shown || label == null) return;
        shown = tenths;
        label.text = RaceTexts.Clock(seconds);
    }
}
