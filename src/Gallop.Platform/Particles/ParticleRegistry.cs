namespace Gallop.Platform;

/// <summary>The enabled particle emitters of the world, for the renderer to draw in one batch.</summary>
public sealed class ParticleRegistry : WorldSystem
{
    private readonly List<ParticleEmitter> _emitters = new();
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
