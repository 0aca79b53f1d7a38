using System.Collections.Concurrent;
using Gallop.Platform;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Mipmap chains of pictures worked out ahead on a worker thread (start-up, while the window opens), each taken by
/// the first upload of its picture, so that upload is only a copy. One per window host.
/// </summary>
internal sealed class PreparedMipmaps
{
    private readonly ConcurrentDictionary<Picture, byte[]> _chains = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes the named picture and its chain on the calling thread (any thread).</summary>
    public void Prepare(PictureLibrary library, string name)
    {
        var pic = library.Get(name);
        if (pic == null || _chains.ContainsKey(pic)) return;
        _chains[pic] = PictureTextures.MipChain(pic.Rgba, pic.Width, pic.Height);
    }

    public bool TryTake(Picture pic, out byte[] chain) => _chains.TryRemove(pic, out chain!);

    public void Clear() => _chains.Clear();
}
