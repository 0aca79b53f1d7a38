/*
 * Builds a copy of an object tree in three passes that share one map from template instances to
 * their copies. CopyTree creates the objects and cloned components and fills the map, Remap then
 * re-points each clone's fields through it, and OnCopied runs last. The order matters: a field may
 * refer to an object anywhere in the tree, so the map must be complete before any field is looked
 * up.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Gallop.Platform;

/// <summary>
/// Copies a template object tree with its components and field values. References that point into the template
/// are re-pointed at the copy's matching objects and components; lists and arrays are copied, not shared, readonly
/// fields included (a readonly list is still a list a copy must own).
/// Uses reflection, so copies are for events (a spawn, a floating label), never for every frame.
/// </summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(World world, SceneObject template, SceneObject? parent)
    {
        // Keys compare by identity, so a type with its own Equals cannot make two distinct
        // instances share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(world, template, parent, map, isRoot: true);
        foreach (var pair in map)
        {
            if (pair.Value is Component c) Remap(c, map);
        }
        // A second loop, so that each OnCopied sees a tree whose components have all been
        // re-pointed. A failure is logged and the remaining components still get their call.
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                try { c.RunCopied(); }
                catch (Exception e) { world.Log.Error($"{c.GetType().Name}.OnCopied failed: {e.Message}"); }
            }
        }
        return copy;
    }

    /// <summary>
    /// Recurses depth first, recording each object, transform and live component in the map. Only
    /// the root's name gains the suffix: "Horse" with a child "Saddle" becomes "Horse(Clone)" with
    /// "Saddle".
    /// </summary>
    private static SceneObject CopyTree(World world, SceneObject src, SceneObject? parent, Dictionary<object, object> map, bool isRoot)
    {
        var o = world.CreateObject(src.Name + (isRoot ? "(Clone)" : ""), parent);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalRotation = src.Transform.LocalRotation;
        o.Transform.LocalScale = src.Transform.LocalScale;
        // A copy is active when its template is active itself, whatever the template's parents are.
        if (!src.ActiveSelf) o.SetActive(false);
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var comp in src.ComponentList)
        {
            if (!comp.IsAlive) continue;
            // The clone is made without running a constructor and takes private fields too. Its
            // reference fields still point at the template's instances until Remap runs.
            var clone = (Component)CloneShallow(comp);
            // Must come before Attach, because the clone still carries the template component's
            // owner, lifecycle flags and list slots.
            ResetRuntimeState(clone, comp.Enabled);
            map[comp] = clone;
            world.Attach(o, clone);
        }
        foreach (var child in src.ChildList)
        {
            if (child.IsAlive) CopyTree(world, child, o, map, isRoot: false);
        }
        return o;
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection to clone a component from
    /// outside its class.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CloneShallow(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void ResetRuntimeState(Component c, bool enabled)
    {
        c.Object = null!;
        c.IsAlive = true;
        c.Created = false;
        c.Started = false;
        c.Live = false;
        c.StartQueued = false;
        c.DestroyQueued = false;
        // CallList.Add ignores a component whose slot is 0 or more, so a slot kept from the
        // template would stop the copy from being added to that list.
        c.FrameSlot = c.PhysicsSlot = c.LateSlot = c.GuiSlot = -1;
        c.SetEnabledRaw(enabled);
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var replaced = RemapValue(value, map, f.FieldType);
            // Written back only when the instance changed, which spares a reflective set for
            // fields that keep their value.
            if (!ReferenceEquals(replaced, value)) f.SetValue(c, replaced);
        }
    }

    /// <summary>
    /// Tries the map first, then copies arrays and lists one level deep: elements found in the map
    /// are swapped, others keep their reference. A list of a template child, null and an outside
    /// object becomes the child's copy, null and the same outside object.
    /// </summary>
    private static object? RemapValue(object value, Dictionary<object, object> map, Type declared)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case Array arr when arr.Rank == 1 && !arr.GetType().GetElementType()!.IsPrimitive:
                {
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                    return copy;
                }
            // Takes the arrays the case above turns down, of primitives or of more than one
            // dimension, and clones them without looking up elements.
            case Array prim:
                return prim.Clone();
            // Matches List<T> itself; a class derived from it has a different type definition and
            // falls through.
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = EmptyListLike(list);
                    foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                    return copy;
                }
        }
        // Other values, such as a dictionary or an object outside the template, stay the same
        // instance in template and copy.
        return value;
    }

    /// <summary>A new empty list of the same type, as roomy as <paramref name="list"/>: a list sized up front so it
    /// never grows mid-race stays so in copies.</summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicProperties, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The list's type is a List<T>, whose constructors the dependency keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The list's type is a List<T>, whose properties the dependency keeps.")]
    private static IList EmptyListLike(IList list)
    {
        var type = list.GetType();
        // The element type is unknown here and IList has no Capacity, hence the reflection. A list
        // of 3 items with room for 64 gives a copy with room for 64.
        int room = type.GetProperty("Capacity")?.GetValue(list) is int c ? c : list.Count;
        return (IList)Activator.CreateInstance(type, Math.Max(room, list.Count))!;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.ReflectedBases)]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        // The cache is a plain static dictionary, so lookup and fill share one lock.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Walks up type by type because GetFields on a derived type leaves out private fields
            // of its bases. Stops short of Component, whose own state ResetRuntimeState handles.
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            {
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // The clone already holds its own copy of plain value types. Generic ones pass
                    // this filter, but RemapValue hands them back unchanged.
                    if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                    // Strings are immutable and can be shared. Delegate fields are left holding
                    // the handlers they were cloned with.
                    if (f.FieldType == typeof(string) || f.FieldType == typeof(Delegate) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            }
            fields = list.ToArray();
            FieldCache[t] = fields;
            return fields;
        }
    }
}
