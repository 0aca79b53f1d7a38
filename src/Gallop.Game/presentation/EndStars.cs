using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>
/// The stars of an end panel: once the score sheet shows, fills in as many as the mission manager awarded, one
/// after another.
/// </summary>
public sealed class EndStars : Component
{
    public SceneObject? scoreSheet;
    /// <summary>The filled stars, left to right; each sits over an empty one.</summary>
    public List<UiImage> filled = new();
    public float interval = 0.3f;
    private float _t;
    private int _shown;
    private bool _revealing;

    public int Shown => _shown;

    protected override void OnEnabled()
    {
        _t = 0f;
        _shown = 0;
        _revealing = false;
        foreach (var s in filled) s.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!_revealing)
        {
            if (scoreSheet == null || !scoreSheet.ActiveInHierarchy) return;
            _revealing = true;
        }
        var qm = QuestManager.ins;
        int target = qm == null ? 0 : Math.Clamp(qm.stars, 0, filled.Count);
        if (_shown >= target) return;
        _t += Time.UnscaledDeltaTime;
        if (_t < interval) return;
        _t = 0f;
        filled[_shown++].Object.SetActive(true);
    }
}
