/*
 * Maps the animation's normalized time to a horizontal position each frame, leaving Y as it is.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Moves the goals tray with its animation states: out of view during "QuestSlide", back during "QuestSlideR".</summary>
public sealed class TraySlide : Component
{
    public AnimationController? anim;
    public float shownX;
    public float hiddenX;
    private UiRect? _rect;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        anim ??= GetComponent<AnimationController>();
    }

    protected override void OnFrame()
    {
        if (_rect == null || anim == null) return;
        // Clamping keeps the tray at its end position if the normalized time runs past 1.
        float k = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        // Smoothstep eases both ends: k = 0.25 becomes 0.0625 * 2.5 = 0.156, while 0, 0.5 and 1
        // stay put.
        k = k * k * (3f - 2f * k);
        float x;
        if (anim.IsInState(questOpenClose.SlideOut)) x = shownX + (hiddenX - shownX) * k;
        else if (anim.IsInState(questOpenClose.SlideIn)) x = hiddenX + (shownX - hiddenX) * k;
        else x = shownX;
        _rect.anchoredPosition = new Vector2(x, _rect.anchoredPosition.Y);
    }
}
