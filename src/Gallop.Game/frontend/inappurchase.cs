/*
 * Runs the character shop around two indices, p for the set and textureNo for the character on
 * show. After each enabling, the next OnFrame picks the set from the "Scene" value, checks it and
 * starts again at character 0; every frame then copies the balances, stores the selection and
 * glides the camera. The arrows go through Step, which swaps characters and buy buttons. Buying
 * runs from openBuyPnl to openbuyy, which either calls buy or offers a rewarded video. Code that
 * indexes the set relies on Count, which is 0 while no usable set is chosen.
 */
using Gallop.Game.Progress;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The character shop: one set of characters per game mode, shown one at a time with its own camera pose,
/// bought once with coins (the wallet) or gems (the "Gems" key) and owned from then on.
/// </summary>
public sealed class inappurchase : Component
{
    /// <summary>
    /// Indexed by the stored "Scene" value, one set per mode.
    /// </summary>
    public playerSetting[] playerData = [new(), new(), new()];
    public int p;
    /// <summary>
    /// Index of the character on show. It also indexes the set's Stats, CamPosition, prices and
    /// useGem, which run parallel to player.
    /// </summary>
    public int textureNo;
    /// <summary>
    /// Copies of the stored balances, reloaded every frame by RefreshBalances; the stored values
    /// are the ones that count.
    /// </summary>
    public int scorecount;
    public int GemsCount;
    /// <summary>
    /// False asks the next OnFrame to choose the set again; true means that is done.
    /// </summary>
    public bool temp;

    public SceneObject? buyWithCoins;
    public SceneObject? buyWithGems;
    public SceneObject? BuyPnl;
    public SceneObject? watchVideoPanel;
    /// <summary>[0] back arrow, [1] next arrow.</summary>
    public SceneObject?[] otherThings = new SceneObject?[2];
    public SceneObject? playbtn;
    public UiText? scoretxt;
    public UiText? GemsText;
    public UiText? PlayerCoinsPrice;
    public UiText? PlayerGemsPrice;
    /// <summary>The confirmation's text: the character, its price and the balance after buying.</summary>
    public UiText? BuyText;

    // Labels are re-formatted only when a balance changes, so the per-frame refresh allocates nothing.
    private int _shownCoins = int.MinValue, _shownGems = int.MinValue;

    /// <summary>
    /// Use only where Count is above 0, or where _setUsable is known to be true.
    /// </summary>
    private playerSetting Set => playerData[p];
    /// <summary>
    /// Result of the last set check in OnFrame. It stays true while the shop is disabled, which is
    /// how a reopening is recognised.
    /// </summary>
    private bool _setUsable;
    private int Count => _setUsable ? playerData[p].Count : 0;

    protected override void OnStarted()
    {
        temp = false;
        Show(playbtn, true);
        // A finished game resets score, quest and purchases once; clearing the flag at the end
        // keeps the next start from wiping progress again.
        if (Prefs.gameEnd.Get(World) == 1)
        {
            Prefs.Score.Set(World, 0);
            // Starts at 1 because the first character of a set is free: OnFrame grants it on
            // opening.
            foreach (var set in playerData)
                for (int i = 1; i < set.Count; i++)
                    if (set.player[i] != null) Prefs.Owned(set.player[i].Name).Set(World, 0);
            Prefs.currentQuest.Set(World, 0);
            Prefs.gameEnd.Set(World, 0);
        }
        else if (playerData.Length > 0)
        {
            foreach (var c in playerData[0].player) c?.SetActive(false);
        }
        // Nothing has validated the set at this point, so the lengths are tested here, Stats
        // separately.
        if (playerData.Length > 0 && textureNo < playerData[0].Count)
        {
            Show(playerData[0].player[textureNo], true);
            if (textureNo < playerData[0].Stats.Length) Show(playerData[0].Stats[textureNo], true);
        }
        Show(buyWithCoins, false);
        Show(buyWithGems, false);
    }

    // The set follows "Scene" every time the shop opens, not only the first: Back then Show must act on the show set.
    protected override void OnEnabled() => temp = false;

