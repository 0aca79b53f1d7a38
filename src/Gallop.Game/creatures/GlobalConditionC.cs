using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Game-wide freeze flags and event variables, plus a scene component that acts once an event variable
/// reaches its threshold (spawn, enable or delete an object, or call an operation on it by name).
/// </summary>
public sealed class GlobalConditionC : Component
{
    public const int EventCount = 20;

    // Shared by every scene of the world running on this thread; see GlobalConditionFlags.
    public static int[] eventVar => Shared.eventVar;
    public static bool freezeAll { get => Shared.freezeAll; set => Shared.freezeAll = value; }
    public static bool freezePlayer { get => Shared.freezePlayer; set => Shared.freezePlayer = value; }

    /// <summary>The flags of <paramref name="world"/>, made on first use.</summary>
    public static GlobalConditionFlags Of(World world) => world.Instances.GetOrCreate<GlobalConditionFlags>();

    private static GlobalConditionFlags Shared =>
        Of(World.Current ?? throw new InvalidOperationException("No world is running on this thread."));

    public int eventId = 1;
    public int conditionValue = 1;
    public SceneObject? targetObject;
    public EvAction eventAction = EvAction.Spawn;
    public string sendMsgTo = "";
    public bool keepUpdate;
    public bool checkFromStart = true;
    public bool destroyWhenPass = true;

    protected override void OnStarted()
    {
        if (checkFromStart) CheckCondition();
    }

    protected override void OnFrame()
    {
        if (keepUpdate) CheckCondition();
    }

    public void CheckCondition()
    {
        if (eventId < 0 || eventId >= EventCount)
        {
            LogError($"GlobalConditionC on '{Object.Name}': eventId {eventId} is outside 0..{EventCount - 1}.");
            return;
        }
        if (Of(World).eventVar[eventId] < conditionValue) return;
        switch (eventAction)
        {
            case EvAction.Spawn:
                if (targetObject == null || !targetObject.IsAlive) return;
                var copy = Instantiate(targetObject, Transform.Position, Transform.Rotation);
                if (sendMsgTo.Length > 0) copy.SendMessage(sendMsgTo);
                break;
            case EvAction.Enable:
                if (targetObject != null && targetObject.IsAlive)
                {
                    targetObject.SetActive(true);
                    if (sendMsgTo.Length > 0) targetObject.SendMessage(sendMsgTo);
                }
                break;
            case EvAction.Delete:
                if (targetObject != null) Destroy(targetObject);
                break;
            case EvAction.None:
                if (targetObject != null && targetObject.IsAlive && sendMsgTo.Length > 0) targetObject.SendMessage(sendMsgTo);
                break;
        }
        if (destroyWhenPass) Destroy(Object);
    }
}
