using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// Best race time and best lap per mission, in the settings store as floats of game seconds under
/// "BestTime" and "BestLap" followed by the two-digit mission number; absent (or not a positive number) means
/// none yet. "GhostRace" (int, absent reads as on) switches the ghost of the best run off with 0.
/// </summary>
public static class BestTimes
{
    public const string TimePrefix = "BestTime";
    public const string LapPrefix = "BestLap";
    public const string GhostKey = "GhostRace";

    public static string TimeKey(int level) => TimePrefix + level.ToString("00", CultureInfo.InvariantCulture);
    public static string LapKey(int level) => LapPrefix + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Best race time of the mission in seconds, 0 when there is none.</summary>
    public static float Time(SettingsStore s, int level) => Valid(s.GetFloat(TimeKey(level)));
    public static float Lap(SettingsStore s, int level) => Valid(s.GetFloat(LapKey(level)));

    public static bool GhostOn(SettingsStore s) => s.GetInt(GhostKey, 1) != 0;
    public static void SetGhost(SettingsStore s, bool on) => s.SetInt(GhostKey, on ? 1 : 0);

    /// <summary>Keeps a race's times where they beat the stored ones; says which were new bests.</summary>
    public static (bool Time, bool Lap) Record(SettingsStore s, int level, bool won, float raceTime, IReadOnlyList<float> laps)
    {
        bool newTime = false, newLap = false;
        if (won && raceTime > 0f)
        {
            float best = Time(s, level);
            if (best == 0f || raceTime < best)
            {
                s.SetFloat(TimeKey(level), raceTime);
                newTime = true;
            }
        }
        float fastest = 0f;
        for (int i = 0; i < laps.Count; i++)
            if (laps[i] > 0f && (fastest == 0f || laps[i] < fastest)) fastest = laps[i];
        if (fastest > 0f)
        {
            float best = Lap(s, level);
            if (best == 0f || fastest < best)
            {
                s.SetFloat(LapKey(level), fastest);
                newLap = true;
            }
        }
        return (newTime, newLap);
    }

    /// <summary>"1:23.45", as the race's own result shows a time (or "-:--.--" for none).</summary>
    public static string Format(float seconds) =>
        seconds > 0f && float.IsFinite(seconds) ? Track.RaceTexts.Result(seconds) : "-:--.--";

    private static float Valid(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
