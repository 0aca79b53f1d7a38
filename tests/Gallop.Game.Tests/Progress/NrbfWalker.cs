/*
 * Decodes a saved progress file into plain fields so that tests can check the game's output
 * against a second implementation. Parse runs Walk once from start to end, through the header,
 * library, class description, member values and then array records up to the end marker. The small
 * read helpers share one cursor and move it forward, so the order of the calls is the file format.
 * Tests then fetch arrays by object id, with element types checked at that point.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gallop.Game.Tests.Progress;

/// <summary>
/// A deliberately small, strict reader of the binary object stream, written from the record layout alone and
/// sharing no code with the game. It knows only the records a progress file may hold and throws on anything else,
/// including bytes left over after the message end.
/// </summary>
internal sealed class NrbfWalker
{
    /// <summary>
    /// Raw holds Length times the element size in bytes, undecoded, and Length counts elements.
    /// </summary>
    public sealed record ArrayRecord(int ObjectId, int Length, byte PrimitiveType, byte[] Raw);

    /// <summary>
    /// Types in the order met. A file with both arrays present gives 0, 12, 5, 9, 9, 15, 15, 11.
    /// </summary>
    public List<byte> RecordTypes { get; } = new();
    public int RootId, HeaderId, MajorVersion, MinorVersion;
    public int LibraryId;
    public string LibraryName = "";
    public int ClassObjectId;
    public string ClassName = "";
    public string[] MemberNames = [];
    public byte[] BinaryTypes = [];
    public byte[] AdditionalInfos = [];
    public int ClassLibraryId;
    /// <summary>Member values: MemberReference → ("ref", id), ObjectNull → ("null", 0), primitives → (type, raw bytes).</summary>
    public Dictionary<string, object> Values { get; } = new();
    public Dictionary<int, ArrayRecord> Arrays { get; } = new();

    private readonly byte[] _b;
    /// <summary>
    /// Index of the next unread byte; it only moves forward.
    /// </summary>
    private int _p;

    private NrbfWalker(byte[] bytes) => _b = bytes;

    public static NrbfWalker Parse(byte[] bytes)
    {
        var w = new NrbfWalker(bytes);
        w.Walk();
        return w;
    }

    /// <summary>
    /// Throws KeyNotFoundException for an id the file does not define, and InvalidDataException if
    /// the array holds another type.
    /// </summary>
    public int[] Int32Array(int id)
    {
        var a = Arrays[id];
        if (a.PrimitiveType != 8) throw new InvalidDataException($"array {id} has primitive type {a.PrimitiveType}");
        var r = new int[a.Length];
        for (int i = 0; i < r.Length; i++) r[i] = BinaryPrimitives.ReadInt32LittleEndian(a.Raw.AsSpan(i * 4));
        return r;
    }

    public bool[] BoolArray(int id)
    {
        var a = Arrays[id];
        if (a.PrimitiveType != 1) throw new InvalidDataException($"array {id} has primitive type {a.PrimitiveType}");
        // A flag byte other than 0 or 1 is rejected only here, since Walk stores the raw bytes
        // without looking at them.
        return a.Raw.Select(x => x switch { 0 => false, 1 => true, _ => throw new InvalidDataException($"flag byte {x}") }).ToArray();
    }

    /// <summary>
    /// A null member or a primitive fails the pattern and throws, so a returned id always came from
    /// a reference record.
    /// </summary>
    public int ReferenceOf(string member) =>
        Values[member] is (string kind, int id) && kind == "ref" ? id : throw new InvalidDataException($"{member} is not a reference");

    private void Walk()
    {
        Expect(0);
        RootId = I32(); HeaderId = I32(); MajorVersion = I32(); MinorVersion = I32();

        Expect(12);
        LibraryId = I32(); LibraryName = Str();

        Expect(5);
        ClassObjectId = I32(); ClassName = Str();
        int count = I32();
        // Checked before the arrays are sized, so a corrupt count cannot cause a large allocation.
        if (count is < 0 or > 64) throw new InvalidDataException($"member count {count}");
        MemberNames = new string[count];
        for (int i = 0; i < count; i++) MemberNames[i] = Str();
        BinaryTypes = new byte[count];
        for (int i = 0; i < count; i++) BinaryTypes[i] = U8();
        var infos = new List<byte>();
        foreach (var t in BinaryTypes)
        {
            // Each accepted kind adds exactly one byte, which keeps AdditionalInfos[i] aligned
            // with BinaryTypes[i]; the member loop below relies on that.
            if (t is 0 or 7) infos.Add(U8()); // primitive / primitive array carry a primitive type
            else throw new InvalidDataException($"binary type {t} not expected in a progress file");
        }
        AdditionalInfos = infos.ToArray();
        ClassLibraryId = I32();

        for (int i = 0; i < count; i++)
        {
            // Array members hold a record, either a reference or a null, whereas primitive values
            // follow inline with no record type in front.
            if (BinaryTypes[i] == 7)
            {
                byte rt = U8();
                RecordTypes.Add(rt);
                Values[MemberNames[i]] = rt switch
                {
                    9 => ("ref", I32()),
                    10 => ("null", 0),
                    _ => throw new InvalidDataException($"record {rt} as an array member"),
                };
            }
            else Values[MemberNames[i]] = (AdditionalInfos[i], Take(PrimitiveSize(AdditionalInfos[i])));
        }

        // Ends only at record 11; a file without it runs out of bytes and throws.
        while (true)
        {
            byte rt = U8();
            RecordTypes.Add(rt);
            if (rt == 11) break;
            if (rt != 15) throw new InvalidDataException($"record {rt} at {_p - 1}");
            int id = I32(), length = I32();
            byte prim = U8();
            // The product is taken as a long because a length of int.MaxValue times 4 would
            // overflow an int and could pass the test. A repeated id makes Arrays.Add throw.
            if (length < 0 || (long)length * PrimitiveSize(prim) > _b.Length - _p)
                throw new InvalidDataException($"array {id} claims {length} items");
            Arrays.Add(id, new ArrayRecord(id, length, prim, Take(length * PrimitiveSize(prim))));
        }
        if (_p != _b.Length) throw new InvalidDataException($"{_b.Length - _p} bytes after the message end");
    }

    private static int PrimitiveSize(byte primitive) => primitive switch
    {
        1 => 1, // Boolean
        8 => 4, // Int32
        _ => throw new InvalidDataException($"primitive type {primitive} not expected"),
    };

    /// <summary>
    /// The type is recorded before it is checked, and _p - 1 in the message is the position of the
    /// byte just read.
    /// </summary>
    private void Expect(byte recordType)
    {
        byte rt = U8();
        RecordTypes.Add(rt);
        if (rt != recordType) throw new InvalidDataException($"record {rt} at {_p - 1}, expected {recordType}");
    }

    private byte U8() => _p < _b.Length ? _b[_p++] : throw new EndOfStreamException();

    private int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    private byte[] Take(int n)
    {
        // Comparing n with the bytes remaining avoids the overflow that _p + n could suffer.
        if (n < 0 || n > _b.Length - _p) throw new EndOfStreamException();
        var r = _b.AsSpan(_p, n).ToArray();
        _p += n;
        return r;
    }

    /// <summary>
    /// The length comes in groups of seven bits, lowest first, with the high bit meaning that more
    /// follow. Bytes AC 02 give 44 + (2 &lt;&lt; 7) = 300. At most five bytes are accepted, and if
    /// the fifth turns the length negative, Take rejects it.
    /// </summary>
    private string Str()
    {
        int len = 0, shift = 0;
        while (true)
        {
            byte b = U8();
            len |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
            if (shift > 28) throw new InvalidDataException("string length too long");
        }
        return Encoding.UTF8.GetString(Take(len));
    }
}
