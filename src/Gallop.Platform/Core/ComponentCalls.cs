/*
 * Reports which lifecycle methods a component type overrides, as bit flags. For answers from a
 * shared cache and calls Detect on a miss, which reflects over the type's methods and matches them
 * by name against Map. Those names are plain strings, so renaming a virtual call in Component
 * without changing Map leaves its flag unset.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Gallop.Platform;

/// <summary>
/// One bit per call, so a set fits in one value: FollowCamera overrides OnEnabled and OnLateFrame
/// and gets 2 | 32 = 34.
/// </summary>
[Flags]
internal enum ComponentCalls
{
    None = 0,
    Created = 1 << 0,
    Enabled = 1 << 1,
    Started = 1 << 2,
    Frame = 1 << 3,
    PhysicsStep = 1 << 4,
    LateFrame = 1 << 5,
    TriggerEnter = 1 << 6,
    TriggerStay = 1 << 7,
    TriggerExit = 1 << 8,
    CollisionBegin = 1 << 9,
    CapsuleContact = 1 << 10,
    Gui = 1 << 11,
    Disabled = 1 << 12,
    Destroyed = 1 << 13,
}

/// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
internal static class ComponentCallTable
{
    private static readonly ConcurrentDictionary<Type, ComponentCalls> Cache = new();

    private static readonly (string Method, ComponentCalls Call)[] Map =
    {
        ("OnCreated", ComponentCalls.Created),
        ("OnEnabled", ComponentCalls.Enabled),
        ("OnStarted", ComponentCalls.Started),
        ("OnFrame", ComponentCalls.Frame),
        ("OnPhysicsStep", ComponentCalls.PhysicsStep),
        ("OnLateFrame", ComponentCalls.LateFrame),
        ("OnTriggerEnter", ComponentCalls.TriggerEnter),
        ("OnTriggerStay", ComponentCalls.TriggerStay),
        ("OnTriggerExit", ComponentCalls.TriggerExit),
        ("OnCollisionBegin", ComponentCalls.CollisionBegin),
        ("OnCapsuleContact", ComponentCalls.CapsuleContact),
        ("OnGui", ComponentCalls.Gui),
        ("OnDisabled", ComponentCalls.Disabled),
        ("OnDestroyed", ComponentCalls.Destroyed),
    };

    public static ComponentCalls For([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (Cache.TryGetValue(type, out var calls)) return calls;
        calls = Detect(type);
        // Two threads may both miss and detect the same type; their answers are equal, so it does
        // not matter whose is stored.
        Cache.TryAdd(type, calls);
        return calls;
    }

    private static ComponentCalls Detect([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        var calls = ComponentCalls.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, call) in Map)
        {
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != name || !m.IsVirtual) continue;
                // The base definition must be Component's own, so an unrelated method that merely
                // shares the name is passed over. An override inherited from an intermediate class
                // still counts, since its declaring type is not Component.
                if (m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                {
                    calls |= call;
                    break;
                }
            }
        }
        return calls;
    }
}
