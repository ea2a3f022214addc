/*
 * Builds a tree of typed records in memory and turns it into one binary stream. Callers chain the
 * Add methods on NrbfObject, then hand the root to NrbfWriter.Serialize or Write, which makes a
 * fresh writer for each stream. The writer works breadth first: writing a record gives each
 * referenced object or array an id and queues it, and the loop in WriteGraph writes the queued
 * values until none are left. One id counter serves objects, arrays, strings and libraries, so the
 * order of calls decides the ids. A library record has to be out before any record that uses its
 * id.
 */
using System.Text;

namespace Kerbside.Game.Core;

/// <summary>
/// One object to write as a class record of the .NET remoting binary format [MS-NRBF]: a type
/// name, the library it belongs to (none for a runtime class such as the generic list) and its
/// members in order, each with its declared type. Built by the save code, written by
/// <see cref="NrbfWriter"/>.
/// </summary>
internal sealed class NrbfObject
{
    public NrbfObject(string typeName, string? libraryName)
    {
        TypeName = typeName;
        LibraryName = libraryName;
    }

    public string TypeName { get; }

    /// <summary>The library (assembly) name; null for a class of the runtime's own library.</summary>
    public string? LibraryName { get; }

    /// <summary>
    /// Order matters: names, type codes, extra type data and values are written in separate passes
    /// over this list, and a reader pairs them by position.
    /// </summary>
    internal List<NrbfMember> Members { get; } = [];

    public NrbfObject AddBoolean(string name, bool value) => Add(new NrbfMember(name, NrbfMemberKind.Primitive, NrbfPrimitive.Boolean, value));

    public NrbfObject AddInt32(string name, int value) => Add(new NrbfMember(name, NrbfMemberKind.Primitive, NrbfPrimitive.Int32, value));

    public NrbfObject AddSingle(string name, float value) => Add(new NrbfMember(name, NrbfMemberKind.Primitive, NrbfPrimitive.Single, value));

    public NrbfObject AddDouble(string name, double value) => Add(new NrbfMember(name, NrbfMemberKind.Primitive, NrbfPrimitive.Double, value));

    public NrbfObject AddString(string name, string? value) => Add(new NrbfMember(name, NrbfMemberKind.String, default, value));

    public NrbfObject AddStringArray(string name, string?[]? value) => Add(new NrbfMember(name, NrbfMemberKind.StringArray, default, value));

    /// <summary>
    /// The array itself is kept, not a copy, so a change made to it before the graph is written
    /// shows up in the output. The same holds for the other array members.
    /// </summary>
    public NrbfObject AddBooleanArray(string name, bool[]? value) => Add(new NrbfMember(name, NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Boolean, value));

    public NrbfObject AddInt32Array(string name, int[]? value) => Add(new NrbfMember(name, NrbfMemberKind.PrimitiveArray, NrbfPrimitive.Int32, value));

    /// <summary>A member holding an object of the class <paramref name="declaredType"/> (or null).</summary>
    public NrbfObject AddObject(string name, string declaredType, string? declaredLibrary, NrbfObject? value) =>
        Add(new NrbfMember(name, NrbfMemberKind.Object, default, value) { DeclaredType = declaredType, DeclaredLibrary = declaredLibrary });

    /// <summary>A member holding a one-dimensional array of objects of the class <paramref name="elementType"/>.</summary>
    public NrbfObject AddObjectArray(string name, string elementType, string? elementLibrary, IReadOnlyList<NrbfObject?>? items) =>
        Add(new NrbfMember(name, NrbfMemberKind.ObjectArray, default, items == null ? null : new NrbfObjectArray(elementType, elementLibrary, items))
        {
            DeclaredType = elementType + "[]",
            DeclaredLibrary = elementLibrary,
        });

    private NrbfObject Add(NrbfMember member)
    {
        Members.Add(member);
        return this;
    }
}

/// <summary>
/// Picks the type code, the extra type data and how the value is written. A new kind needs its own
/// cases: in BinaryTypeOf it would otherwise pass as a class, and in WriteMemberValue as a
/// reference.
/// </summary>
internal enum NrbfMemberKind
{
    Primitive,
    String,
    StringArray,
    PrimitiveArray,
    Object,
    ObjectArray,
}

