using System.Runtime.CompilerServices;
using System.Text;

namespace Lanebrawl.Platform.Storage;

/// <summary>
/// Writes an object graph as an MS-NRBF stream, record by record. The caller says what each object is;
/// the writer keeps the bookkeeping the format asks for: one id counter shared by objects, strings and
/// libraries; a library record before the first record that names it; a full member list the first time
/// a type appears and a reference back to it (ClassWithId) afterwards; each string written once and
/// referenced after; referenced objects written after the root, in the order they were first referenced.
/// Nested value records (enumerations, key-value pairs) get negative ids, as the format's reference
/// writer gives them.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>Writes one referenced object as exactly one record with the given id.</summary>
    public delegate void ObjectWriter(NrbfWriter writer, int id, object value);

    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleString = 17;

    private readonly MemoryStream _buffer = new(4096);
    private readonly BinaryWriter _out;
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Id, NrbfClass Class)> _metadata = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<object, int> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(int Id, object Value, ObjectWriter Write)> _queue = new();
    private int _lastId;

    public NrbfWriter() => _out = new BinaryWriter(_buffer, new UTF8Encoding(false), leaveOpen: true);

    /// <summary>Writes a whole stream: header, the root (id 1), every referenced object, message end.</summary>
    public byte[] WriteStream(object root, ObjectWriter writeRoot)
    {
        Reset();
        int rootId = NewId();
        _objects[root] = rootId;
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
        writeRoot(this, rootId, root);
        while (_queue.TryDequeue(out var next)) next.Write(this, next.Id, next.Value);
        _out.Write(MessageEnd);
        _out.Flush();
        return _buffer.ToArray();
    }

    // ---- Records ----

    /// <summary>Starts a class record; its member values follow, in the order of the class's members.</summary>
    public void ClassRecord(NrbfClass cls, int id)
    {
        if (_metadata.TryGetValue(cls.TypeName, out var first) && SameMembers(first.Class, cls))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(first.Id);
            return;
        }
        EnsureLibraries(cls);
        _out.Write(cls.Library is null ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _out.Write(id);
        _out.Write(cls.TypeName);
        _out.Write(cls.Members.Count);
        foreach (var (name, _) in cls.Members) _out.Write(name);
        foreach (var (_, type) in cls.Members) _out.Write((byte)type.Kind);
        foreach (var (_, type) in cls.Members) WriteTypeInfo(type);
        if (cls.Library is not null) _out.Write(_libraries[cls.Library]);
        _metadata.TryAdd(cls.TypeName, (id, cls));
    }

    /// <summary>Starts a nested value record (an enumeration, a key-value pair) written in place.</summary>
    public void Value(NrbfClass cls)
    {
        EnsureLibraries(cls);
        ClassRecord(cls, -NewId());
    }

    /// <summary>A string value: written in place the first time, referenced after; null writes a null record.</summary>
    public void String(string? value)
    {
        if (value is null)
        {
            Null();
            return;
        }
        if (_strings.TryGetValue(value, out int existing))
        {
            _out.Write(MemberReference);
            _out.Write(existing);
            return;
        }
        int id = NewId();
        _strings[value] = id;
        _out.Write(BinaryObjectString);
        _out.Write(id);
        _out.Write(value);
    }

    /// <summary>
    /// A reference to an object written later by <paramref name="write"/>; the same object referenced
    /// again points at the same record. A null target writes a null record.
    /// </summary>
    public void Reference(object? target, ObjectWriter write)
    {
        if (target is null)
        {
            Null();
            return;
        }
        if (!_objects.TryGetValue(target, out int id))
        {
            id = NewId();
            _objects[target] = id;
            _queue.Enqueue((id, target, write));
        }
        _out.Write(MemberReference);
        _out.Write(id);
    }

    public void Null() => _out.Write(ObjectNull);

    /// <summary>A run of null array entries, as one record.</summary>
    public void Nulls(int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            _out.Write(ObjectNull);
        }
        else if (count < 256)
        {
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    /// <summary>A single-dimension array of booleans.</summary>
    public void PrimitiveArray(int id, ReadOnlySpan<bool> values)
    {
        _out.Write(ArraySinglePrimitive);
        _out.Write(id);
        _out.Write(values.Length);
        _out.Write((byte)NrbfPrimitive.Boolean);
        foreach (bool v in values) _out.Write(v);
    }

    /// <summary>A single-dimension array of strings; runs of nulls are written as one record.</summary>
    public void StringArray(int id, ReadOnlySpan<string?> values)
    {
        _out.Write(ArraySingleString);
        _out.Write(id);
        _out.Write(values.Length);
        int nulls = 0;
        foreach (var v in values)
        {
            if (v is null)
            {
                nulls++;
                continue;
            }
            Nulls(nulls);
            nulls = 0;
            String(v);
        }
        Nulls(nulls);
    }

    /// <summary>Starts a single-dimension array of class elements; its <paramref name="length"/> element records follow.</summary>
    public void ClassArray(int id, int length, NrbfMemberType elementType)
    {
        if (elementType.Library is not null) EnsureLibrary(elementType.Library);
        _out.Write(BinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single dimension, zero-based
        _out.Write(1);       // rank
        _out.Write(length);
        _out.Write((byte)elementType.Kind);
        WriteTypeInfo(elementType);
    }

    // ---- Inline member values ----

    public void Int32(int value) => _out.Write(value);

    public void Boolean(bool value) => _out.Write(value);

    public void Single(float value) => _out.Write(value);

    public void Double(double value) => _out.Write(value);

    /// <summary>Ticks with the kind in the top two bits, exactly as the value holds them.</summary>
    public void DateTime(DateTime value) => _out.Write(Unsafe.As<DateTime, long>(ref value));

    // ---- Bookkeeping ----

    private int NewId() => ++_lastId;

    private void EnsureLibraries(NrbfClass cls)
    {
        if (cls.Library is not null) EnsureLibrary(cls.Library);
        foreach (var (_, type) in cls.Members)
            if (type.Library is not null) EnsureLibrary(type.Library);
    }

    private void EnsureLibrary(string library)
    {
        if (_libraries.ContainsKey(library)) return;
        int id = NewId();
        _libraries[library] = id;
        _out.Write(BinaryLibrary);
        _out.Write(id);
        _out.Write(library);
    }

    private void WriteTypeInfo(NrbfMemberType type)
    {
        switch (type.Kind)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                _out.Write((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                _out.Write(type.ClassName ?? throw new InvalidOperationException("a system class member needs its type name"));
                break;
            case NrbfBinaryType.Class:
                _out.Write(type.ClassName ?? throw new InvalidOperationException("a class member needs its type name"));
                _out.Write(_libraries[type.Library ?? throw new InvalidOperationException($"class {type.ClassName} needs its library")]);
                break;
        }
    }

    private static bool SameMembers(NrbfClass a, NrbfClass b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Members.Count != b.Members.Count) return false;
        for (int i = 0; i < a.Members.Count; i++)
            if (a.Members[i] != b.Members[i]) return false;
        return true;
    }

    private void Reset()
    {
        _buffer.SetLength(0);
        _libraries.Clear();
        _metadata.Clear();
        _strings.Clear();
        _objects.Clear();
        _queue.Clear();
        _lastId = 0;
    }
}
