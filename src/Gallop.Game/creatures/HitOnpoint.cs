using System.Collections;
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// A tap on a creature whose target marker shows sends the attacker dashing at it, 2 units a frame; within 20
/// units the attack camera circles the attacker at half speed while the hit lands and the creature dies. Attacks
/// left are kept in "Atk" and may go below zero.
/// </summary>
public sealed class HitOnpoint : Component
{
    public const float DashStep = 2f, StrikeDistance = 20f;

    public AnimationController? anim;
    public bool Attack;
    public bool GetTarget;
    public RaycastHit? hit;
    public SceneObject? MainCam;
    public SceneObject? OtherCam;
    public SceneObject? HitParticles;
    public int AttackLeft;
    public UiText? AttackLeftText;
    public AudioClip? atkSound;
    public QuestManager? QM;

    /// <summary>Creatures this attacker has killed.</summary>
    public int kills { get; private set; }

    private InputFacade _input = null!;
    private static readonly WaitSeconds Half = new(0.5f), Settle = new(2.5f);
    private string _shown = "";

    /// <summary>The attacked creature (the tapped collider's object).</summary>
    public SceneObject? Target => hit?.Collider.Object;

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        anim = GetComponent<AnimationController>() ?? anim;
        MainCam = World.FindWithTag("MainCamera") ?? MainCam;
        QM = World.FindFirst<QuestManager>();
        AttackLeft = Prefs.Atk.Get(World);
        Show();
    }

    protected override void OnFrame()
    {
        if (_input.TouchCount > 0 && GetTarget)
        {
            var touch = _input.GetTouch(0);
            // With the pointer locked to the camera, a click aims through the middle of the view.
            var at = _input.CursorLocked ? new Vector2(UiSystem.ReferenceWidth / 2, UiSystem.ReferenceHeight / 2) : touch.position;
            if (touch.phase == TouchPhase.Began) Tap(at);
        }
        if (Attack) Dash();
        if (OtherCam != null && OtherCam.ActiveInHierarchy) Circle();
    }

    /// <summary>Starts an attack if the point (on the 1280 × 720 reference screen) shows a creature that can be attacked.</summary>
    public bool Tap(Vector2 point)
    {
        var cam = MainCam?.GetComponent<Camera>();
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(World.GetSystem<UiSystem>().ReferenceToWindow(point), World.Gui.ScreenSize);
        if (!World.GetSystem<PhysicsWorld>().Raycast(ray, out var h)) return false;
        var target = h.Collider.Object;
        if (!target.CompareTag("Enemy")) return false;
        var ai = target.GetComponent<PatrollingAIC>();
        if (ai?.targetMarker == null || !ai.targetMarker.ActiveInHierarchy) return false;

        hit = h;
        QM?.GameBtns?.SetActive(false);
        AttackLeft--;
        Show();
        Prefs.Atk.Set(World, AttackLeft);
        Attack = true;
        GetTarget = false;
        anim?.SetBool("Attack", true);
        return true;
    }

    /// <summary>Gives back attacks (food does): the counter and "Atk" grow by <paramref name="count"/>.</summary>
    public void RestoreAttacks(int count)
    {
        AttackLeft += count;
        Prefs.Atk.Set(World, AttackLeft);
        Show();
    }

    private void Dash()
    {
        var target = Target;
        if (target == null || !target.IsAlive)
        {
            Attack = false;
            anim?.SetBool("Attack", false);
            QM?.GameBtns?.SetActive(true);
            return;
        }
        var to = target.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
        Transform.Position += Transform.Forward * DashStep;
        var left = target.Transform.Position - Transform.Position;
        left.Y = 0;
        if (left.Length() >= StrikeDistance) return;
        anim?.SetBool("Attack", false);
        anim?.SetBool("EndAttack", true);
        World.Time.TimeScale = 0.5f;
        MainCam?.SetActive(false);
        OtherCam?.SetActive(true);
        Attack = false;
        StartSequence(waitForAtatck());
    }

    private void Circle()
    {
        var pivot = Transform.Position;
        var cam = OtherCam!.Transform;
        var around = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathX.Deg2Rad);
        cam.Position = pivot + Vector3.Transform(cam.Position - pivot, around);
        var look = pivot + new Vector3(0, 1.2f, 0) - cam.Position;
        if (look.LengthSquared() > 1e-6f) cam.Rotation = MathX.LookRotation(Vector3.Normalize(look));
    }

    public IEnumerator waitForAtatck()
    {
        var target = Target;
        yield return Half;
        if (HitParticles != null && target != null && target.IsAlive)
            Instantiate(HitParticles, target.Transform.Position, HitParticles.Transform.Rotation);
        if (atkSound != null) GetComponent<AudioSource>()?.PlayOneShot(atkSound);
        yield return Half;
        var status = target != null && target.IsAlive ? target.GetComponent<CharacterStatusC>() : null;
        if (status != null && !status.dead)
        {
            status.Death();
            kills++;
        }
        yield return Half;
        World.Time.TimeScale = 1f;
        yield return Settle;
        MainCam?.SetActive(true);
        OtherCam?.SetActive(false);
        anim?.SetBool("EndAttack", false);
        QM?.GameBtns?.SetActive(true);
    }

    private void Show()
    {
        if (AttackLeftText == null) return;
        // Rebuilt only when the count changes.
        var text = AttackLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text == _shown) return;
        _shown = text;
        AttackLeftText.text = text;
    }
}