    protected override void OnFrame()
    {
        // Runs here and not in OnEnabled, which only clears temp.
        if (!temp)
        {
            Show(buyWithCoins, false);
            Show(buyWithGems, false);
            bool reopened = _setUsable;
            if (reopened)
            {
                // Must come before p and textureNo change, as they still point at the character
                // left on show last time.
                Show(Set.player[textureNo], false);
                Show(Set.Stats[textureNo], false);
            }
            p = PickSet(Prefs.Scene.Get(World));
            // PickSet falls back to set 0 without checking it, so the result is checked here. If
            // it fails, Count is 0 and the shop shows no character.
            _setUsable = p < playerData.Length && playerData[p].Problem() == null;
            RefreshBalances();
            textureNo = 0;
            if (Count > 0)
            {
                // On opening the camera jumps straight to the first pose; the glide below is for
                // later moves between characters.
                var pose = Set.CamPosition[0];
                if (Set.Camera != null && pose != null)
                    Set.Camera.Transform.SetPositionAndRotation(pose.Transform.Position, pose.Transform.Rotation);
                Prefs.SetOwned(World, Set.player[0].Name);
                if (reopened)
                {
                    Show(Set.player[0], true);
                    Show(Set.Stats[0], true);
                    ShowBuyOrRide();
                }
            }
            temp = true;
        }

        RefreshBalances();
        // Stored every frame, so the saved selection follows the character on show, owned or not.
        Prefs.setTexture.Set(World, textureNo);
        if (Count == 0) return;

        if (textureNo == Count - 1) Show(otherThings[1], false);
        else if (textureNo == 0) Show(otherThings[0], false);
        else
        {
            Show(otherThings[0], true);
            Show(otherThings[1], true);
        }

        var goal = Set.CamPosition[textureNo];
        if (Set.Camera != null && goal != null)
        {
            var cam = Set.Camera.Transform;
            var c = cam.Position;
            // Covers a share of the remaining distance each frame: at 0.02 s that is 5 percent, so
            // the camera slows as it nears the goal. The clamp makes a frame of 0.4 s or longer
            // land on the goal, not beyond it.
            float t = Math.Clamp(Time.DeltaTime * 2.5f, 0f, 1f);
            cam.Position = c + (goal.Transform.Position - c) * t;
        }
    }

    public void nexttextures()
    {
        // With no usable set Count is 0 and this is false, so Step never runs without one.
        if (textureNo + 1 < Count) Step(+1);
    }

    public void bcktextures()
    {
        if (textureNo > 0 && textureNo < Count) Step(-1);
    }

    /// <summary>
    /// Callers check the bounds first; by is +1 or -1.
    /// </summary>
    private void Step(int by)
    {
        var set = Set;
        int from = textureNo;
        textureNo += by;
        var pose = set.CamPosition[textureNo];
        // Rotation changes at once, while OnFrame glides the position.
        if (set.Camera != null && pose != null) set.Camera.Transform.Rotation = pose.Transform.Rotation;
        Show(set.player[textureNo], true);
        Show(set.Stats[textureNo], true);
        Show(set.player[from], false);
        Show(set.Stats[from], false);

        int owned = Prefs.Owned(set.player[textureNo].Name).Get(World);
        if (owned == 0)
        {
            // The character's currency decides which price label is filled and which of the two
            // buy buttons shows.
            bool gem = set.useGem[textureNo];
            var label = gem ? PlayerGemsPrice : PlayerCoinsPrice;
            if (label != null) label.text = set.prices[textureNo].ToString(System.Globalization.CultureInfo.InvariantCulture);
            Show(gem ? buyWithGems : buyWithCoins, true);
            Show(gem ? buyWithCoins : buyWithGems, false);
            Show(playbtn, false);
        }
        else if (owned == 1)
        {
            Show(buyWithCoins, false);
            Show(buyWithGems, false);
            Show(playbtn, true);
        }
    }

    public void openBuyPnl()
    {
        // An owned character gets no confirmation.
        if (Count == 0 || IsOwned) return;
        Show(BuyPnl, true);
        if (BuyText == null) return;
        // With a price of 500, a balance of 700 reads "200 left" and one of 300 reads "200 more
        // needed". The panel opens either way; openbuyy decides whether the purchase goes ahead.
        int price = Set.prices[textureNo], balance = UsesGems ? GemsCount : scorecount;
        string unit = UsesGems ? "gems" : "coins";
        string name = Set.player[textureNo].Name;
        BuyText.text = balance >= price
            ? $"{name} for {Num(price)} {unit}.\nYou will have {Num(balance - price)} {unit} left."
            : $"{name} costs {Num(price)} {unit}.\nYou have {Num(balance)}: {Num(price - balance)} more needed.";
    }

    public void openbuyy()
    {
        if (Count == 0) return;
        // Whatever panel was open before, an owned character is never sold again.
        if (IsOwned)
        {
            Show(BuyPnl, false);
            ShowBuyOrRide();
            return;
        }
        int balance = UsesGems ? GemsCount : scorecount;
        // A balance equal to the price is enough and leaves 0.
        if (balance >= Set.prices[textureNo])
        {
            buy();
            return;
        }
        Show(watchVideoPanel, true);
        Show(BuyPnl, false);
        // Hides the arrows while the video offer is up; close, ifVideoNotWatched and the reward
        // callback bring them back.
        ShowOtherThings(false);
    }

