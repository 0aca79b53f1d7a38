using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Ready-made copies of an effect, played where asked and switched off again when they end, so a burst during a
/// race copies nothing. When every copy is busy the one asked for longest ago starts again.
/// </summary>
public sealed class EffectPool : Component
{
    public SceneObject? template;
    public int size = 6;

    private SceneObject[] _copies = [];
    private int _next;

    protected override void OnCreated()
    {
        if (template == null || !template.IsAlive) return;
        _copies = new SceneObject[Math.Max(1, size)];
        for (int i = 0; i < _copies.Length; i++)
        {
            var copy = World.Instantiate(template, Object);
            copy.SetActive(false);
            var fx = copy.GetComponent<ParticleEmitter>();
            if (fx != null)
            {
                fx.destroyWhenDone = false;
                fx.deactivateWhenDone = true;
            }
            _copies[i] = copy;
        }
    }

    /// <summary>Plays one copy at <paramref name="position"/>; false when the pool has none.</summary>
    public bool Play(Vector3 position, Quaternion rotation)
    {
        if (_copies.Length == 0) return false;
        SceneObject? pick = null;
        for (int k = 0; k < _copies.Length; k++)
        {
            var c = _copies[(_next + k) % _copies.Length];
            if (!c.ActiveSelf) { pick = c; break; }
        }
        pick ??= _copies[_next % _copies.Length];
        _next = (Array.IndexOf(_copies, pick) + 1) % _copies.Length;
        pick.SetActive(false);
        pick.Transform.SetPositionAndRotation(position, rotation);
        pick.SetActive(true);
        return true;
    }
}
