namespace Lanebrawl.Platform.Storage;

/// <summary>How a member's type is recorded in a class record (the format's binary type enumeration).</summary>
public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The format's primitive type enumeration.</summary>
public enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// A member's recorded type: a primitive, a string, a primitive array, or a class named by its full
/// type name (with its library for non-system classes).
/// </summary>
public readonly record struct NrbfMemberType(NrbfBinaryType Kind, NrbfPrimitive Primitive = NrbfPrimitive.None, string? ClassName = null, string? Library = null)
{
    public static readonly NrbfMemberType Int32 = new(NrbfBinaryType.Primitive, NrbfPrimitive.Int32);
    public static readonly NrbfMemberType Boolean = new(NrbfBinaryType.Primitive, NrbfPrimitive.Boolean);
    public static readonly NrbfMemberType Single = new(NrbfBinaryType.Primitive, NrbfPrimitive.Single);
    public static readonly NrbfMemberType Double = new(NrbfBinaryType.Primitive, NrbfPrimitive.Double);
    public static readonly NrbfMemberType DateTime = new(NrbfBinaryType.Primitive, NrbfPrimitive.DateTime);
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);
    public static readonly NrbfMemberType StringArray = new(NrbfBinaryType.StringArray);

    public static NrbfMemberType PrimitiveArray(NrbfPrimitive element) => new(NrbfBinaryType.PrimitiveArray, element);

    /// <summary>A class of the system library (lists, dictionaries, comparers, pairs).</summary>
    public static NrbfMemberType SystemClass(string typeName) => new(NrbfBinaryType.SystemClass, ClassName: typeName);

    /// <summary>A class of another library, named by that library's full name.</summary>
    public static NrbfMemberType Class(string typeName, string library) => new(NrbfBinaryType.Class, ClassName: typeName, Library: library);
}

/// <summary>The recorded shape of a class: full type name, library (none for system classes) and members in order.</summary>
public sealed class NrbfClass
{
    public NrbfClass(string typeName, string? library, params (string Name, NrbfMemberType Type)[] members)
    {
        TypeName = typeName;
        Library = library;
        Members = members;
    }

    public string TypeName { get; }

    /// <summary>The full library name, or null for a class of the system library.</summary>
    public string? Library { get; }

    public IReadOnlyList<(string Name, NrbfMemberType Type)> Members { get; }
}
