using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Gallop.Platform;

/// <summary>
/// Operations called by name (delayed calls, messages, button bindings). Each (type, name) is resolved once into a
/// delegate over a method invoker: a call by name costs a dictionary lookup and an invoke, allocates nothing, and
/// generates no code, so it runs the same in a build compiled ahead of time.
/// </summary>
public sealed class NamedCalls
{
    private readonly World _world;
    private readonly Dictionary<(Type, string), Action<Component>?> _plain = new();
    private readonly Dictionary<(Type, string), Action<Component, object?>?> _withArg = new();

    internal NamedCalls(World world) { _world = world; }

    /// <summary>A parameterless operation of the component's type, or null if it has none of that name.</summary>
    public Action<Component>? Resolve([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        if (_plain.TryGetValue((type, name), out var d)) return d;
        var m = FindMethod(type, name, 0);
        d = m == null ? null : Compile(m);
        _plain[(type, name)] = d;
        return d;
    }

    /// <summary>A one-argument operation of the component's type, or null if it has none of that name.</summary>
    public Action<Component, object?>? ResolveWithArgument([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        if (_withArg.TryGetValue((type, name), out var d)) return d;
        var m = FindMethod(type, name, 1);
        if (m != null)
        {
            var invoker = MethodInvoker.Create(m);
            d = (c, a) => invoker.Invoke(c, a);
        }
        _withArg[(type, name)] = d;
        return d;
    }

    /// <summary>
    /// Why <paramref name="type"/> cannot take a call of <paramref name="name"/> with <paramref name="argument"/>
    /// (none for no argument), or null when it can. Looks only; the call itself is resolved on first use.
    /// </summary>
    public static string? WhyNotCallable([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name, object? argument)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (argument == null)
        {
            if (FindMethod(type, name, 0) != null) return null;
            var withArgs = FindAny(type, name);
            return withArgs == null
                ? $"{type.Name} has no operation '{name}'"
                : $"{type.Name}.{name} takes arguments ({string.Join(", ", Array.ConvertAll(withArgs.GetParameters(), p => p.ParameterType.Name))}); a bound operation takes none";
        }
        var one = FindMethod(type, name, 1);
        if (one != null)
        {
            var want = one.GetParameters()[0].ParameterType;
            return want.IsInstanceOfType(argument) ? null : $"{type.Name}.{name} takes {want.Name}, not the {argument.GetType().Name} it is bound with";
        }
        return FindAny(type, name) == null
            ? $"{type.Name} has no operation '{name}'"
            : $"{type.Name}.{name} does not take exactly one argument";
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.ReflectedBases)]
    private static MethodInfo? FindAny([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.ReflectedBases)]
    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name, int parameters)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameters && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }

    private static Action<Component> Compile(MethodInfo m)
    {
        var invoker = MethodInvoker.Create(m);
        return c => invoker.Invoke(c);
    }

    /// <summary>Calls the named operation on every live component of the object; true if any had it.</summary>
    internal bool Send(SceneObject obj, string name, object? argument, bool requireReceiver)
    {
        bool any = false;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.IsAlive) continue;
            if (argument == null)
            {
                var d = Resolve(comp.GetType(), name);
                if (d != null) { any = true; Run(comp, d, name); continue; }
                var d1 = ResolveWithArgument(comp.GetType(), name);
                if (d1 != null && AcceptsNull(comp.GetType(), name)) { any = true; Run(comp, d1, null, name); }
            }
            else
            {
                var d = ResolveWithArgument(comp.GetType(), name);
                if (d != null) { any = true; Run(comp, d, argument, name); }
            }
        }
        if (!any && requireReceiver) _world.Log.Error($"SendMessage '{name}' on '{obj.Name}' has no receiver.");
        return any;
    }

    private static bool AcceptsNull([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name) =>
        FindMethod(type, name, 1)?.GetParameters()[0].ParameterType is { IsValueType: false };

    internal void Run(Component comp, Action<Component> d, string name)
    {
        try { d(comp); }
        catch (Exception e) { _world.Log.Error($"{comp.GetType().Name}.{name} failed: {e}"); }
    }

    internal void Run(Component comp, Action<Component, object?> d, object? arg, string name)
    {
        try { d(comp, arg); }
        catch (Exception e) { _world.Log.Error($"{comp.GetType().Name}.{name} failed: {e}"); }
    }
}
