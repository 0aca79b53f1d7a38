using System.Globalization;

namespace Gallop.Game.Track;

/// <summary>
/// The race screen's place and time texts, made once per process so the clock can tick on screen without
/// making a string every frame: "1st".."99th", and race times to a tenth of a second up to an hour.
/// </summary>
public static class RaceTexts
{
    private const int MaxTenths = 36000;
    private static readonly Lazy<string[]> Tenths = new(() =>
    {
        var t = new string[MaxTenths];
        for (int i = 0; i < MaxTenths; i++) t[i] = Format(i / 10f, 1);
        return t;
    });
    private static readonly string[] Places = MakePlaces(99);

    /// <summary>Makes the clock table now (when a scene is built) rather than on the race's first frame.</summary>
    public static void Warm() => _ = Tenths.Value;

    /// <summary>"1st", "2nd", "3rd", "4th" … "11th", "12th", "13th", "21st".</summary>
    public static string Ordinal(int n)
    {
        if (n >= 1 && n <= Places.Length) return Places[n - 1];
        return n.ToString(CultureInfo.InvariantCulture) + Suffix(n);
    }

    /// <summary>A clock reading to the tenth, "1:23.4", from the table (no allocation while racing).</summary>
    public static string Clock(float seconds)
    {
        int k = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        return k < MaxTenths ? Tenths.Value[k] : Format(seconds, 1);
    }

    /// <summary>A finishing time to the hundredth, "1:23.45"; made when a result is shown.</summary>
    public static string Result(float seconds) => float.IsFinite(seconds) ? Format(seconds, 2) : "–";

    private static string Format(float seconds, int digits)
    {
        double s = Math.Max(0, seconds);
        double unit = digits == 1 ? 10.0 : 100.0;
        long ticks = (long)Math.Floor(s * unit + 1e-6);
        long whole = ticks / (long)unit, frac = ticks % (long)unit;
        string f = frac.ToString(digits == 1 ? "0" : "00", CultureInfo.InvariantCulture);
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture) + "." + f;
    }

    private static string[] MakePlaces(int count)
    {
        var p = new string[count];
        for (int i = 1; i <= count; i++) p[i - 1] = i.ToString(CultureInfo.InvariantCulture) + Suffix(i);
        return p;
    }

    private static string Suffix(int n)
    {
        int t = n % 100;
        if (t is >= 11 and <= 13) return "th";
        return (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }
}
