using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>A flat floor and an on-foot rider with the kit pieces it needs, stepped at 60 frames a second.</summary>
internal sealed class OnFootWorld
{
    public const float Dt = 1f / 60f;
    public readonly World World = new();
    public readonly InputFacade Input;
    public readonly ScriptedInputBackend Script = new();
    public readonly SceneObject Rider;
    public readonly MovementMotor Motor;
    public readonly MovementCapsule Capsule;
    public readonly PlayerInputControllerC Controller;
    public readonly CharacterStatusC Status;
    public readonly CombatC Combat;
    /// <summary>Left stick, read by the scripted backend every frame.</summary>
    public Vector2 Stick;

    public OnFootWorld(bool doubleJump = true, Action<SceneObject>? extra = null)
    {
        Input = World.GetSystem<InputFacade>();
        Input.Backend = Script;
        Script.Driver = (_, s) => s.GamepadStick = Stick;
        World.MakeCurrent();
        var floor = World.CreateObject("Floor");
        floor.Add(new BoxCollider { size = new Vector3(400, 1, 400), center = new Vector3(0, -0.5f, 0) });
        Rider = World.CreateObject("Rider", new Vector3(0, 0.01f, 0));
        Rider.Tag = "Player";
        Capsule = Rider.Add(new MovementCapsule { radius = 0.32f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        Motor = Rider.Add(new MovementMotor { maxGroundAcceleration = 40f, gravity = 24f, jumpHeight = 1.25f });
        Status = Rider.Add(new CharacterStatusC());
        Combat = Rider.Add(new CombatC());
        Controller = Rider.Add(new PlayerInputControllerC { doubleJump = doubleJump });
        extra?.Invoke(Rider);
        Run(10); // started calls, and settled on the floor
    }

    public void Run(int frames) => World.Run(frames, Dt);

    public void RunSeconds(float s) => Run((int)MathF.Round(s / Dt));

    /// <summary>Taps the "Jump" button for one frame (the frame after this call sees it go down).</summary>
    public void TapJump()
    {
        Input.SetVirtualButton(InputFacade.Jump, true);
        Run(1);
        Input.SetVirtualButton(InputFacade.Jump, false);
    }
}