/// <summary>The primitive type codes of the format.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Double = 6,
    Int32 = 8,
    Single = 11,
}

/// <summary>
/// Value is untyped, so Kind and Primitive must match what it holds; the writer casts by them.
/// Primitive has meaning only for the Primitive and PrimitiveArray kinds and stays at 0 for the
/// rest.
/// </summary>
internal sealed record NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive, object? Value)
{
    /// <summary>
    /// Set only for the Object and ObjectArray kinds, where WriteAdditionalInfo relies on it not
    /// being null.
    /// </summary>
    public string? DeclaredType { get; init; }

    public string? DeclaredLibrary { get; init; }
}

/// <summary>
/// Holds the bare element name because the array record names its element type, while the member
/// that points to it names the array type: elements of "Car" give a member declared as "Car[]".
/// </summary>
internal sealed record NrbfObjectArray(string ElementType, string? ElementLibrary, IReadOnlyList<NrbfObject?> Items);

/// <summary>
/// Writes one object graph as an [MS-NRBF] stream, laid out the way the runtime's own binary
/// serialiser lays it out: the header, then the root class record, then every object, array and
/// library the records refer to, in the order they were first referred to, then the message end.
/// Members of reference type hold a member reference (or a null record); strings stand inline.
/// A second object of a class already written reuses its metadata (a class-with-id record).
/// The graph must be a tree: the save game has no shared objects or cycles.
/// </summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// The numbers go into the stream as single bytes that tell a reader what follows, so they are
    /// fixed by the format and can't be renumbered.
    /// </summary>
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNull = 10,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    /// <summary>
    /// The type codes written for members in a class record and for the elements of an object
    /// array. Also fixed by the format.
    /// </summary>
    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        Class = 4,
        StringArray = 6,
        PrimitiveArray = 7,
    }

    private readonly BinaryWriter _out;
    /// <summary>
    /// Values that have been given an id but not yet written. First in, first out, which gives
    /// records the order in which they were first referred to.
    /// </summary>
    private readonly Queue<(int Id, object Value)> _pending = new();
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a class layout, as built by MetadataKey, to the id of the first object written with it;
    /// later objects of that layout point back to that id.
    /// </summary>
    private readonly Dictionary<string, int> _classMetadata = new(StringComparer.Ordinal);
    private int _nextId = 1;

    private NrbfWriter(Stream stream)
    {
        // The stream belongs to the caller and stays open, so Write has to flush the writer itself
        // once the graph is done.
        _out = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>The stream's bytes for the object graph under <paramref name="root"/>.</summary>
    public static byte[] Serialize(NrbfObject root)
    {
        using var stream = new MemoryStream();
        Write(stream, root);
        return stream.ToArray();
    }

    public static void Write(Stream stream, NrbfObject root)
    {
        var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
        writer._out.Flush();
    }

    private void WriteGraph(NrbfObject root)
    {
        // Taken before anything else so that the root gets id 1, which the header must name before
        // the root's own record exists.
        var rootId = NewId();
        _out.Write((byte)RecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: no remoting headers
        _out.Write(1); // major version
        _out.Write(0); // minor version
        _pending.Enqueue((rootId, root));
        while (_pending.Count > 0)
        {
            var (id, value) = _pending.Dequeue();
            switch (value)
            {
                case NrbfObject obj:
                    WriteClass(id, obj);
                    break;
                case string?[] strings:
                    WriteStringArray(id, strings);
                    break;
                case bool[] bools:
                    WritePrimitiveArray(id, NrbfPrimitive.Boolean, bools.Length, i => _out.Write(bools[i]));
                    break;
                case int[] ints:
                    WritePrimitiveArray(id, NrbfPrimitive.Int32, ints.Length, i => _out.Write(ints[i]));
                    break;
                case NrbfObjectArray array:
                    WriteObjectArray(id, array);
                    break;
                default:
                    // Reached only if a member holds a type without a case above. The bytes
                    // written up to then stay in the stream.
                    throw new InvalidOperationException($"cannot write a {value.GetType().Name} as a record");
            }
        }
        _out.Write((byte)RecordType.MessageEnd);
    }

    private int NewId() => _nextId++;

    /// <summary>
    /// Writes the library record at once when the name is new, so it may be called only between
    /// records; a call in the middle of one would put these bytes inside it. A known name writes
    /// nothing and returns its earlier id.
    /// </summary>
    private int LibraryId(string library)
    {
        if (!_libraries.TryGetValue(library, out var id))
        {
            id = NewId();
            _libraries.Add(library, id);
            _out.Write((byte)RecordType.BinaryLibrary);
            _out.Write(id);
            _out.Write(library);
        }
        return id;
    }

    private void WriteClass(int id, NrbfObject obj)
    {
        // Libraries must be known before the record that names them.
        foreach (var m in obj.Members)
        {
            if (m.DeclaredLibrary is { } lib)
            {
                LibraryId(lib);
            }
        }
        // The 0 is only a filler for a class without a library; the id is written below only when
        // there is a library name.
        var libraryId = obj.LibraryName is { } own ? LibraryId(own) : 0;
        var key = MetadataKey(obj);
        if (_classMetadata.TryGetValue(key, out var metadataId))
        {
            _out.Write((byte)RecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _classMetadata.Add(key, id);
            _out.Write((byte)(obj.LibraryName is null ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(obj.TypeName);
            _out.Write(obj.Members.Count);
            foreach (var m in obj.Members)
            {
                _out.Write(m.Name);
            }
            foreach (var m in obj.Members)
            {
                _out.Write((byte)BinaryTypeOf(m));
            }
            foreach (var m in obj.Members)
            {
                WriteAdditionalInfo(m);
            }
            if (obj.LibraryName is not null)
            {
                _out.Write(libraryId);
            }
        }
        // Values follow both forms of the record. The short form carries just two ids, so a reader
        // takes names and types from the earlier object, which works because an equal key means
        // the same members in the same order.
        foreach (var m in obj.Members)
        {
            WriteMemberValue(m);
        }
    }

    /// <summary>
    /// Covers everything the full class record states, but no values. Two objects of one type with
    /// different members therefore get different keys and each a full record. An Int32 member "hp"
    /// adds "hp:Primitive:Int32::" after a zero character.
    /// </summary>
    private static string MetadataKey(NrbfObject obj)
    {
        var sb = new StringBuilder(obj.TypeName).Append('\0').Append(obj.LibraryName);
        foreach (var m in obj.Members)
        {
            sb.Append('\0').Append(m.Name).Append(':').Append(m.Kind).Append(':').Append(m.Primitive)
                .Append(':').Append(m.DeclaredType).Append(':').Append(m.DeclaredLibrary);
        }
        return sb.ToString();
    }

    private static BinaryType BinaryTypeOf(NrbfMember m) => m.Kind switch
    {
        NrbfMemberKind.Primitive => BinaryType.Primitive,
        NrbfMemberKind.String => BinaryType.String,
        NrbfMemberKind.StringArray => BinaryType.StringArray,
        NrbfMemberKind.PrimitiveArray => BinaryType.PrimitiveArray,
        _ => m.DeclaredLibrary is null ? BinaryType.SystemClass : BinaryType.Class,
    };

    /// <summary>
    /// Strings and string arrays add nothing here because their type code says it all. The library
    /// lookup throws for an unknown name, which is why WriteClass registers the members' libraries
    /// first.
    /// </summary>
    private void WriteAdditionalInfo(NrbfMember m)
    {
        switch (m.Kind)
        {
            case NrbfMemberKind.Primitive:
            case NrbfMemberKind.PrimitiveArray:
                _out.Write((byte)m.Primitive);
                break;
            case NrbfMemberKind.Object:
            case NrbfMemberKind.ObjectArray:
                _out.Write(m.DeclaredType!);
                if (m.DeclaredLibrary is { } lib)
                {
                    _out.Write(_libraries[lib]);
                }
                break;
        }
    }

    /// <summary>
    /// A primitive goes out as bare bytes with no record type or id, since the class metadata
    /// already gives its type. Null arrays and objects become a null record through WriteReference.
    /// </summary>
    private void WriteMemberValue(NrbfMember m)
    {
        switch (m.Kind)
        {
            case NrbfMemberKind.Primitive:
                WritePrimitive(m.Primitive, m.Value!);
                break;
            case NrbfMemberKind.String:
                WriteStringValue((string?)m.Value);
                break;
            default:
                WriteReference(m.Value);
                break;
        }
    }

    private void WritePrimitive(NrbfPrimitive type, object value)
    {
        // The casts unbox, so the value must be exactly the named type; a boxed int under Single
        // would throw. A new primitive code needs a case here, or its bytes would be missing and
        // shift everything after them.
        switch (type)
        {
            case NrbfPrimitive.Boolean:
                _out.Write((bool)value);
                break;
            case NrbfPrimitive.Int32:
                _out.Write((int)value);
                break;
            case NrbfPrimitive.Single:
                _out.Write((float)value);
                break;
            case NrbfPrimitive.Double:
                _out.Write((double)value);
                break;
        }
    }

    private void WriteStringValue(string? value)
    {
        if (value is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        _out.Write((byte)RecordType.BinaryObjectString);
        // Each string takes a new id, even when the same text was written before. For a root
        // without a library, holding a string and then an int array, the ids are 1 for the root, 2
        // for the string and 3 for the array.
        _out.Write(NewId());
        _out.Write(value);
    }

    /// <summary>A member reference to a record written later, or a null record.</summary>
    private void WriteReference(object? value)
    {
        if (value is null)
        {
            _out.Write((byte)RecordType.ObjectNull);
            return;
        }
        // A new id is given on every call without checking whether the value was seen before. That
        // is why the graph must be a tree: a shared object would be written twice, and a cycle
        // would keep the queue from ever emptying.
        var id = NewId();
        _pending.Enqueue((id, value));
        _out.Write((byte)RecordType.MemberReference);
        _out.Write(id);
    }

    private void WriteStringArray(int id, string?[] strings)
    {
        _out.Write((byte)RecordType.ArraySingleString);
        _out.Write(id);
        _out.Write(strings.Length);
        WriteItems(strings.Length, i => strings[i] is null, i => WriteStringValue(strings[i]));
    }

    private void WritePrimitiveArray(int id, NrbfPrimitive type, int length, Action<int> writeItem)
    {
        _out.Write((byte)RecordType.ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(length);
        _out.Write((byte)type);
        for (var i = 0; i < length; i++)
        {
            writeItem(i);
        }
    }

    private void WriteObjectArray(int id, NrbfObjectArray array)
    {
        if (array.ElementLibrary is { } lib)
        {
            // Has to come before the array's first byte, as it may write a record of its own. It
            // also makes the lookup further down certain to succeed.
            LibraryId(lib);
        }
        _out.Write((byte)RecordType.BinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single-dimensional
        _out.Write(1); // rank
        _out.Write(array.Items.Count);
        _out.Write((byte)(array.ElementLibrary is null ? BinaryType.SystemClass : BinaryType.Class));
        _out.Write(array.ElementType);
        if (array.ElementLibrary is { } elementLibrary)
        {
            _out.Write(_libraries[elementLibrary]);
        }
        var items = array.Items;
        // Writes only references; the items themselves are queued and follow after everything
        // already waiting.
        WriteItems(items.Count, i => items[i] is null, i => WriteReference(items[i]));
    }

    /// <summary>Array items, with runs of nulls folded into null-multiple records.</summary>
    private void WriteItems(int count, Func<int, bool> isNull, Action<int> writeItem)
    {
        var i = 0;
        while (i < count)
        {
            if (!isNull(i))
            {
                writeItem(i++);
                continue;
            }
            var run = 0;
            // The bound is tested first because isNull indexes the array and would run past its
            // end when the nulls reach the last item.
            while (i < count && isNull(i))
            {
                run++;
                i++;
            }
            if (run == 1)
            {
                _out.Write((byte)RecordType.ObjectNull);
            }
            else if (run < 256)
            {
                _out.Write((byte)RecordType.ObjectNullMultiple256);
                _out.Write((byte)run);
            }
            else
            {
                _out.Write((byte)RecordType.ObjectNullMultiple);
                _out.Write(run);
            }
        }
    }
}
