/*
 * Starts one of three coroutines, chosen by the moment field, when the component starts. Each
 * script waits, then presses buttons by their path in the scene. The two that lead to an ad hold
 * on AdLoaded first, and each button goes through Press, which logs a miss and lets the script
 * carry on.
 */
using System.Collections;
using Gallop.Game.Mission;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Desktop.Showcase;

/// <summary>Presses the real buttons of a showcase scene on a fixed script, as a player would.</summary>
public sealed class ShowcaseDriver : Component
{
    public enum Moment { LostRaceLeft, ShopVideo, Calendar }

    /// <summary>
    /// Set this before the component starts: OnStarted reads it once, so a later change has no
    /// effect.
    /// </summary>
    public Moment moment;

    protected override void OnStarted() => StartSequence(moment switch
    {
        Moment.LostRaceLeft => LostRaceLeft(),
        Moment.ShopVideo => ShopVideo(),
        _ => Calendar(),
    });

    private bool AdLoaded(bool rewarded)
    {
        var ads = AdsManager.Registered(World);
        // A missing manager or ad gives null, and null == true is false, so the waits treat it as
        // not loaded yet.
        return ads != null && (rewarded ? ads._adReward?.IsLoaded() : ads._adInterstitial?.IsLoaded()) == true;
    }

    private IEnumerator LostRaceLeft()
    {
        yield return Wait.Until(() => AdLoaded(false));
        var qm = World.Instances.Get<QuestManager>()!;
        qm.StartGame();
        yield return Wait.RealSeconds(6f);
        qm.QuestFail();
        yield return Wait.RealSeconds(3f);
        Press("RaceScreen/FailurePanel/Card/RetryBtn");
    }

    private IEnumerator ShopVideo()
    {
        yield return Wait.RealSeconds(0.5f);
        foreach (var path in new[]
        {
            "MenuCanvas/MenuRoot/MainPanel/Buttons/Play", "MenuCanvas/MenuRoot/ChoosePlayerPnl/Player1",
            "MenuCanvas/MenuRoot/chooseGame/Steering/OnScreen", "MenuCanvas/MenuRoot/chooseGame/StartBtn/Race",
            "ShopCanvas/InApp/NextArrow", "ShopCanvas/InApp/NextArrow", "ShopCanvas/InApp/NextArrow",
            "ShopCanvas/InApp/buyWithGems", "ShopCanvas/InApp/BuyPnl/Box/Yes",
        })
        {
            Press(path);
            yield return Wait.RealSeconds(0.3f);
        }
        yield return Wait.Until(() => AdLoaded(true));
        yield return Wait.RealSeconds(0.5f);
        Press("ShopCanvas/InApp/watchVideoPanel/Box/Watch");
    }

    private IEnumerator Calendar()
    {
        yield return Wait.RealSeconds(0.5f);
        Press("MenuCanvas/MenuRoot/MainPanel/Corner/Bonus");
    }

    private void Press(string path)
    {
        // Splits at the first slash: "ShopCanvas/InApp/NextArrow" finds ShopCanvas, then its child
        // InApp/NextArrow. A path needs a slash, since an index of -1 makes the slice throw.
        int slash = path.IndexOf('/');
        var target = World.Find(path[..slash])?.FindChild(path[(slash + 1)..])?.GetComponent<UiButton>();
        if (target == null || !target.Press()) World.Log.Error($"Showcase: could not press '{path}'.");
    }
}
