namespace Gallop.Platform;

/// <summary>The enabled particle emitters of the world, for the renderer to draw in one batch.</summary>
public sealed class ParticleRegistry : WorldSystem
{
    // Room for the dust of every racer and the bursts of a busy stretch: an effect starting mid-race does not grow it.
    private readonly List<ParticleEmitter> _emitters = new(64);
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    /// <summary>Live particles over every emitter.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
}
