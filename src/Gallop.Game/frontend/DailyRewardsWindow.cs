/*
 * Fills the world's two reward calendars from scene data when created, then draws their state on
 * the tiles, buttons and labels. Claims go to the calendars, which hold the progress; the window
 * keeps only the day and second it last drew. Opening or claiming redraws everything, while the
 * frame loop redraws only what has changed.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The calendar window behind the main menu's BONUS button: seven days with today's reward to claim, and a gift
/// that is ready every few hours. It hands the calendars their rewards (scene data) and their claim handlers.
/// </summary>
public sealed class DailyRewardsWindow : Component
{
    public SceneObject? window;
    public RewardClaims? claims;
    public List<RewardRecord> dailyRewards = new();
    public List<RewardRecord> timedRewards = new();
    public float timedHours = 4f;
    public List<DayTile> tiles = new();
    public UiButton? claimButton;
    public UiText? claimCaption;
    public UiButton? timedButton;
    public UiText? timedStatus;

    public static readonly Vector4 Claimed = new(0.62f, 0.66f, 0.76f, 1f);
    public static readonly Vector4 Today = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Later = new(0.80f, 0.86f, 1f, 1f);

    private RewardCalendars _calendars = null!;
    private Action<int>? _daily, _timed;
    private long _shownSecondsLeft = -1;
    private int _shownToday = int.MinValue;

    protected override void OnCreated()
    {
        _calendars = World.GetSystem<RewardCalendars>();
        var daily = _calendars.Daily;
        // The calendars keep their lists between scenes, so without clearing, each new window
        // would append the same rewards again.
        daily.Rewards.Clear();
        daily.Rewards.AddRange(dailyRewards);
        var timed = _calendars.Timed;
        timed.Rewards.Clear();
        timed.Rewards.AddRange(timedRewards);
        timed.Interval = TimeSpan.FromHours(timedHours);
        if (claims != null)
        {
            // The delegates are kept so that OnDestroyed can compare them and remove only this
            // window's handlers, leaving any that another window has since installed.
            _daily = claims.DailyClaim;
            _timed = claims.TimedClaim;
            daily.OnClaim = _daily;
            timed.OnClaim = _timed;
        }
    }

    protected override void OnDestroyed()
    {
        // The calendars outlive the scene; handlers of a destroyed scene must not be called.
        if (_calendars.Daily.OnClaim == _daily) _calendars.Daily.OnClaim = null;
        if (_calendars.Timed.OnClaim == _timed) _calendars.Timed.OnClaim = null;
    }

    /// <summary>Bound to the BONUS button.</summary>
    public void Open()
    {
        window?.SetActive(true);
        Refresh();
    }

    public void Close() => window?.SetActive(false);

    public void ClaimDaily()
    {
        _calendars.Daily.Claim();
        Refresh();
    }

    public void ClaimTimed()
    {
        _calendars.Timed.Claim();
        Refresh();
    }

    protected override void OnFrame()
    {
        // A hidden window does no work and may go stale; Open catches up through Refresh.
        if (window == null || !window.ActiveInHierarchy) return;
        // Redraws the tiles if the day changes while the window is open.
        if (_calendars.Daily.Today != _shownToday) RefreshDays();
        RefreshTimed();
    }

    public void Refresh()
    {
        RefreshDays();
        // Clears the remembered second so that RefreshTimed does not return early when the
        // countdown still shows the same value.
        _shownSecondsLeft = -1;
        RefreshTimed();
    }

    private void RefreshDays()
    {
        var daily = _calendars.Daily;
        _shownToday = daily.Today;
        var state = daily.State();
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            bool got = i < state.ClaimedBefore;
            // With Day 2 and ClaimedBefore 2, tiles 0 and 1 are claimed, tile 2 is current and the
            // caption reads "CLAIM DAY 3", since days count from zero.
            bool now = i == state.Day && !got;
            if (t.back != null)
            {
                t.back.picture = now ? (state.Available ? "button_orange" : "button_blue") : "button";
                t.back.color = got ? Claimed : now ? Today : Later;
            }
            t.claimedMark?.SetActive(got);
        }
        if (claimButton != null) claimButton.interactable = state.Available;
        if (claimCaption != null)
            claimCaption.text = state.Available ? "CLAIM DAY " + (state.Day + 1).ToString(CultureInfo.InvariantCulture) : "COME BACK TOMORROW";
    }

    private void RefreshTimed()
    {
        var timed = _calendars.Timed;
        var left = timed.TimeLeft;
        // Rounding up keeps the last fraction of a second showing as 1, so the count reaches 0
        // only when no time is left.
        long secs = (long)Math.Ceiling(left.TotalSeconds);
        // Runs every frame but rebuilds the text and button state only when the whole second
        // changes.
        if (secs == _shownSecondsLeft) return;
        _shownSecondsLeft = secs;
        bool ready = timed.Ready;
        if (timedButton != null) timedButton.interactable = ready;
        if (timedStatus != null)
        {
            // For example, 3725 seconds gives 1:02:05; hours are not wrapped at 24.
            timedStatus.text = ready ? "Your free coins are ready!"
                : string.Format(CultureInfo.InvariantCulture, "Next gift in {0}:{1:00}:{2:00}", secs / 3600, secs / 60 % 60, secs % 60);
        }
    }
}