    /// <summary>
    /// Charges the price and records ownership. The balance must already cover the price: openbuyy
    /// compares the two before calling.
    /// </summary>
    public void buy()
    {
        if (Count == 0 || IsOwned)
        {
            Log("Shop: this character is already owned; nothing charged.");
            ShowBuyOrRide();
            return;
        }
        Show(playbtn, true);
        Show(buyWithCoins, false);
        Show(buyWithGems, false);
        Show(BuyPnl, false);
        var set = Set;
        Prefs.SetOwned(World, set.player[textureNo].Name);
        int price = set.prices[textureNo];
        if (set.useGem[textureNo])
        {
            // Gems are written back from the local copy, so it has to be current; OnFrame reloads
            // it every frame.
            GemsCount -= price;
            Prefs.Gems.Set(World, GemsCount);
        }
        else
        {
            // The coin label and scorecount follow at the next RefreshBalances.
            Prefs.AddCoins(World, -price);
        }
    }

    public void BuyLater()
    {
        Show(BuyPnl, false);
        ShowBuyOrRide();
    }

    /// <summary>
    /// ShowOtherThings shows both arrows, and the next OnFrame hides the one that leads nowhere at
    /// an end of the list.
    /// </summary>
    public void close()
    {
        ShowBuyOrRide();
        ShowOtherThings(true);
    }

    public void getCoins() => Show(watchVideoPanel, true);

    // The offer closes and a rewarded video plays; it pays what the panel promises only when it ran to its end.
    public void watchVideo()
    {
        Show(watchVideoPanel, false);
        // Only hands over the callback; the reward is paid in onRewardedVideoCompleted.
        AdsManager.InsOf(World).ShowRewardAd(onRewardedVideoCompleted);
    }

    public void ifVideoNotWatched()
    {
        ShowBuyOrRide();
        Show(watchVideoPanel, false);
        ShowOtherThings(true);
    }

    public void play() => World.Scenes.Load(SceneNames.Loading);

    public void GoToLevelSelection() => World.Scenes.Load(SceneNames.LevelSelection);

    public void GotoHome() => World.Scenes.Load(SceneNames.MainMenu);

    private void onRewardedVideoCompleted()
    {
        if (!IsAlive)
        {
            // The shop went while the video played: the reward is still the player's.
            Prefs.AddCoins(World, 500);
            // Adds to the stored gems, because GemsCount is no longer refreshed once the component
            // is gone.
            Prefs.Gems.Set(World, Prefs.Gems.Get(World) + 1);
            return;
        }
        ShowBuyOrRide();
        // The copies are raised along with the stored values, so a purchase check before the next
        // refresh already sees the reward.
        scorecount += 500;
        Prefs.AddCoins(World, 500);
        GemsCount += 1;
        Prefs.Gems.Set(World, GemsCount);
        Show(watchVideoPanel, false);
        ShowOtherThings(true);
    }

    private bool UsesGems => Count > 0 && Set.useGem[textureNo];

    private bool IsOwned => Count > 0 && Prefs.IsOwned(World, Set.player[textureNo].Name);

    /// <summary>RIDE! for an owned character, else the buy button of its currency with its price.</summary>
    private void ShowBuyOrRide()
    {
        // Without a usable set there is no price or owner to read, so the buttons stay as they
        // are.
        if (Count == 0) return;
        if (IsOwned)
        {
            Show(buyWithCoins, false);
            Show(buyWithGems, false);
            Show(playbtn, true);
            return;
        }
        bool gem = UsesGems;
        var label = gem ? PlayerGemsPrice : PlayerCoinsPrice;
        if (label != null) label.text = Num(Set.prices[textureNo]);
        Show(gem ? buyWithGems : buyWithCoins, true);
        Show(gem ? buyWithCoins : buyWithGems, false);
        Show(playbtn, false);
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private SceneObject? CurrencyBuyButton => UsesGems ? buyWithGems : buyWithCoins;

    private int PickSet(int scene)
    {
        // The range test comes first, as the later tests index playerData with scene.
        if (scene >= 0 && scene < playerData.Length && playerData[scene].Problem() == null && playerData[scene].Count > 0) return scene;
        // For the log only: with three sets, a "Scene" of 3 gives "no such set"; otherwise it is
        // the set's own problem, or "no characters" if it reports none.
        string why = scene < 0 || scene >= playerData.Length ? "no such set" : playerData[scene].Problem() ?? "no characters";
        World.Log.Error($"Shop: \"Scene\" = {scene} names no usable character set ({why}); showing set 0.");
        return 0;
    }

    private void RefreshBalances()
    {
        scorecount = Prefs.Coins(World);
        GemsCount = Prefs.Gems.Get(World);
        // The shown values start at int.MinValue, so the first call fills both labels even when a
        // balance is 0.
        if (scorecount != _shownCoins)
        {
            _shownCoins = scorecount;
            if (scoretxt != null) scoretxt.text = scorecount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (GemsCount != _shownGems)
        {
            _shownGems = GemsCount;
            if (GemsText != null) GemsText.text = GemsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void ShowOtherThings(bool on)
    {
        for (int i = 0; i < otherThings.Length; i++) Show(otherThings[i], on);
    }

    /// <summary>
    /// Accepts null, so references left unassigned are skipped.
    /// </summary>
    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);
}
