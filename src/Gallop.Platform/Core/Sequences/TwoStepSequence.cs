using System.Collections;

namespace Gallop.Platform;

/// <summary>
/// The commonest timed sequence, a step now and a second one after a wait (hide a pickup, show it again), made once
/// and started as often as needed. Each start runs on a pooled runner, so once the pool holds as many runs as
/// overlap, starting one allocates nothing. Runs are sequences like any other (<see cref="Component.StartSequence"/>):
/// they go on while their component is disabled and end with it. Make it in the owner's <c>OnCreated</c>, not in a
/// field initializer, so a copied component gets its own, bound to itself.
/// </summary>
public sealed class TwoStepSequence<T>
{
    private readonly Action<T> _first, _then;
    private readonly Wait _wait;
    private readonly Stack<Runner> _idle = new(4);

    public TwoStepSequence(Action<T> first, Wait wait, Action<T> then)
    {
        _first = first;
        _wait = wait;
        _then = then;
        for (int i = 0; i < 4; i++) _idle.Push(new Runner(this));
    }

    /// <summary>A run for <paramref name="arg"/>, to hand to <see cref="Component.StartSequence"/>; it takes its first step when started.</summary>
    public IEnumerator For(T arg)
    {
        var r = _idle.Count > 0 ? _idle.Pop() : new Runner(this);
        r.Arg = arg;
        r.Step = 0;
        return r;
    }

    private sealed class Runner(TwoStepSequence<T> owner) : IEnumerator
    {
        public T Arg = default!;
        public int Step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    owner._first(Arg);
                    Current = owner._wait;
                    return true;
                case 1:
                    Step = 2;
                    Current = null;
                    try { owner._then(Arg); }
                    finally { Release(); }
                    return false;
                default:
                    return false;
            }
        }

        // A run stopped before its end (its owner destroyed) is simply not given back; the pool makes another.
        private void Release()
        {
            Arg = default!;
            owner._idle.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
