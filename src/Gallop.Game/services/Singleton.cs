using System.Diagnostics.CodeAnalysis;
using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>
/// A service component that exists once per world. <see cref="Ins"/> returns the registered instance, else the
/// first active one in the loaded scenes, else a new object named after the type. A second instance destroys its
/// own object when it is created; <see cref="isPersisitent"/> keeps the registered one across scene changes.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    /// <summary>Survives scene changes (scene data).</summary>
    public bool isPersisitent;

    /// <summary>True for an instance that found another already registered; it does nothing and is being removed.</summary>
    protected bool IsDuplicate { get; private set; }

    /// <summary>The registered instance of the world running on this thread; found or made when there is none.</summary>
    [SuppressMessage("Design", "CA1000", Justification = "Ins is reached through the concrete type, AdsManager.Ins.")]
    public static T Ins
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Ins needs a running world.");
            return InsOf(world);
        }
    }

    /// <summary>The registered instance of <paramref name="world"/>; found or made when there is none.</summary>
    [SuppressMessage("Design", "CA1000", Justification = "Ins is reached through the concrete type, AdsManager.Ins.")]
    public static T InsOf(World world)
    {
        var found = Registered(world);
        if (found != null) return found;
        found = world.FindFirst<T>();
        if (found != null && !found.IsDuplicate)
        {
            world.Instances.Set(found);
            return found;
        }
        var obj = world.CreateObject(typeof(T).Name);
        var made = new T();
        obj.Add(made);
        // Made inside a scene build, its created call waits for the build's end; register it now all the same.
        if (Registered(world) == null) world.Instances.Set(made);
        return Registered(world)!;
    }

    /// <summary>The registered instance, or null when there is none or it was destroyed.</summary>
    [SuppressMessage("Design", "CA1000", Justification = "Ins is reached through the concrete type, AdsManager.Ins.")]
    public static T? Registered(World world)
    {
        var t = world.Instances.Get<T>();
        return t != null && t.IsAlive ? t : null;
    }

    protected sealed override void OnCreated()
    {
        var registered = Registered(World);
        if (registered != null && registered != this)
        {
            IsDuplicate = true;
            Destroy(Object);
            return;
        }
        World.Instances.Set((T)this);
        if (isPersisitent) World.KeepAcrossScenes(Object.Root);
        OnRegistered();
    }

    protected sealed override void OnStarted()
    {
        if (!IsDuplicate) OnServiceStarted();
    }

    protected sealed override void OnDestroyed()
    {
        World.Instances.ClearIf((T)this);
        if (!IsDuplicate) OnServiceDestroyed();
    }

    /// <summary>After this instance registered itself (its created call).</summary>
    protected virtual void OnRegistered() { }

    /// <summary>The registered instance's started call.</summary>
    protected virtual void OnServiceStarted() { }

    /// <summary>The registered instance's destroyed call.</summary>
    protected virtual void OnServiceDestroyed() { }
}
