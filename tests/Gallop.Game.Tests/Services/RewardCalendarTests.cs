/*
 * Plays the daily calendar and the timed gift through the menu's own buttons, and checks the
 * window texts, the coins in the wallet and the gems in the settings. Menu builds a fresh rig
 * whose calendars read a fixed clock, and Later shifts that clock by adding to an offset, so a
 * test can cross days or hours without waiting. ClaimDaily is one full visit to the bonus window,
 * from the main menu and back to it, which lets tests alternate it with Later. The cases cover the
 * order of rewards, skipped days, a clock moved back, damaged settings and what each kind of
 * reward pays.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Tests.Menu;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

/// <summary>The BONUS button's calendars, through the main menu's real screens, on a clock the test moves.</summary>
public class RewardCalendarTests
{
    private const string Window = "ModalCanvas/Bonus/DailyRewards";
    private const string Reward = "ModalCanvas/Bonus/RewardPanel";
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// The before action runs inside the rig's setup, which lets a test put values in the settings
    /// ahead of its first visit to the bonus window. The starting coins are zero unless a test
    /// passes its own.
    /// </summary>
    private static MenuRig Menu(Action<World>? before = null, int coins = 0)
    {
        return new MenuRig(w =>
        {
            // The clock is pinned ahead of the before action, because that action may read
            // Daily.Today, and a stored day must be counted on the same clock that the later claim
            // uses.
            w.GetSystem<RewardCalendars>().Clock = () => Start;
            before?.Invoke(w);
        }, startingCoins: coins);
    }

    /// <summary>
    /// Shifts add up, so one day and then two days leave the clock three days past Start, and a
    /// negative span moves it back. No frame runs here: a test that looks at an open window has to
    /// call Step afterwards.
    /// </summary>
    private static void Later(MenuRig rig, TimeSpan by) => rig.World.GetSystem<RewardCalendars>().Offset += by;

    /// <summary>BONUS, then CLAIM if it can be pressed; returns the reward window's message (null when nothing was claimed).</summary>
    private static string? ClaimDaily(MenuRig rig)
    {
        // Expects the main menu with no bonus window open. Both ways out close the window again,
        // so calls can follow one another.
        rig.Press(MenuRig.Main + "/Corner/Bonus");
        Assert.True(rig.Visible(Window));
        // Press returns false for a button that can't be pressed, and that is how a day already
        // claimed shows itself.
        if (!rig.Press(Window + "/Box/Claim"))
        {
            rig.Press(Window + "/Box/Close");
            return null;
        }
        Assert.True(rig.Visible(Reward));
        string message = rig.At(Reward + "/Box/Message").GetComponent<UiText>()!.text;
        rig.Press(Reward + "/Box/Ok");
        rig.Press(Window + "/Box/Close");
        // The negated "or" holds only if both windows are hidden.
        Assert.False(rig.Visible(Reward) || rig.Visible(Window));
        return message;
    }

    private static (int Coins, int Gems) Balances(MenuRig rig) => (rig.World.Wallet.Balance, rig.Settings.GetInt("Gems"));

    [Fact]
    public void Seven_days_in_a_row_pay_the_seven_rewards_once_each_and_then_the_week_starts_again()
    {
        var rig = Menu(coins: 50);
        // The expected amounts come from the game's own table, so the loop follows a change to it.
        // The 100 coins after the loop are written out and have to match day one by hand.
        var days = Gallop.Game.Scenes.Menu.BonusScreen.Daily;
        int coins = 50, gems = 0;
        for (int d = 0; d < 7; d++)
        {
            var r = days[d];
            Assert.Equal("You got " + r.reward + " " + r.unit + "!", ClaimDaily(rig));
            if (r.unit == "Gems") gems += r.reward; else coins += r.reward;
            Assert.Equal((coins, gems), Balances(rig));
            // A second claim the same day pays nothing.
            Assert.Null(ClaimDaily(rig));
            Assert.Equal((coins, gems), Balances(rig));
            Later(rig, TimeSpan.FromDays(1));
        }
        // The loop's last shift has already moved the clock to the eighth day, so this claim is
        // day one of a new week, and the count of claimed days is back at 1 rather than 8.
        Assert.Equal("You got 100 coins!", ClaimDaily(rig));
        Assert.Equal(1, rig.World.GetSystem<RewardCalendars>().Daily.State().ClaimedBefore);
    }

    [Fact]
    public void A_skipped_day_starts_the_week_again_at_day_one()
    {
        var rig = Menu();
        ClaimDaily(rig);
        Later(rig, TimeSpan.FromDays(1));
        ClaimDaily(rig);
        // Claims fall on offsets of 0, 1 and 3 days, so the day at offset 2 passes unclaimed. The
        // balance is then 100 + 200 + 100 = 400, where an unbroken week would have paid day
        // three's reward last.
        Later(rig, TimeSpan.FromDays(2));
        Assert.Equal("You got 100 coins!", ClaimDaily(rig));
        Assert.Equal(400, rig.World.Wallet.Balance);
    }

    [Fact]
    public void A_clock_that_goes_back_grants_nothing_twice()
    {
        var rig = Menu();
        ClaimDaily(rig);
        Later(rig, TimeSpan.FromDays(1));
        ClaimDaily(rig);
        Assert.Equal(300, rig.World.Wallet.Balance);
        // The offset goes from 1 day to 0 and then to -5. Both days lie before the last claim or
        // on an earlier one, and neither may pay again.
        Later(rig, TimeSpan.FromDays(-1));
        Assert.Null(ClaimDaily(rig));
        Later(rig, TimeSpan.FromDays(-5));
        Assert.Null(ClaimDaily(rig));
        Assert.Equal((300, 0), Balances(rig));
        Assert.Equal("COME BACK TOMORROW", rig.At(Window + "/Box/Claim/Text").GetComponent<UiText>()!.text);

        // The timed gift: one claim, then the clock goes back; the wait counts from now.
        Later(rig, TimeSpan.FromDays(6));
        Assert.True(rig.Press(MenuRig.Main + "/Corner/Bonus"));
        Assert.True(rig.Press(Window + "/Box/TimedGift/Open"));
        // Read after the gift has paid, so the comparison below doesn't depend on the size of the
        // gift.
        int afterGift = rig.World.Wallet.Balance;
        Later(rig, TimeSpan.FromHours(-3));
        rig.Step();
        Assert.False(rig.Press(Window + "/Box/TimedGift/Open"));
        Assert.Equal(afterGift, rig.World.Wallet.Balance);
    }

    /// <summary>
    /// The empty key is the control row: nothing is damaged and day 5 pays its 2 gems. The others
    /// put a wrong type or an out-of-range number in one setting, and each must fall back to day
    /// one's 100 coins.
    /// </summary>
    public static TheoryData<string, string, string> StoredStates => new()
    {
        // key damaged, how, message of the next claim
        { "", "", "You got 2 Gems!" },
        { "DailyRewards.Day", "the text", "You got 100 coins!" },
        { "DailyRewards.Day", "9", "You got 100 coins!" },
        { "DailyRewards.LastDay", "-4", "You got 100 coins!" },
        { "DailyRewards.LastDay", "a float", "You got 100 coins!" },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void A_damaged_calendar_starts_again_at_day_one_and_keeps_the_balances(string key, string value, string message)
    {
        var rig = Menu(w =>
        {
            // Day 4 was claimed yesterday: a sound state offers day 5 today.
            w.Settings.SetInt("DailyRewards.LastDay", w.GetSystem<RewardCalendars>().Daily.Today - 1);
            // The stored day counts from zero, so 3 stands for day 4.
            w.Settings.SetInt("DailyRewards.Day", 3);
            w.Settings.SetInt("Gems", 4);
            // The two worded values choose a setting of the wrong type, while any other text is
            // parsed and stored as an integer.
            switch (value)
            {
                case "": break;
                case "the text": w.Settings.SetString(key, "three"); break;
                case "a float": w.Settings.SetFloat(key, 2.5f); break;
                default: w.Settings.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }, coins: 700);
        Assert.Equal(message, ClaimDaily(rig));
        bool damaged = key.Length > 0;
        // A damaged calendar pays day one on top of what was there, 700 + 100 coins with the 4
        // gems untouched. The sound one pays 4 + 2 gems and no coins.
        Assert.Equal(damaged ? (800, 4) : (700, 6), Balances(rig));
        // Checked in both directions, so a sound state must not log a restart either.
        Assert.Equal(damaged, rig.World.Log.Recent().Any(l => l.Contains("calendar starts again at day 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_timed_gift_is_ready_every_four_hours_and_takes_its_rewards_in_turn()
    {
        var rig = Menu();
        rig.Press(MenuRig.Main + "/Corner/Bonus");
        var status = rig.At(Window + "/Box/TimedGift/Status").GetComponent<UiText>()!;
        Assert.Equal("Your free coins are ready!", status.text);
        Assert.True(rig.Press(Window + "/Box/TimedGift/Open"));
        Assert.Equal("You got 150 coins!", rig.At(Reward + "/Box/Message").GetComponent<UiText>()!.text);
        rig.Press(Reward + "/Box/Ok");
        Assert.Equal("Next gift in 4:00:00", status.text);
        Assert.False(rig.Press(Window + "/Box/TimedGift/Open"));

        // 3:58:30 of the four hours leaves 0:01:30, and the 90 seconds added next land exactly on
        // the limit, where the gift must already open.
        Later(rig, TimeSpan.FromHours(3) + TimeSpan.FromMinutes(58) + TimeSpan.FromSeconds(30));
        rig.Step();
        Assert.Equal("Next gift in 0:01:30", status.text);
        Later(rig, TimeSpan.FromSeconds(90));
        rig.Step();
        Assert.True(rig.Press(Window + "/Box/TimedGift/Open"));
        // The first gift paid 150 of these 400 coins, so the second paid 250: the list moved on
        // instead of repeating its first entry.
        Assert.Equal(400, rig.World.Wallet.Balance);
    }

    /// <summary>
    /// Any unit with gems in its name, such as "Bonus Gems", pays gems from the daily calendar,
    /// while the timed gift pays coins even for "Gems". An amount of zero leaves the number out of
    /// the message.
    /// </summary>
    public static TheoryData<bool, string, int, int, int, string> Claims => new()
    {
        // daily?, unit, amount, coins paid, gems paid, message
        { true, "Gems", 3, 0, 3, "You got 3 Gems!" },
        { true, "Bonus Gems", 2, 0, 2, "You got 2 Bonus Gems!" },
        { true, "coins", 80, 80, 0, "You got 80 coins!" },
        { true, "Gems", 0, 0, 0, "You got Gems!" },
        { false, "Gems", 5, 5, 0, "You got 5 Gems!" },
        { false, "coins", 0, 0, 0, "You got coins!" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void Claims_pay_gems_only_for_a_daily_reward_of_gems_and_say_what_was_won(bool daily, string unit, int amount, int coins, int gems, string message)
    {
        var rig = Menu(coins: 10);
        var calendars = rig.World.GetSystem<RewardCalendars>();
        var list = daily ? calendars.Daily.Rewards : calendars.Timed.Rewards;
        // Fresh calendars claim the entry at index 0 first, so replacing that one is enough to
        // decide what the next claim pays.
        list[0] = new RewardRecord(unit, amount, "gem");
        // Claims directly on the calendar, without opening the bonus window; the reward panel must
        // still show the result after a frame.
        Assert.True(daily ? calendars.Daily.Claim() : calendars.Timed.Claim());
        rig.Step();
        Assert.Equal((10 + coins, gems), Balances(rig));
        Assert.Equal(message, rig.At(Reward + "/Box/Message").GetComponent<UiText>()!.text);
        Assert.Equal("gem", rig.At(Reward + "/Box/Picture").GetComponent<UiImage>()!.picture);
    }

    [Fact]
    public void A_week_of_calendar_gems_buys_the_gem_horse_in_the_shop()
    {
        var rig = Menu();
        for (int d = 0; d < 7; d++)
        {
            ClaimDaily(rig);
            Later(rig, TimeSpan.FromDays(1));
        }
        Assert.Equal(8, rig.Settings.GetInt("Gems"));

        // The shop opens on another horse, so the arrow is pressed until index 3, the one sold for
        // gems.
        rig.OpenRaceShop();
        while (rig.Shop.textureNo < 3) rig.Press(MenuRig.ShopRoot + "/NextArrow");
        Assert.Equal("Midnight", rig.Shop.playerData[0].player[3].Name);
        rig.Press(MenuRig.ShopRoot + "/buyWithGems");
        rig.Press(MenuRig.ShopRoot + "/BuyPnl/Box/Yes");
        // Ownership is a setting under the horse's own name, with 1 for bought. The gems drop from
        // 8 to 0, so the week pays exactly the price.
        Assert.Equal(1, rig.Settings.GetInt("Midnight"));
        Assert.Equal(0, rig.Settings.GetInt("Gems"));
        Assert.True(rig.Visible(MenuRig.ShopRoot + "/Play"));
    }
}
