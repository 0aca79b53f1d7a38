using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// Sounds for an animation state (hoof beats while galloping, a whinny on a jump): one of <see cref="sounds"/> on
/// entering, and with <see cref="playOnTime"/> again whenever the last one has finished past
/// <see cref="NormalizedTime"/>. The animated object's audio source is used, or one is added, fully positional.
/// </summary>
public sealed class SoundBehavior : AnimationStateBehaviour
{
    public AudioClip[] sounds = [];
    public bool playOnEnter = true;
    public bool playOnTime;
    public float NormalizedTime = 0.5f;
    public float pitch = 1f;
    public float volume = 1f;
    public AudioSource? _audio;

    public override void OnStateEnter(AnimationController controller, AnimatorState state)
    {
        var obj = controller.Object;
        _audio = obj.GetComponent<AudioSource>() ?? obj.Add(new AudioSource());
        _audio.spatialBlend = 1f;
        if (playOnEnter) PlaySound(controller.World.LooksRandom);
    }

    public override void OnStateUpdate(AnimationController controller, AnimatorState state, float normalizedTime)
    {
        if (playOnTime && _audio != null && normalizedTime > NormalizedTime && !_audio.isPlaying) PlaySound(controller.World.LooksRandom);
    }

    public void PlaySound(GameRandom random)
    {
        if (_audio == null || !_audio.Enabled || !_audio.IsAlive || sounds.Length == 0) return;
        _audio.clip = sounds[random.Range(0, sounds.Length)];
        _audio.pitch = pitch;
        _audio.volume = volume;
        _audio.Play();
    }

    // Each copied controller keeps an audio source of its own.
    public override AnimationStateBehaviour Clone()
    {
        var copy = (SoundBehavior)MemberwiseClone();
        copy._audio = null;
        return copy;
    }
}
