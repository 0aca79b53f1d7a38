using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// The level map's replay card: the last race (mission and time) and the best run of that mission, each with a
/// button to watch it, and the best time under every level that has one. Hidden while there is no replay.
/// </summary>
public sealed class ReplayShelf : Component
{
    public SceneObject? card;
    public UiText? lastText, bestText;
    public UiButton? lastButton, bestButton;
    /// <summary>One label per level (index 0 is level 1), shown with the level's best time.</summary>
    public List<UiText> levelTimes = new();

    private ReplayFile? _last, _best;

    protected override void OnStarted()
    {
        var store = ReplayStore.Of(World);
        string? problem = null;
        bool kept = store.Exists(ReplayStore.LastName);
        _last = kept ? store.Load(ReplayStore.LastName, out problem) : null;
        if (_last != null && store.Exists(ReplayStore.BestName(_last.Level))) _best = store.Load(ReplayStore.BestName(_last.Level), out _);
        card?.SetActive(kept);
        if (lastButton != null) lastButton.interactable = _last != null;
        if (bestButton != null) bestButton.interactable = _best != null;
        if (_last != null)
        {
            string n = _last.Level.ToString(CultureInfo.InvariantCulture);
            if (lastText != null) lastText.text = "Last · M" + n + "  " + (_last.Result.Finished ? BestTimes.Format(_last.Result.RaceTime) : "unfinished");
            if (bestText != null) bestText.text = _best != null ? "Best · M" + n + "  " + BestTimes.Format(_best.Result.RaceTime) : "No best of M" + n + " yet";
        }
        else if (kept)
        {
            // Said on the card as well as in the log; the file stays where it is.
            if (lastText != null) lastText.text = "Last race damaged";
            if (bestText != null) bestText.text = problem != null && problem.Length <= 18 ? "(" + problem + ")" : "(its file is kept)";
        }
        for (int i = 0; i < levelTimes.Count; i++)
        {
            float best = BestTimes.Time(World.Settings, i + 1);
            var label = levelTimes[i];
            if (label == null) continue;
            label.text = BestTimes.Format(best);
            (label.Object.Parent ?? label.Object).SetActive(best > 0f);
        }
    }

    /// <summary>Bound to the card's button for the last race.</summary>
    public void WatchLast() => Watch(_last, "LAST RACE");

    /// <summary>Bound to the card's button for the best run.</summary>
    public void WatchBest() => Watch(_best, "BEST RUN");

    private void Watch(ReplayFile? replay, string title)
    {
        if (replay == null) return;
        var request = ReplayRequest.Of(World);
        request.Replay = replay;
        request.Title = title;
        request.ReturnScene = World.Scenes.ActiveName;
        World.Scenes.Load(Scenes.ReplayScene.Name);
    }
}
