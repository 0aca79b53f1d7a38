namespace Gallop.Platform;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named state of an animation controller: the clip it plays, how fast, and whether it loops.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();
    internal readonly List<AnimationStateBehaviour> Behaviours = new();

    internal AnimatorState(string name, string clipName, float length, float speed, bool loop, int index)
    {
        this.name = name;
        this.clipName = clipName;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
        Index = index;
    }

    public string name { get; }
    public string clipName { get; }
    /// <summary>Clip length in seconds at speed 1.</summary>
    public float length { get; }
    public float speed;
    public bool loop;
    internal int Index { get; }

    /// <summary>Attaches a behaviour that hears this state's enter, update and exit.</summary>
    public AnimatorState AddBehaviour(AnimationStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        Behaviours.Add(behaviour);
        return this;
    }

    public T? GetBehaviour<T>() where T : AnimationStateBehaviour
    {
        for (int i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is T t) return t;
        return null;
    }

    public override string ToString() => name;
}

/// <summary>
/// An authored transition, from one state or from any state. It fires when all its conditions hold and, if it
/// has an exit time, once the source state's normalised time has reached it. A transition with neither fires at
/// the end of the source state's clip. Triggers it tests are consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<Condition> Conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration, float? exitTime)
    {
        From = from;
        To = to;
        Duration = duration;
        ExitTime = exitTime;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float Duration { get; set; }
    /// <summary>Normalised time of the source state before which the transition cannot fire; null for none.</summary>
    public float? ExitTime { get; set; }
    /// <summary>Whether an any-state transition may restart the state it leads to. Off, so a held condition does
    /// not restart the state every frame.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add(new Condition(parameter, mode, threshold));
        return this;
    }

    /// <summary>The bool is true, or the trigger is set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public override string ToString() => $"{From?.name ?? "Any State"} -> {To.name}";

    internal readonly record struct Condition(string Parameter, AnimatorConditionMode Mode, float Threshold);
}

/// <summary>Game code attached to an animation controller's state (a sound when a state is entered, say).</summary>
public abstract class AnimationStateBehaviour
{
    public virtual void OnStateEnter(AnimationController controller, AnimatorState state) { }

    /// <param name="normalizedTime">Completed loops plus the fraction of the current one.</param>
    public virtual void OnStateUpdate(AnimationController controller, AnimatorState state, float normalizedTime) { }

    public virtual void OnStateExit(AnimationController controller, AnimatorState state) { }

    /// <summary>A copy for a copied controller; override when a field must not be shared.</summary>
    public virtual AnimationStateBehaviour Clone() => (AnimationStateBehaviour)MemberwiseClone();
}
