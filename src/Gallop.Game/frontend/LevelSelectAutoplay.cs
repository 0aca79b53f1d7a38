using System.Globalization;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Lets a headless run through the level-select screen: once switched on, it presses one level's icon a second
/// of real time after the screen shows (real time, so a paused clock cannot hold the run up). It may be switched
/// on at any point; the press still waits for that second.
/// </summary>
public sealed class LevelSelectAutoplay : Component
{
    public const float Delay = 1f;

    /// <summary>1-based level to press; 0 presses the keeper's current level.</summary>
    public int level;

    /// <summary>Off by default; the host switches it on from the command line.</summary>
    public bool enabled;

    private double _shownAt;
    private bool _done;
    private readonly List<Levels> _icons = new();

    /// <summary>True once the press has been made (or given up on with an error).</summary>
    public bool Done => _done;

    protected override void OnStarted() => _shownAt = Time.RealTimeSinceStart;

    protected override void OnFrame()
    {
        if (!enabled || _done || Time.RealTimeSinceStart - _shownAt < Delay) return;
        _done = true;
        PressIcon();
    }

    private void PressIcon()
    {
        int n = level;
        if (n == 0)
        {
            var keeper = LevelManger.ins;
            if (keeper == null || !keeper.IsAlive)
            {
                LogError("Autoplay: no level-progress keeper to ask for the current level; nothing pressed.");
                return;
            }
            n = keeper.currentLevel;
        }
        string name = n.ToString(CultureInfo.InvariantCulture);
        World.FindAll(_icons);
        Levels? icon = null;
        for (int i = 0; i < _icons.Count && icon == null; i++)
            if (_icons[i].IsAlive && string.Equals(_icons[i].Name, name, StringComparison.Ordinal)) icon = _icons[i];
        _icons.Clear();

        if (icon == null)
        {
            LogError($"Autoplay: the level-select screen has no icon for level {name}; nothing pressed.");
            return;
        }
        if (icon.btn == null || !icon.btn.Press())
            LogError($"Autoplay: the icon of level {name} cannot be pressed (locked or hidden).");
        else
            Log($"Autoplay: pressed level {name}");
    }
}
