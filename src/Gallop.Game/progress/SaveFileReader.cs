using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Gallop.Game.Progress;

/// <summary>
/// Reads the save file with the safe object-stream decoder and accepts only a <see cref="LevelData"/> whose two arrays
/// agree in length (the campaign size may differ), written exactly as a standard serialiser writes it: the decoder
/// alone lets through bytes after the message end, flags other than 0 and 1, another header id and member type
/// infos that disagree with the arrays, so the decoded record is written again and must give the same bytes
/// (whatever the library name). Everything else is reported as damaged, with what was wrong.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// Largest file worth decoding for <paramref name="totalLevels"/> levels: what the writer produces plus room for a
    /// longer library name. Anything bigger is damaged, and checking the size first keeps a forged length from
    /// making the decoder allocate.
    /// </summary>
    public static long MaxFileBytes(int totalLevels) => 4096 + 5L * Math.Max(0, totalLevels);

    private static readonly PayloadOptions Options = new()
    {
        UndoTruncatedTypeNames = false,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

    /// <summary>The record in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying why it is damaged.</summary>
    public static LevelData? TryRead(byte[] bytes, int totalLevels, out string problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) { problem = "the file is empty"; return null; }
        // A save from a longer campaign is still ours, so the cap is set by the most levels a save may hold.
        if (bytes.Length > MaxFileBytes(Math.Max(totalLevels, LevelManger.MaxLevels)))
        {
            problem = $"the file is {bytes.Length} bytes, too large for a save";
            return null;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, Options, leaveOpen: true);
            var data = FromRecord(root, totalLevels, out problem);
            if (data == null) return null;
            return IsCanonical(bytes, data, out problem) ? data : null;
        }
        catch (Exception e)
        {
            // The decoder reports malformed input with several exception types; all of them mean "damaged".
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    // The stream header is 17 bytes; the library record follows: type, id, then its length-prefixed name.
    private const int LibraryRecordAt = 17, LibraryNameAt = 22, HeaderIdAt = 5;

    private static bool IsCanonical(byte[] bytes, LevelData data, out string problem)
    {
        if (bytes.Length <= LibraryNameAt || bytes[LibraryRecordAt] != SaveFileWriter.BinaryLibrary ||
            !TryReadString(bytes, LibraryNameAt, out string libraryName))
        {
            problem = "the library record does not follow the stream header";
            return false;
        }
        var expected = SaveFileWriter.Write(data, libraryName);
        var actual = bytes.AsSpan();
        if (actual.SequenceEqual(expected))
        {
            problem = "";
            return true;
        }
        if (actual.Length > expected.Length && actual.StartsWith(expected))
        {
            problem = $"{actual.Length - expected.Length} bytes follow the message end";
            return false;
        }
        int at = actual.CommonPrefixLength(expected);
        int flagsAt = expected.Length - 1 - data.Levels!.Length;
        if (at >= HeaderIdAt && at < HeaderIdAt + 4) problem = "the header id is not -1";
        else if (at >= flagsAt && at < expected.Length - 1 && at < actual.Length)
            problem = $"the flag of level {at - flagsAt + 1} is the byte {actual[at]}, not 0 or 1";
        else problem = $"byte {at} is not what a save holds there (the records or their type infos disagree)";
        return false;
    }

    /// <summary>A string with a 7-bit variable-length byte count, as the format and BinaryWriter store it.</summary>
    private static bool TryReadString(byte[] bytes, int at, out string value)
    {
        value = "";
        int length = 0, shift = 0;
        while (true)
        {
            if (at >= bytes.Length || shift > 28) return false;
            byte b = bytes[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (length < 0 || length > bytes.Length - at) return false;
        try { value = new System.Text.UTF8Encoding(false, true).GetString(bytes, at, length); }
        catch (System.Text.DecoderFallbackException) { return false; }
        return true;
    }

    private static LevelData? FromRecord(ClassRecord root, int totalLevels, out string problem)
    {
        if (root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            problem = $"the root record is {root.RecordType}, not a class with members and types";
            return null;
        }
        if (root.TypeName.FullName != SaveFileWriter.ClassName)
        {
            problem = $"the root object is a \"{root.TypeName.FullName}\", not a \"{SaveFileWriter.ClassName}\"";
            return null;
        }
        int count = 0;
        foreach (var name in root.MemberNames)
        {
            if (Array.IndexOf(SaveFileWriter.MemberNames, name) < 0)
            {
                problem = $"unexpected member \"{name}\"";
                return null;
            }
            count++;
        }
        if (count != SaveFileWriter.MemberNames.Length)
        {
            problem = $"{count} members instead of {SaveFileWriter.MemberNames.Length}";
            return null;
        }

        if (root.GetArrayRecord("Stars") is not SZArrayRecord<int> stars)
        {
            problem = "\"Stars\" is not an array of 32-bit integers";
            return null;
        }
        if (root.GetArrayRecord("Levels") is not SZArrayRecord<bool> levels)
        {
            problem = "\"Levels\" is not an array of flags";
            return null;
        }
        // Lengths are checked before the arrays are materialised. Another campaign size is not damage: the keeper
        // extends shorter arrays and keeps longer ones; only a length no save of ours could have is refused.
        if (stars.Length > LevelManger.MaxLevels || levels.Length > LevelManger.MaxLevels)
        {
            problem = $"the arrays hold {stars.Length} stars and {levels.Length} flags, more than {LevelManger.MaxLevels} levels";
            return null;
        }
        if (stars.Length != levels.Length)
        {
            problem = $"the arrays hold {stars.Length} stars but {levels.Length} flags";
            return null;
        }
        var data = new LevelData(stars.GetArray(), root.GetInt32("highScore"), levels.GetArray(),
            root.GetBoolean("IsGameStartedFirstTime"));
        problem = "";
        return data;
    }
}
