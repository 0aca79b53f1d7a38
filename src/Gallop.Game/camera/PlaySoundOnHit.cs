using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Plays its sound once when the player's mount strikes it (a bar that is knocked), never over itself.</summary>
public sealed class PlaySoundOnHit : Component
{
    public AudioSource? ParentAudioSource;

    protected override void OnStarted()
    {
        if (ParentAudioSource == null && Object.Parent != null) ParentAudioSource = Object.Parent.GetComponent<AudioSource>();
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!collision.Object.Root.CompareTag("Player")) return;
        if (ParentAudioSource != null && !ParentAudioSource.isPlaying) ParentAudioSource.Play();
    }
}
