using System.Collections;
using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// A fallen rider gets up again after <see cref="delay"/> seconds at the last save point ("PlayerX/Y/Z" once
/// "PreviousSave" is set) or else where it came into the level, with full health; experience, level and attacks
/// are kept. Meanwhile the rider lies on the ground and <see cref="notice"/> says where it will get up, so the
/// jump back is no surprise.
/// </summary>
public sealed class ReviveAtSaveC : Component
{
    public const string AtSave = "Getting up at the save stone...", AtEntry = "Getting up where you came in...";
    /// <summary>Seconds the rider takes to go down (and to stand up again).</summary>
    private const float FallTime = 0.35f;

    public float delay = 2f;
    /// <summary>Shown while the rider is down; its <see cref="noticeHint"/> says where it gets up.</summary>
    public SceneObject? notice;
    public UiText? noticeHint;

    /// <summary>Times the rider has fallen here.</summary>
    public int deaths { get; private set; }

    private CharacterStatusC? _status;
    private Vector3 _entry;
    private float _down;
    private WaitSeconds _wait = new(2f);

    protected override void OnCopied() => _wait = new WaitSeconds(2f);

    protected override void OnStarted()
    {
        _entry = Transform.Position;
        _status = GetComponent<CharacterStatusC>();
        if (_status != null) _status.Died += Fallen;
        notice?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var model = _status?.mainModel;
        if (model == null || model == Object) return;
        float want = _status!.dead ? 1f : 0f;
        if (_down == want) return;
        _down = want > _down ? MathF.Min(1f, _down + Time.DeltaTime / FallTime) : MathF.Max(0f, _down - Time.DeltaTime / FallTime);
        // Over on its side about the feet, lifted by half a body's depth so the shoulder rests on the ground.
        float ease = _down * _down * (3f - 2f * _down);
        model.Transform.LocalRotation = MathX.Euler(0, 0, 82f * ease);
        model.Transform.LocalPosition = new Vector3(0, 0.18f * ease, 0);
    }

    protected override void OnDestroyed()
    {
        if (_status != null) _status.Died -= Fallen;
    }

    /// <summary>Whether a save stone has been touched: the rider gets up there rather than at the way in.</summary>
    private bool Saved => Prefs.PreviousSave.Get(World) == CheckPointC.SavedMark;

    private void Fallen(CharacterStatusC s)
    {
        deaths++;
        Log("Rider fell");
        // Fallen in the saddle: down onto the ground first, or the rider would get up far off still seated on it.
        var mount = Object.Parent?.GetComponentInParent<MountControllerC>();
        if (mount != null && mount.Rider == Object) mount.TakeRiderOff();
        if (noticeHint != null) noticeHint.text = Saved ? AtSave : AtEntry;
        notice?.SetActive(true);
        StartSequence(GetUp());
    }

    private IEnumerator GetUp()
    {
        var input = GetComponent<PlayerInputControllerC>();
        if (input != null) input.Enabled = false;
        _wait.Duration = delay;
        yield return _wait;
        var at = Saved
            ? new Vector3(Prefs.PlayerX.Get(World), Prefs.PlayerY.Get(World), Prefs.PlayerZ.Get(World))
            : _entry;
        // Lifted a little so the capsule settles onto the ground rather than into it.
        Transform.Position = at + new Vector3(0, 0.3f, 0);
        _status?.Revive();
        notice?.SetActive(false);
        if (input != null) input.Enabled = true;
        Log("Rider back at " + (Saved ? "the save point" : "the way in"));
    }
}
