using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Gallop.Game.Progress;

/// <summary>
/// Reads the save file with the safe object-stream decoder and accepts only a <see cref="LevelData"/> whose two arrays
/// agree in length (the campaign size may differ). Everything else is reported as damaged, with what was wrong.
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
        if (bytes.Length > MaxFileBytes(totalLevels))
        {
            problem = $"the file is {bytes.Length} bytes, too large for {totalLevels} levels";
            return null;
        }
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, Options, leaveOpen: true);
            return FromRecord(root, totalLevels, out problem);
        }
        catch (Exception e)
        {
            // The decoder reports malformed input with several exception types; all of them mean "damaged".
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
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
