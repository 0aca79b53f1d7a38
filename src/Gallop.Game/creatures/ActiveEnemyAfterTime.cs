using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Wakes placed, switched-off enemies one per <see cref="Activetime"/> seconds, in list order.</summary>
public sealed class ActiveEnemyAfterTime : Component
{
    public float Activetime;
    public List<SceneObject?> Enemy = new();
    public int i;

    protected override void OnStarted()
    {
        if (Activetime <= 0f)
        {
            LogError($"ActiveEnemyAfterTime on '{Object.Name}' needs a positive Activetime, got {Activetime}.");
            return;
        }
        InvokeRepeating(nameof(Spawn), Activetime, Activetime);
    }

    public void Spawn()
    {
        if (i >= Enemy.Count) return;
        var e = Enemy[i];
        // A missing or already awake entry still uses up its turn.
        if (e != null && e.IsAlive && !e.ActiveSelf) e.SetActive(true);
        i++;
    }
}
