using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Leaves <see cref="remains"/> where the creature died (a puff and the experience it was worth).</summary>
public sealed class DropOnDeathC : Component
{
    public SceneObject? remains;

    private CharacterStatusC? _status;

    protected override void OnStarted()
    {
        _status = GetComponent<CharacterStatusC>();
        if (_status != null) _status.Died += Drop;
    }

    protected override void OnDestroyed()
    {
        if (_status != null) _status.Died -= Drop;
    }

    private void Drop(CharacterStatusC s)
    {
        if (remains == null || !remains.IsAlive) return;
        var copy = Instantiate(remains, Transform.Position, remains.Transform.Rotation);
        copy.SetActive(true);
    }
}
