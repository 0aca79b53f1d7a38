using System.Globalization;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The claim handlers of the reward calendars: pay the reward into the game's economy and show the reward window
/// with its picture and message. A daily reward whose unit says "Gems" pays gems; a timed reward always pays coins.
/// </summary>
public sealed class RewardClaims : Component
{
    public SceneObject? rewardPanel;
    public UiImage? picture;
    public UiText? message;

    private RewardCalendars Calendars => World.GetSystem<RewardCalendars>();

    /// <summary>Called by the daily calendar with the day of the claimed reward.</summary>
    public void DailyClaim(int day)
    {
        rewardPanel?.SetActive(true);
        var r = Calendars.Daily.RewardOf(day);
        if (r == null)
        {
            LogError($"Daily rewards: day {day + 1} has no reward.");
            return;
        }
        if (picture != null) picture.picture = r.sprite;
        if (r.unit.Contains("Gems", StringComparison.Ordinal)) Prefs.Gems.Set(World, Prefs.Gems.Get(World) + r.reward);
        else Prefs.AddCoins(World, r.reward);
        if (message != null) message.text = Message(r);
    }

    /// <summary>Called by the timed calendar with the index of the claimed reward; records the claim first.</summary>
    public void TimedClaim(int index)
    {
        var timed = Calendars.Timed;
        timed.RecordClaim(index);
        rewardPanel?.SetActive(true);
        var r = timed.RewardOf(index);
        if (r == null)
        {
            LogError($"Timed rewards: reward {index} does not exist.");
            return;
        }
        if (picture != null) picture.picture = r.sprite;
        Prefs.AddCoins(World, r.reward);
        if (message != null) message.text = Message(r);
    }

    /// <summary>Bound to the reward window's button.</summary>
    public void CloseReward() => rewardPanel?.SetActive(false);

    public static string Message(RewardRecord r) => r.reward >= 1
        ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", r.reward, r.unit)
        : string.Format(CultureInfo.InvariantCulture, "You got {0}!", r.unit);
}
