using System.Collections;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// When the session autoplays, walks the front end as a player would, pressing the real buttons with a short
/// pause between presses: player choice, jockey setup (a look and a name), steering and mode, a look round the
/// shop, then level select.
/// </summary>
public sealed class MenuAutoplay : Component
{
    public float pause = 0.7f;
    public string typedName = "Autopilot";

    public UiButton? playButton;
    public UiButton? playerButton;
    public UiButton? jockeyLookButton;
    public UiButton? jockeyNameButton;
    public NameEntry? nameEntry;
    public UiButton? saveNameButton;
    public UiButton? jockeyConfirmButton;
    public UiButton? steeringButton;
    public UiButton? modeButton;
    public UiButton? nextCharacterButton;
    public UiButton? levelSelectButton;

    private WaitRealSeconds? _wait;

    protected override void OnStarted()
    {
        if (!World.GetSystem<GameSession>().Autoplay) return;
        _wait = new WaitRealSeconds(pause);
        StartSequence(Walk());
    }

    private IEnumerator Walk()
    {
        yield return Wait.RealSeconds(1.2f);
        yield return Press(playButton);
        yield return Press(playerButton);
        // The jockey is set up only once; later runs go straight to the mode choice.
        if (jockeyConfirmButton != null && jockeyConfirmButton.CanBeClicked)
        {
            yield return Press(jockeyLookButton);
            yield return Press(jockeyNameButton);
            nameEntry?.Type(typedName);
            yield return _wait;
            yield return Press(saveNameButton);
            yield return Press(jockeyConfirmButton);
        }
        yield return Press(steeringButton);
        yield return Press(modeButton);
        yield return Wait.RealSeconds(1.2f);
        yield return Press(nextCharacterButton);
        yield return Wait.RealSeconds(1.2f);
        yield return Press(levelSelectButton);
    }

    private IEnumerator Press(UiButton? button)
    {
        if (button == null) yield break;
        if (!button.Press()) World.Log.Info($"Autoplay: button '{button.Name}' could not be pressed.");
        yield return _wait;
    }
}
