namespace Gallop.Platform;

/// <summary>Plays what the audio system says is playing. Without a device, none is set and nothing is heard;
/// the game behaves the same.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Called once per frame after the world's step.</summary>
    void Update(World world);
}
