namespace Gallop.Platform;

/// <summary>One reward of a calendar: its kind as the player reads it, the amount and its picture.</summary>
public sealed record RewardRecord(string unit, int reward, string sprite);

/// <summary>
/// The daily and timed reward calendars, with the clock they read. The clock can be replaced or moved forward
/// (<see cref="Offset"/>), so tests and the game playing itself can move days on.
/// </summary>
public sealed class RewardCalendars : WorldSystem
{
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.Now;

    /// <summary>Added to the clock.</summary>
    public TimeSpan Offset { get; set; }

    public DateTimeOffset Now => Clock() + Offset;

    public DailyRewardCalendar Daily { get; private set; } = null!;
    public TimedRewardCalendar Timed { get; private set; } = null!;

    protected internal override void Initialize()
    {
        Daily = new DailyRewardCalendar(this);
        Timed = new TimedRewardCalendar(this);
    }
}

/// <summary>What a daily calendar shows today.</summary>
public readonly record struct DailyState(int Day, bool Available, int ClaimedBefore);

/// <summary>
/// Seven rewards, one claim per calendar day: day 1 on the first claim, the next day's reward on each following
/// day, and back to day 1 after day 7 or after a day without a claim. A clock that went back grants nothing
/// until the date passes the last claim again.
/// </summary>
public sealed class DailyRewardCalendar
{
    public const string LastDayKey = "DailyRewards.LastDay";
    public const string DayKey = "DailyRewards.Day";
    public const int Days = 7;
    private static readonly DateTime Epoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private readonly RewardCalendars _owner;

    internal DailyRewardCalendar(RewardCalendars owner) { _owner = owner; }

    /// <summary>Scene data: the seven rewards, day 1 first.</summary>
    public List<RewardRecord> Rewards { get; } = new();

    /// <summary>The claim handler: called with the 0-based day of the reward just claimed.</summary>
    public Action<int>? OnClaim { get; set; }

    private SettingsStore Settings => _owner.World.Settings;

    /// <summary>The local calendar date as a day number.</summary>
    public int Today => (int)(_owner.Now.Date - Epoch).TotalDays;

    public RewardRecord? RewardOf(int day) => day >= 0 && day < Rewards.Count ? Rewards[day] : null;

    public DailyState State()
    {
        if (!ReadState(out int last, out int claimed)) return new DailyState(0, true, 0);
        int today = Today;
        if (today == last) return new DailyState((claimed + 1) % Days, false, claimed + 1);
        if (today < last) return new DailyState((claimed + 1) % Days, false, claimed + 1);
        if (today == last + 1 && claimed + 1 < Days) return new DailyState(claimed + 1, true, claimed + 1);
        return new DailyState(0, true, 0);
    }

    /// <summary>Claims today's reward and calls the handler; false when there is nothing to claim today.</summary>
    public bool Claim()
    {
        var s = State();
        if (!s.Available) return false;
        Settings.SetInt(LastDayKey, Today);
        Settings.SetInt(DayKey, s.Day);
        OnClaim?.Invoke(s.Day);
        return true;
    }

    // False with no state; damaged state is reported and cleared, so the calendar starts again at day 1.
    private bool ReadState(out int last, out int claimed)
    {
        last = claimed = 0;
        bool hasLast = Settings.HasKey(LastDayKey), hasDay = Settings.HasKey(DayKey);
        if (!hasLast && !hasDay) return false;
        var rawLast = Settings.GetRaw(LastDayKey);
        var rawDay = Settings.GetRaw(DayKey);
        string? fault = null;
        if (rawLast is not int l || l < 0) fault = $"{LastDayKey} is {Describe(rawLast)}";
        else if (rawDay is not int d || d < 0 || d >= Days) fault = $"{DayKey} is {Describe(rawDay)}";
        else
        {
            last = l;
            claimed = d;
            return true;
        }
        _owner.World.Log.Info($"Daily rewards: the stored calendar is damaged ({fault}); the calendar starts again at day 1.");
        Settings.DeleteKey(LastDayKey);
        Settings.DeleteKey(DayKey);
        return false;
    }

    internal static string Describe(object? raw) => raw switch
    {
        null => "missing",
        string s => $"the text \"{s}\"",
        _ => Convert.ToString(raw, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };
}

/// <summary>A reward ready every <see cref="Interval"/>; the rewards are taken in turn.</summary>
public sealed class TimedRewardCalendar
{
    public const string LastClaimKey = "TimedRewards.LastClaim";
    public const string IndexKey = "TimedRewards.Index";

    private readonly RewardCalendars _owner;

    internal TimedRewardCalendar(RewardCalendars owner) { _owner = owner; }

    public List<RewardRecord> Rewards { get; } = new();
    public TimeSpan Interval { get; set; } = TimeSpan.FromHours(4);

    /// <summary>The claim handler: called with the index of the reward the player claims; it records the claim.</summary>
    public Action<int>? OnClaim { get; set; }

    private SettingsStore Settings => _owner.World.Settings;

    public RewardRecord? RewardOf(int index) => index >= 0 && index < Rewards.Count ? Rewards[index] : null;

    /// <summary>Index of the next reward.</summary>
    public int NextIndex
    {
        get
        {
            int i = Settings.GetInt(IndexKey);
            return Rewards.Count == 0 || i < 0 ? 0 : i % Rewards.Count;
        }
    }

    /// <summary>Time until the next reward is ready (zero when it is).</summary>
    public TimeSpan TimeLeft
    {
        get
        {
            var now = _owner.Now;
            var last = LastClaim(now);
            if (last == null) return TimeSpan.Zero;
            var left = last.Value + Interval - now;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public bool Ready => Rewards.Count > 0 && TimeLeft == TimeSpan.Zero;

    /// <summary>The player asks for the reward: the handler is called when it is ready; false otherwise.</summary>
    public bool Claim()
    {
        if (!Ready) return false;
        int index = NextIndex;
        if (OnClaim != null) OnClaim(index);
        else RecordClaim(index);
        return true;
    }

    /// <summary>Records that the reward at <paramref name="index"/> was claimed now; the next is ready after the interval.</summary>
    public void RecordClaim(int index)
    {
        Settings.SetString(LastClaimKey, _owner.Now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Settings.SetInt(IndexKey, Rewards.Count == 0 ? 0 : (index + 1) % Rewards.Count);
    }

    private DateTimeOffset? LastClaim(DateTimeOffset now)
    {
        if (!Settings.HasKey(LastClaimKey)) return null;
        var raw = Settings.GetRaw(LastClaimKey);
        if (raw is not string s || !long.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long secs)
            || secs > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
        {
            _owner.World.Log.Info($"Timed rewards: the stored claim time is damaged ({LastClaimKey} is {DailyRewardCalendar.Describe(raw)}); the timer starts again.");
            Settings.DeleteKey(LastClaimKey);
            return null;
        }
        var last = DateTimeOffset.FromUnixTimeSeconds(secs);
        if (last > now)
        {
            // The clock went back: count the wait from now, never hand the reward out again at once.
            Settings.SetString(LastClaimKey, now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));
            return now;
        }
        return last;
    }
}
