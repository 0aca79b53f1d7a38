using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Plays the on-foot character's clips by clip animation: the side-step, run, back or idle clip from the movement
/// axes (sideways input first), the jump clip in the air, idle while frozen. The run and walk buttons set how fast
/// the run clips play.
/// </summary>
public sealed class PlayerAnimationC : Component
{
    public float runMaxAnimationSpeed = 1.5f;
    public float backMaxAnimationSpeed = 1f;
    public float sprintAnimationSpeed = 1.5f;
    private SceneObject? player;
    private SceneObject? mainModel;
#pragma warning disable IDE0052 // looked up with the character; nothing here uses it yet
    private GamePlay? gamePlay;
#pragma warning restore IDE0052
    public string? idle, run, right, left, back;
    public string? jump, jumpUp;
    public string? hurt;
    public string? doubleJump;
    /// <summary>Run mode chosen with the buttons (kept per character, not game-wide).</summary>
    public bool isRunning;
    public SceneObject? runBtn, walkBtn;

    /// <summary>Cross-fade time between locomotion clips.</summary>
    public const float Fade = 0.2f;

    private InputFacade _input = null!;
    private MovementCapsule? _capsule;
    private ClipAnimation? _clips;

    public ClipAnimation? Clips => _clips;

    protected override void OnStarted()
    {
        player ??= Object;
        var combat = GetComponent<CombatC>();
        mainModel = combat?.mainModel ?? Object;
        if (combat != null) combat.useMecanim = false;
        _input = World.GetSystem<InputFacade>();
        _capsule = player.GetComponent<MovementCapsule>();
        ApplySpeeds();
        gamePlay = GetComponent<GamePlay>();
        var h = hurt != null ? _clips?[hurt] : null;
        if (h != null) h.layer = 5;
    }

    private void ApplySpeeds()
    {
        _clips = mainModel?.GetComponentInChildren<ClipAnimation>(includeInactive: true);
        if (_clips == null) return;
        SetSpeed(run, runMaxAnimationSpeed);
        SetSpeed(right, runMaxAnimationSpeed);
        SetSpeed(left, runMaxAnimationSpeed);
        SetSpeed(back, backMaxAnimationSpeed);
    }

    private void SetSpeed(string? clip, float speed)
    {
        var s = clip != null ? _clips![clip] : null;
        if (s != null) s.speed = speed;
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f || _clips == null) return;
        var flags = GlobalConditionC.Of(World);
        if (flags.freezeAll || flags.freezePlayer)
        {
            if (idle != null) _clips.CrossFade(idle);
            return;
        }
        if (_capsule != null && (_capsule.collisionFlags & CollisionFlags.Below) == 0)
        {
            // In the air the jump clip shows, unless the double jump's own clip has the stage.
            if (jump != null) _clips.CrossFade(jump, Fade);
            return;
        }
        var clip = Choose(_input.GetAxis(InputFacade.Horizontal), _input.GetAxis(InputFacade.Vertical));
        if (clip != null) _clips.CrossFade(clip, Fade);
    }

    /// <summary>The locomotion clip for the axes: sideways input wins over forward input; ±0.1 counts as none.</summary>
    public string? Choose(float horizontal, float vertical)
    {
        if (horizontal > 0.1f) return right;
        if (horizontal < -0.1f) return left;
        if (vertical > 0.1f) return run;
        if (vertical < -0.1f) return back;
        return idle;
    }

    public void AnimationSpeedSet()
    {
        var combat = GetComponent<CombatC>();
        mainModel = combat?.mainModel ?? Object;
        ApplySpeeds();
    }

    public void DoubleJumpAnimation()
    {
        if (doubleJump == null || _clips == null) return;
        var s = _clips[doubleJump];
        if (s == null) return;
        s.layer = 2;
        _clips.PlayQueued(doubleJump, QueueMode.PlayNow);
    }

    public void runBtnPressed()
    {
        runMaxAnimationSpeed = 2.5f;
        isRunning = true;
        runBtn?.SetActive(false);
        walkBtn?.SetActive(true);
        AnimationSpeedSet();
    }

    public void walkBtnPressed()
    {
        runMaxAnimationSpeed = 1.5f;
        isRunning = false;
        runBtn?.SetActive(true);
        walkBtn?.SetActive(false);
        AnimationSpeedSet();
    }
}
