using System.Collections;

namespace Gallop.Platform;

public enum AimType { Normal, Raycast }

/// <summary>
/// What a character's attacks and animation share: its model, whether an animation controller drives it, the
/// casting and flinch flags, how it aims, its camera and its pet.
/// </summary>
public sealed class CombatC : Component
{
    public SceneObject? mainModel;
    /// <summary>The model is animated by an animation controller (the animation component says so when it starts).</summary>
    public bool useMecanim;
    public bool isCasting;
    public bool flinch;
    public float flinchTime = 0.35f;
    public AimType aimingType = AimType.Normal;
    public SceneObject? mainCam;
    public SceneObject? cameraZoomPoint;
    public SceneObject? pet;

    private SequenceHandle _flinch;
    // Shared by copies: a wait holds only its length, read when it is yielded.
    private readonly WaitSeconds _flinchWait = new(0.35f);

    protected override void OnStarted() => mainModel ??= Object;

    /// <summary>Flinches for <see cref="flinchTime"/>; a new hit restarts the flinch.</summary>
    public void Flinch()
    {
        StopSequence(_flinch);
        _flinch = StartSequence(Flinching());
    }

    private IEnumerator Flinching()
    {
        flinch = true;
        _flinchWait.Duration = flinchTime;
        yield return _flinchWait;
        flinch = false;
    }
}
