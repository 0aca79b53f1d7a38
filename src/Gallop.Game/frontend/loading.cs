using System.Collections;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>The loading screen: shows a tip and, after one second of game time, loads the race.</summary>
public sealed class loading : Component
{
    public string[] Tips = Array.Empty<string>();
    public UiText? tipsTextField;
    /// <summary>Fill image of the progress bar (scene data; filled over the wait).</summary>
    public UiImage? progressFill;

    private float _elapsed;

    protected override void OnStarted()
    {
        showTips();
        StartSequence(Begin());
    }

    private IEnumerator Begin()
    {
        yield return Wait.Seconds(1f);
        World.Scenes.Load(SceneNames.Race);
    }

    protected override void OnFrame()
    {
        if (progressFill == null) return;
        _elapsed += Time.DeltaTime;
        progressFill.fillAmount = MathX.Clamp01(_elapsed);
    }

    private void showTips()
    {
        if (Tips.Length == 0 || tipsTextField == null) return;
        tipsTextField.text = Tips[World.Random.Range(0, Tips.Length)];
    }
}
