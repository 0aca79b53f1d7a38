/*
 * Keeps an AnimationController in step with input and combat. OnStarted resolves the references;
 * OnFrame reports the flinch and, when nothing blocks it, feeds the axes and keys to the graph,
 * while the public methods play named states directly. Author builds the graph those calls rely
 * on, and its names are literals, so they have to agree with the name fields and strings used by
 * the instance methods.
 */
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Drives the on-foot character's animation controller: the movement axes into its float parameters while on the
/// ground, hurt from the combat flinch, run mode on key R, the jump state on key J, and the states other
/// components ask for (attacks, effects, weapon idles).
/// </summary>
public sealed class PlayerMecanimAnimationC : Component
{
    private SceneObject? player;
    private SceneObject? mainModel;
    public AnimationController? animator;
    private MovementCapsule? controller;
    /// <summary>
    /// jumpState serves twice, as a bool parameter in AttackAnimation and as a state name in
    /// OnFrame; Author declares "jump" as both.
    /// </summary>
    public string moveHorizontalState = "horizontal";
    public string moveVerticalState = "vertical";
    public string jumpState = "jump";
    public string hurtState = "hurt";
    private bool attacking;
    private bool flinch;
    /// <summary>Run mode, mirrored into the bool "isRunning" (kept per character, not game-wide).</summary>
    public bool isRunning;

    private InputFacade _input = null!;
    private CombatC? _combat;

    protected override void OnStarted()
    {
        player ??= Object;
        _combat = GetComponent<CombatC>();
        mainModel = _combat?.mainModel ?? Object;
        // An animator set beforehand is kept. Inactive children are searched too; if none is
        // found, OnFrame does nothing.
        animator ??= mainModel.GetComponentInChildren<AnimationController>(includeInactive: true);
        controller = player.GetComponent<MovementCapsule>();
        if (_combat != null) _combat.useMecanim = true;
        isRunning = false;
        _input = World.GetSystem<InputFacade>();
    }

    protected override void OnFrame()
    {
        if (animator == null) return;
        attacking = _combat != null && _combat.isCasting;
        flinch = _combat != null && _combat.flinch;
        // Has to come before the return below: a flinch ends the method there, so set later, true
        // would never reach the graph.
        animator.SetBool(hurtState, flinch);
        if (attacking || flinch) return;
        var flags = GlobalConditionC.Of(World);
        if (flags.freezeAll || flags.freezePlayer) return;
        // Below is one bit among the flags, hence the mask. In the air, or without a capsule, the
        // floats keep their last values.
        if (controller != null && (controller.collisionFlags & CollisionFlags.Below) != 0)
        {
            animator.SetFloat(moveHorizontalState, _input.GetAxis(InputFacade.Horizontal));
            animator.SetFloat(moveVerticalState, _input.GetAxis(InputFacade.Vertical));
        }
        if (_input.GetKeyDown(Key.R)) RunOrWalk();
        if (_input.GetKeyDown(Key.J))
        {
            Log("btn");
            animator.Play(jumpState);
        }
    }

    public void AttackAnimation(string anim)
    {
        if (animator == null) return;
        animator.SetBool(jumpState, false);
        animator.Play(anim);
    }

    public void PlayAnim(string anim) => animator?.Play(anim);

    public void SetWeaponType(int val, string idle)
    {
        if (animator == null) return;
        animator.SetInteger("weaponType", val);
        animator.Play(idle);
    }

    public void RunOrWalk()
    {
        // Flips even without an animator, so the field rather than the graph holds the mode.
        isRunning = !isRunning;
        animator?.SetBool("isRunning", isRunning);
    }

