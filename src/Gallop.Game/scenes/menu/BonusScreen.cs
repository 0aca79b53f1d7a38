/*
 * Builds the reward calendar's widgets under a canvas and wires them to two components: a
 * DailyRewardsWindow, which holds the day tiles, buttons and status texts, and a RewardClaims,
 * which holds the panel that presents a gift. Build creates both objects first, so widgets can be
 * stored in them and buttons bound to them as the tree grows, and attaches them to the shared
 * holder at the end. Both dialogs start hidden, and the returned window is the caller's handle on
 * the screen.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Menu;

/// <summary>The reward calendar behind the BONUS button: seven days, a gift every few hours, and the reward window.</summary>
internal static class BonusScreen
{
    /// <summary>
    /// The order is the calendar: index 0 becomes the tile Day1, and an entry supplies its tile's
    /// picture and amount. Build takes the tile count and the row width from this list's length.
    /// </summary>
    internal static IReadOnlyList<RewardRecord> Daily { get; } =
    [
        new("coins", 100, "coin"),
        new("coins", 200, "coin"),
        new("Gems", 1, "gem"),
        new("coins", 300, "coin"),
        new("Gems", 2, "gem"),
        new("coins", 500, "coin"),
        new("Gems", 5, "gem"),
    ];

    /// <summary>
    /// Goes to the window as data; Build makes no tiles from it, so its length does not affect the
    /// layout.
    /// </summary>
    internal static IReadOnlyList<RewardRecord> Timed { get; } =
    [
        new("coins", 150, "coin"),
        new("coins", 250, "coin"),
        new("coins", 400, "coin"),
    ];

    public const float TimedHours = 4f;

    private static readonly Vector4 Green = new(0.36f, 0.78f, 0.2f, 1f);

    public static DailyRewardsWindow Build(World w, SceneObject canvas)
    {
        var holder = Ui.Element(w, canvas, "Bonus", UiLayout.Fill());
        // The spreads fill new collections, so entries added to or removed from the window's lists
        // leave the static tables as they are.
        var window = new DailyRewardsWindow { dailyRewards = [.. Daily], timedRewards = [.. Timed], timedHours = TimedHours };
        var claims = new RewardClaims();
        window.claims = claims;

        var (root, box) = MenuUi.Modal(w, holder, "DailyRewards", 1040, 600, "DAILY REWARDS", "button_green");
        window.window = root;
        MenuUi.Ink(w, box, "Subtitle", UiLayout.At(UiAnchor.Top, 0, 58, 900, 36), "A gift every day, bigger each day. Miss a day and the week starts again!", 24f);

        const float tileW = 128f, tileH = 196f, gap = 12f;
        // Centres the row in the 1040-wide box: seven tiles and six gaps take 7 * 128 + 6 * 12 =
        // 968, so x0 is 36. An eighth day would need 1108 and put x0 at -34, outside the box.
        float x0 = (1040f - (Daily.Count * tileW + (Daily.Count - 1) * gap)) / 2f;
        for (int i = 0; i < Daily.Count; i++)
        {
            var r = Daily[i];
            var tileObj = Ui.Panel(w, box, "Day" + (i + 1).ToString(CultureInfo.InvariantCulture), UiLayout.At(UiAnchor.TopLeft, x0 + i * (tileW + gap), 102, tileW, tileH), "button");
            var tile = new DayTile { back = tileObj.GetComponent<UiImage>() };
            tile.caption = MenuUi.Title(w, tileObj, "Caption", UiLayout.At(UiAnchor.Top, 0, 8, tileW - 8, 34), "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture), 24f);
            Ui.Image(w, tileObj, "Glow", UiLayout.At(UiAnchor.Top, 0, 30, 104, 104), "glow", new Vector4(1f, 0.95f, 0.7f, 0.55f)).raycastTarget = false;
            tile.picture = Ui.Image(w, tileObj, "Picture", UiLayout.At(UiAnchor.Top, 0, 44, 74, 74), r.sprite);
            tile.picture.raycastTarget = false;
            tile.amount = MenuUi.Title(w, tileObj, "Amount", UiLayout.At(UiAnchor.Top, 0, 118, tileW - 8, 38), r.reward.ToString(CultureInfo.InvariantCulture), 32f);
            var mark = Ui.Panel(w, tileObj, "Claimed", UiLayout.At(UiAnchor.Bottom, 0, -5, 112, 30), "rounded", Green);
            mark.GetComponent<UiImage>()!.raycastTarget = false;
            MenuUi.Title(w, mark, "Text", UiLayout.Fill(4, 0, 4, 2), "GOT IT", 20f);
            tile.claimedMark = mark.Hidden();
            window.tiles.Add(tile);
        }

        // The handler is named by a string, so renaming ClaimDaily on the window still compiles
        // but leaves this binding behind. The other Bind calls work the same way.
        window.claimButton = Ui.Button(w, box, "Claim", UiLayout.At(UiAnchor.Top, 0, 318, 460, 88), "CLAIM", "button_green", 38f).Bind(window, "ClaimDaily");
        window.claimCaption = window.claimButton.Caption();

        var timed = Ui.Panel(w, box, "TimedGift", UiLayout.At(UiAnchor.Top, 0, 428, 940, 120), "panel_dark");
        Ui.Image(w, timed, "Icon", UiLayout.At(UiAnchor.Left, 18, 0, 90, 90), "coin").raycastTarget = false;
        var head = Ui.Label(w, timed, "Title", UiLayout.At(UiAnchor.TopLeft, 126, 14, 520, 40), "FREE COINS EVERY " + TimedHours.ToString(CultureInfo.InvariantCulture) + " HOURS", 28f, Ui.Gold, TextAlign.MiddleLeft);
        head.wrap = false;
        window.timedStatus = Ui.Label(w, timed, "Status", UiLayout.At(UiAnchor.TopLeft, 126, 60, 520, 40), "", 26f, null, TextAlign.MiddleLeft);
        window.timedStatus.wrap = false;
        window.timedButton = Ui.Button(w, timed, "Open", UiLayout.At(UiAnchor.Right, -20, 0, 220, 80), "OPEN", "button_orange", 36f).Bind(window, "ClaimTimed");

        Ui.Button(w, box, "Close", UiLayout.At(UiAnchor.TopRight, 24, -24, 72, 68), "X", "button_red", 38f).Bind(window, "Close").AsBack();
        root.SetActive(false);

        var (panel, rewardBox) = MenuUi.Modal(w, holder, "RewardPanel", 560, 420, "BONUS!", "button_orange");
        Ui.Image(w, rewardBox, "Glow", UiLayout.At(UiAnchor.Top, 0, 44, 220, 220), "glow", new Vector4(1f, 0.9f, 0.45f, 0.9f)).raycastTarget = false;
        claims.picture = Ui.Image(w, rewardBox, "Picture", UiLayout.At(UiAnchor.Top, 0, 74, 160, 160), "coin");
        claims.picture.raycastTarget = false;
        claims.message = MenuUi.Ink(w, rewardBox, "Message", UiLayout.At(UiAnchor.Top, 0, 246, 500, 50), "", 36f);
        Ui.Button(w, rewardBox, "Ok", UiLayout.At(UiAnchor.Bottom, 0, -28, 260, 80), "GREAT!", "button_green", 36f).Bind(claims, "CloseReward").AsBack();
        claims.rewardPanel = panel.Hidden();

        // Both components join the holder with their tiles, buttons and panels already assigned,
        // so code that runs on attachment finds them filled in.
        holder.Add(claims);
        holder.Add(window);
        return window;
    }
}
