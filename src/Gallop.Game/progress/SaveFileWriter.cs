using System.Text;

namespace Gallop.Game.Progress;

/// <summary>
/// Writes a <see cref="LevelData"/> as the binary object stream the save file holds: stream header, library,
/// class with members and types, the two primitive arrays, message end. Ids are fixed: the record is 1, the
/// library 2, the stars array 3, the unlocked-flags array 4.
/// </summary>
public static class SaveFileWriter
{
    /// <summary>Any fixed name will do; the reader does not depend on it.</summary>
    public const string LibraryName = "Gallop.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "LevelData";

    internal const int RootId = 1, LibraryId = 2, StarsId = 3, LevelsId = 4;

    internal const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;

    internal const byte BinaryTypePrimitive = 0, BinaryTypePrimitiveArray = 7;
    internal const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8;

    internal static readonly string[] MemberNames = ["Stars", "highScore", "Levels", "IsGameStartedFirstTime"];

    public static byte[] Write(LevelData data) => Write(data, LibraryName);

    /// <summary>As <see cref="Write(LevelData)"/> with another library name (a file another build wrote).</summary>
    internal static byte[] Write(LevelData data, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(data);
        int n = Math.Max(data.Stars?.Length ?? 0, data.Levels?.Length ?? 0);
        using var ms = new MemoryStream(256 + 5 * n);
        // BinaryWriter is little-endian and prefixes strings with their UTF-8 byte count as a 7-bit varint,
        // which is exactly the format's length-prefixed string.
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(libraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(MemberNames.Length);
            foreach (var name in MemberNames) w.Write(name);
            w.Write(BinaryTypePrimitiveArray);
            w.Write(BinaryTypePrimitive);
            w.Write(BinaryTypePrimitiveArray);
            w.Write(BinaryTypePrimitive);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveInt32);
            w.Write(PrimitiveBoolean);
            w.Write(PrimitiveBoolean);
            w.Write(LibraryId);

            WriteReference(w, data.Stars != null, StarsId);
            w.Write(data.highScore);
            WriteReference(w, data.Levels != null, LevelsId);
            w.Write(data.IsGameStartedFirstTime);

            if (data.Stars is { } stars)
            {
                WriteArrayHeader(w, StarsId, stars.Length, PrimitiveInt32);
                foreach (var s in stars) w.Write(s);
            }
            if (data.Levels is { } levels)
            {
                WriteArrayHeader(w, LevelsId, levels.Length, PrimitiveBoolean);
                foreach (var l in levels) w.Write(l);
            }

            w.Write(MessageEnd);
        }
        return ms.ToArray();
    }

    private static void WriteReference(BinaryWriter w, bool present, int id)
    {
        if (!present)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(MemberReference);
        w.Write(id);
    }

    private static void WriteArrayHeader(BinaryWriter w, int id, int length, byte primitive)
    {
        w.Write(ArraySinglePrimitive);
        w.Write(id);
        w.Write(length);
        w.Write(primitive);
    }
}
