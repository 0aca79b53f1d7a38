using System.Collections;
using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// A fallen rider gets up again after <see cref="delay"/> seconds at the last save point ("PlayerX/Y/Z" once
/// "PreviousSave" is set) or else where it came into the level, with full health; experience, level and attacks
/// are kept.
/// </summary>
public sealed class ReviveAtSaveC : Component
{
    public float delay = 2f;

    /// <summary>Times the rider has fallen here.</summary>
    public int deaths { get; private set; }

    private CharacterStatusC? _status;
    private Vector3 _entry;
    private WaitSeconds _wait = new(2f);

    protected override void OnCopied() => _wait = new WaitSeconds(2f);

    protected override void OnStarted()
    {
        _entry = Transform.Position;
        _status = GetComponent<CharacterStatusC>();
        if (_status != null) _status.Died += Fallen;
    }

    protected override void OnDestroyed()
    {
        if (_status != null) _status.Died -= Fallen;
    }

    private void Fallen(CharacterStatusC s)
    {
        deaths++;
        Log("Rider fell");
        StartSequence(GetUp());
    }

    private IEnumerator GetUp()
    {
        var input = GetComponent<PlayerInputControllerC>();
        if (input != null) input.Enabled = false;
        _wait.Duration = delay;
        yield return _wait;
        var at = Prefs.PreviousSave.Get(World) == CheckPointC.SavedMark
            ? new Vector3(Prefs.PlayerX.Get(World), Prefs.PlayerY.Get(World), Prefs.PlayerZ.Get(World))
            : _entry;
        // Lifted a little so the capsule settles onto the ground rather than into it.
        Transform.Position = at + new Vector3(0, 0.3f, 0);
        _status?.Revive();
        if (input != null) input.Enabled = true;
        Log("Rider back at " + (Prefs.PreviousSave.Get(World) == CheckPointC.SavedMark ? "the save point" : "the way in"));
    }
}
