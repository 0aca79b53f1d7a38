/*
 * Checksums bytes one at a time through a 256-entry table built once, when the type initialises.
 */
namespace Gallop.Game.Replay;

/// <summary>CRC-32 (the common reflected 0xEDB88320 form), the replay file's checksum.</summary>
public static class Crc32
{
    private static readonly uint[] Table = Build();

    private static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Eight shifts, low bit first: entry 128 reaches 1 after seven, so the eighth leaves
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        // Undoes the starting inversion, so empty data gives 0.
        return c ^ 0xFFFFFFFFu;
    }
}