    /// <summary>The on-foot rider's controller graph: locomotion from "horizontal", "vertical" and "isRunning",
    /// "hurt" over everything, and the triggers "riding" and "getoff" for mounting and dismounting.</summary>
    public static void Author(AnimationController a)
    {
        a.AddParameter("horizontal", AnimatorParameterType.Float);
        a.AddParameter("vertical", AnimatorParameterType.Float);
        a.AddParameter("isRunning", AnimatorParameterType.Bool);
        a.AddParameter("hurt", AnimatorParameterType.Bool);
        a.AddParameter("jump", AnimatorParameterType.Bool);
        a.AddParameter("weaponType", AnimatorParameterType.Int);
        a.AddParameter("riding", AnimatorParameterType.Trigger);
        a.AddParameter("getoff", AnimatorParameterType.Trigger);
        a.AddState("idle", 2.4f);
        a.AddState("walk", 1.0f);
        a.AddState("run", 0.66f);
        a.AddState("left", 0.8f);
        a.AddState("right", 0.8f);
        a.AddState("back", 1.0f);
        a.AddState("jump", 0.8f, loop: false);
        a.AddState("doubleJump", 0.5f, loop: false);
        a.AddState("hurt", 0.5f);
        a.AddState("getOn", 1.0f, loop: false);
        a.AddState("riding", 1.0f);
        a.AddState("getOff", 1.0f, loop: false);
        a.DefaultState = "idle";
        const float f = 0.2f;
        // "riding" is a trigger here and a state two lines down. That state has no transition of
        // its own, so leaving it takes an any-state trigger or a Play call.
        a.AddAnyStateTransition("getOn", f).When("riding");
        a.AddAnyStateTransition("getOff", f).When("getoff");
        a.AddTransition("getOn", "riding", 0.15f, exitTime: 1f);
        a.AddTransition("getOff", "idle", 0.15f, exitTime: 1f);
        // Nothing transitions into "jump" or "doubleJump"; they are entered through Play and leave
        // on exit time alone.
        a.AddTransition("jump", "idle", 0.2f, exitTime: 1f);
        a.AddTransition("doubleJump", "idle", 0.2f, exitTime: 1f);
        a.AddTransition("hurt", "idle", f).WhenNot("hurt");
        // The jump and mounting states are not in this list, so a flinch does not interrupt them.
        foreach (var s in new[] { "idle", "walk", "run", "left", "right", "back" })
            a.AddTransition(s, "hurt", 0.1f).When("hurt");
        // Locomotion: sideways first, then forward (walk or run), then back.
        foreach (var s in new[] { "idle", "walk", "run", "back" })
        {
            a.AddTransition(s, "right", f).WhenGreater("horizontal", 0.1f);
            a.AddTransition(s, "left", f).WhenLess("horizontal", -0.1f);
        }
        a.AddTransition("idle", "run", f).WhenGreater("vertical", 0.1f).When("isRunning");
        a.AddTransition("idle", "walk", f).WhenGreater("vertical", 0.1f).WhenNot("isRunning");
        a.AddTransition("idle", "back", f).WhenLess("vertical", -0.1f);
        a.AddTransition("walk", "run", f).When("isRunning");
        a.AddTransition("run", "walk", f).WhenNot("isRunning");
        // Pulling back also stops first: at vertical -1 "walk" goes to "idle", and only from there
        // to "back". Between -0.1 and 0.1 the graph settles in "idle".
        a.AddTransition("walk", "idle", f).WhenLess("vertical", 0.1f);
        a.AddTransition("run", "idle", f).WhenLess("vertical", 0.1f);
        a.AddTransition("back", "idle", f).WhenGreater("vertical", -0.1f);
        foreach (var side in new[] { "right", "left" })
        {
            // Out of a side-step straight into the forward or back clip when the stick turns that way.
            var (done, mode) = side == "right" ? (0.1f, AnimatorConditionMode.Less) : (-0.1f, AnimatorConditionMode.Greater);
            a.AddTransition(side, "run", f).When("horizontal", mode, done).WhenGreater("vertical", 0.1f).When("isRunning");
            a.AddTransition(side, "walk", f).When("horizontal", mode, done).WhenGreater("vertical", 0.1f).WhenNot("isRunning");
            a.AddTransition(side, "back", f).When("horizontal", mode, done).WhenLess("vertical", -0.1f);
            // Listed last because its one condition also holds whenever one of the three above
            // matches: leaving "right" with horizontal 0 and vertical 1, "walk" and "idle" both
            // fit.
            a.AddTransition(side, "idle", f).When("horizontal", mode, done);
        }
    }
}
