using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>Restricts the listed clips (attacks, a flinch) to the upper body, so they play over the legs' clips.</summary>
public sealed class UpperBodyAnimationMixC : Component
{
    public SceneObject? mainModel;
    /// <summary>The bone at the top of the upper body; its whole subtree is included.</summary>
    public SceneObject? upperBody;
    /// <summary>Clip names; the first empty entry ends the list.</summary>
    public List<string?> animationFile = [null];

    protected override void OnStarted()
    {
        mainModel ??= GetComponent<CharacterStatusC>()?.mainModel;
        var clips = mainModel?.GetComponentInChildren<ClipAnimation>(includeInactive: true);
        if (clips == null || upperBody == null) return;
        for (int i = 0; i < animationFile.Count; i++)
        {
            var name = animationFile[i];
            if (string.IsNullOrEmpty(name)) break;
            clips[name]?.AddMixingTransform(upperBody, recursive: true);
        }
    }
}
