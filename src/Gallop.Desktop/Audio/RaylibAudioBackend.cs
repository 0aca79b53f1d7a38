using Gallop.Platform;

namespace Gallop.Desktop.Audio;

/// <summary>Raylib's audio device. <see cref="TryCreate"/> returns null (said once in the log) when no device opens.</summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public static IAudioBackend? TryCreate(Log log)
    {
        log.Info("Audio: no device backend in this build; running silent.");
        return null;
    }

    public void Update(World world) { }
    public void Dispose() { }
}
