using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>Calls the rider's pet: once when the rider appears, and again on the key (a new pet replaces the old).</summary>
public sealed class PetWhistleC : Component
{
    /// <summary>The skill object that makes the pet (a bullet status and a pet spawner).</summary>
    public SceneObject? petSkill;
    public Key key = Key.H;
    public bool callOnStart = true;

    private InputFacade _input = null!;

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        if (callOnStart) Call();
    }

    protected override void OnFrame()
    {
        if (_input.GetKeyDown(key)) Call();
    }

    public void Call()
    {
        if (petSkill == null) return;
        var at = Transform.Position - Transform.Forward * 1.6f - Transform.Right * 1.2f;
        var skill = Instantiate(petSkill, new Vector3(at.X, Transform.Position.Y, at.Z), Transform.Rotation);
        var bullet = skill.GetComponent<BulletStatusC>();
        if (bullet != null)
        {
            bullet.shooter = Object;
            bullet.shooterTag = Object.Tag;
        }
        skill.SetActive(true);
    }
}
