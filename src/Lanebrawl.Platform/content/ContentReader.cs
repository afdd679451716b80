/*
 * Fills the fields of live objects from parsed JSON by reflection. ReadFields matches each JSON
 * property to a field from ContentFields and passes it to ReadValue, which picks a reader by the
 * field's type and comes back through ReadFields, ReadArray, ReadList or ReadMap for nested
 * values. References to objects in the tree cannot be resolved while it is still being built, so
 * they are queued on the scope with a setter that stores them later. The "where" text grows with
 * each level so that an error can name the exact spot. Targets are changed in place, so an error
 * part way leaves the fields read so far already set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// Maps JSON onto typed objects, strictly: unknown fields, wrong types, numbers that do not fit,
/// unknown enumeration names and (for data assets) missing fields are errors that name the file,
/// the object and the field. A "_why" entry is a designer's note and is skipped.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>The one key a content object may hold beside its fields: a note on why a value is what it is.</summary>
    public const string WhyKey = "_why";

    private readonly string _file;
    /// <summary>
    /// Besides demanding every field, this makes nested objects start fresh instead of building on
    /// the value already in the field.
    /// </summary>
    private readonly bool _requireAll;
    /// <summary>
    /// When null, any object reference is an error and components are validated at once instead of
    /// being queued.
    /// </summary>
    private readonly TreeScope? _scope;

    /// <param name="file">The file as errors name it.</param>
    /// <param name="requireAll">Data assets: every field must be given. Components keep the defaults of fields not given.</param>
    /// <param name="scope">The object tree that references resolve in; none in data assets.</param>
    public ContentReader(string file, bool requireAll, TreeScope? scope)
    {
        _file = file;
        _requireAll = requireAll;
        _scope = scope;
    }

    public string File => _file;

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in a throw expression, as
    /// after ?? below.
    /// </summary>
    public ContentException Error(string where, string problem) => new(_file, where, problem);

    /// <summary>
    /// Starts outside any struct, so object references are allowed until the reading enters one.
    /// </summary>
    public void ReadFields(object target, JsonElement json, string where) => ReadFields(target, json, where, insideStruct: false);

    /// <summary>Reads one plain value (no object references).</summary>
    public T Read<T>(JsonElement json, string where) => (T)ReadValue(typeof(T), json, where, null, null, insideStruct: true, _ => { })!;

    /// <summary>
    /// "Level" and "speed" give "Level.speed", "levels" and "[3]" give "levels[3]", and an empty
    /// "where" leaves the field alone.
    /// </summary>
    public static string Join(string where, string field) =>
        where.Length == 0 ? field : field.StartsWith('[') ? where + field : $"{where}.{field}";

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Nested types are written with their outer types, as "Outer.Inner", since the short name
    /// alone may be ambiguous in a message.
    /// </summary>
    public static string TypeName(Type t) => t.IsNested && t.DeclaringType is not null ? $"{TypeName(t.DeclaringType)}.{t.Name}" : t.Name;

    /// <summary>Checks a "_why" note: it must be text.</summary>
    public void CheckWhy(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.String) throw Expected("a note (a string)", value, where);
    }

    /// <summary>
    /// Returns the target because a struct arrives boxed: the setters change the box, and the
    /// caller must store that box back into its own field for the changes to count.
    /// </summary>
    private object ReadFields(object target, JsonElement json, string where, bool insideStruct)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Expected("an object", json, where);
        var fields = ContentFields.For(target.GetType());
        // JsonElement keeps repeated property names, so duplicates have to be caught here. The
        // same set later tells which fields were not given.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in json.EnumerateObject())
        {
            string fieldWhere = Join(where, prop.Name);
            if (!seen.Add(prop.Name)) throw Error(fieldWhere, "is given twice");
            if (prop.Name == WhyKey)
            {
                CheckWhy(prop.Value, fieldWhere);
                continue;
            }
            var field = fields.Find(prop.Name)
                ?? throw Error(fieldWhere, $"{TypeName(target.GetType())} has no field of this name");
            // The current value goes along so that a nested object can keep its defaults. The
            // setter goes along for object references, which come back as null now and are stored
            // through it later; until then the field holds null.
            var value = ReadValue(field.Type, prop.Value, fieldWhere, field.Nullability, field.GetValue(target), insideStruct,
                v => field.SetValue(target, v));
            field.SetValue(target, value);
        }
        if (_requireAll)
        {
            // Gathers the missing fields of this object into one exception, so they can be mended
            // in one go; the errors above stop at the first.
            var missing = fields.All.Where(f => !seen.Contains(f.Name))
                .Select(f => new ContentError(_file, Join(where, f.Name), "is missing")).ToList();
            if (missing.Count > 0) throw new ContentException(missing);
        }
        // Runs after the fields are set, since a validator looks at the finished values. A nested
        // plain object has been checked by the time its owner is.
        if (target is IContentValidator validator)
        {
            // A component's rules may look at its references and children: they are checked once the tree stands.
            if (target is Component component && _scope is not null) _scope.Build.AddCheck(component, validator, this, where);
            else Validate(validator, where);
        }
        return target;
    }

    /// <summary>
    /// Runs the validator and reports all its entries together. It names fields relative to itself,
    /// so an entry for "speed" at "Level" comes out as "Level.speed".
    /// </summary>
    public void Validate(IContentValidator validator, string where)
    {
        var errors = new ContentErrors();
        validator.Validate(errors);
        if (!errors.Any) return;
        throw new ContentException(errors.Entries.Select(e => new ContentError(_file, Join(where, e.field), e.problem)).ToList());
    }

    /// <param name="existing">The field's value before reading; nested objects of components keep the fields not given.</param>
    /// <param name="lateSet">Stores a reference once the whole tree is built.</param>
    private object? ReadValue(Type t, JsonElement e, string where, NullabilityInfo? nullability, object? existing,
        bool insideStruct, Action<object?> lateSet)
    {
        // A value type refuses null, and so does a reference type annotated as not nullable. Where
        // no annotation is known, as for map keys, null passes here and the caller has to deal
        // with it.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!t.IsValueType && nullability?.ReadState != NullabilityState.NotNull) return null;
            throw Error(where, $"expected {Expected(t)}, found null");
        }
        if (t == typeof(int)) return ReadInt(e, where);
        // The limit is tested before the cast, so 1e39, which fits a double, is refused instead of
        // becoming infinity.
        if (t == typeof(float)) return (float)ReadNumber(e, where, float.MaxValue);
        if (t == typeof(double)) return ReadNumber(e, where, double.MaxValue);
        if (t == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Expected("true or false", e, where);
        }
        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            throw Expected("a string", e, where);
        }
        if (t.IsEnum)
        {
            if (e.ValueKind != JsonValueKind.String) throw Expected($"a {TypeName(t)} name", e, where);
            return ReadEnumName(t, e.GetString()!, where);
        }
        if (t == typeof(Vector2))
        {
            var v = ReadNumbers(e, where, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }
        if (t == typeof(Vector3))
        {
            var v = ReadNumbers(e, where, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }
        if (t == typeof(Quaternion))
        {
            // Rotations are written as three angles, not as the four components of the quaternion.
            var v = ReadNumbers(e, where, 3, "Euler degrees [x, y, z]");
            return Rotations.Euler(v[0], v[1], v[2]);
        }
        if (t == typeof(Vector2Int)) return ReadVector2Int(e, where);
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var c)) return c;
            throw Error(where, $"expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\", found {Show(e)}");
        }
        // The order of the branches matters from here on: collections, maps and assets have their
        // own JSON shapes and must be recognised before the general struct and class branches,
        // which read an object field by field.
        if (t.IsArray) return ReadArray(t, e, where, nullability, insideStruct);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(t, e, where, nullability, insideStruct);
        if (MapTypes(t) is { } map) return ReadMap(t, map.key, map.value, e, where, nullability, insideStruct);
        if (typeof(DataAsset).IsAssignableFrom(t)) return ReadAssetReference(t, e, where);
        if (t == typeof(Prefab))
        {
            string path = ReadPath(e, "prefab", where, ".json", "prefab");
            return Resources.LoadPrefab(path);
        }
        if (t == typeof(Sprite)) return Resources.LoadSprite(ReadPath(e, "sprite", where, ".png", "picture"));
        if (t == typeof(Texture)) return Resources.LoadTexture(ReadPath(e, "texture", where, ".png", "texture"));
        // The field receives the material held by the asset, not the asset that was loaded.
        if (t == typeof(Material)) return Resources.Load<MaterialAsset>(ReadPath(e, "material", where, ".json", "material")).shared;
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return ReadObjectReference(t, e, where, insideStruct, lateSet);
        // Starts from the boxed current value, so a component's struct keeps the members not
        // given; list elements have no current value and start from the default. References are
        // barred from here down: a late store would change only this box, after its value was
        // copied into the owner.
        if (t.IsValueType && !t.IsPrimitive)
            return ReadFields(existing ?? Activator.CreateInstance(t)!, e, where, insideStruct: true);
        // Accepts a concrete class with a parameterless constructor, private ones included. Engine
        // objects and delegates are kept out, so they end in the error below.
        if (t.IsClass && !t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            // A component's nested object is filled in place and keeps what the file leaves out. A
            // data asset gets a new one, as each field must be given anyway. A class inside a
            // struct still counts as inside it, so references stay barred.
            var target = !_requireAll && existing is not null ? existing : Activator.CreateInstance(t, nonPublic: true)!;
            return ReadFields(target, e, where, insideStruct);
        }
        throw Error(where, $"a field of type {TypeName(t)} cannot be read from a content file");
    }

    private int ReadInt(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a whole number", e, where);
        // Fails for anything not written as a plain integer in range, so 2.5 and also 2.0 are
        // refused.
        if (e.TryGetInt32(out int i)) return i;
        // Only picks the better message: 3000000000 is "too large", while 2.5 falls through to
        // "expected a whole number".
        if (e.TryGetDouble(out double d) && Math.Abs(d) > int.MaxValue)
            throw Error(where, $"{e.GetRawText()} is too large for a whole-number field");
        throw Error(where, $"expected a whole number, found {e.GetRawText()}");
    }

    private double ReadNumber(JsonElement e, string where, double limit)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a number", e, where);
        // A literal such as 1e999 can parse to infinity, so success of the parse alone is not
        // enough.
        if (e.TryGetDouble(out double d) && double.IsFinite(d) && Math.Abs(d) <= limit) return d;
        throw Error(where, $"{e.GetRawText()} is too large for this field");
    }

    private float[] ReadNumbers(JsonElement e, string where, int count, string shape)
    {
        // The count must match exactly: neither missing nor extra components are tolerated.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Error(where, $"expected {shape}, found {Show(e)}");
        var result = new float[count];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = (float)ReadNumber(item, $"{where}[{i}]", float.MaxValue);
            i++;
        }
        return result;
    }

    private Vector2Int ReadVector2Int(JsonElement e, string where)
    {
        // Goes through ReadInt for each half, so [1, 2.5] is refused and the error points at
        // "[1]".
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            throw Error(where, $"expected a pair of whole numbers [x, y], found {Show(e)}");
        return new Vector2Int(ReadInt(e[0], where + "[0]"), ReadInt(e[1], where + "[1]"));
    }

    private object ReadEnumName(Type t, string name, string where)
    {
        // By value name only, case and all: numbers in content files would break when a value is inserted.
        foreach (var known in Enum.GetNames(t))
            if (known == name) return Enum.Parse(t, known);
        // Names are listed only for enumerations of up to 12, to keep the message short. Since the
        // whole text must equal one name, "A, B" is refused even for a flags enumeration.
        var names = Enum.GetNames(t);
        string list = names.Length <= 12 ? $" (one of {string.Join(", ", names)})" : "";
        throw Error(where, $"'{name}' is not a {TypeName(t)} name{list}");
    }

    private Array ReadArray(Type t, JsonElement e, string where, NullabilityInfo? nullability, bool insideStruct)
    {
        // Only one-dimensional arrays are read. An array of arrays passes, as its element type is
        // an array that comes back through ReadValue.
        if (t.GetArrayRank() != 1) throw Error(where, $"a field of type {TypeName(t)} cannot be read from a content file");
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e, where);
        var element = t.GetElementType()!;
        var array = Array.CreateInstance(element, e.GetArrayLength());
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A copy for the late setter to capture. Capturing i itself would make each late store
            // use its final value, one past the end.
            int index = i;
            array.SetValue(ReadValue(element, item, $"{where}[{i}]", nullability?.ElementType, null, insideStruct,
                v => array.SetValue(v, index)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(Type t, JsonElement e, string where, NullabilityInfo? nullability, bool insideStruct)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a list", e, where);
        var element = t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(t)!;
        // Carries the annotation of the element type, so a null entry is refused in a list of
        // string but accepted in a list of string?.
        var elementNullability = nullability?.GenericTypeArguments.Length == 1 ? nullability.GenericTypeArguments[0] : null;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            int index = i;
            // A reference adds null at first, which holds its place so that the late setter finds
            // the index and the order of the list is kept.
            list.Add(ReadValue(element, item, $"{where}[{i}]", elementNullability, null, insideStruct, v => list[index] = v));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Climbs the base types, so a named class derived from a SerializableDictionary counts as a
    /// map too. Returns null for any other type.
    /// </summary>
    private static (Type key, Type value)? MapTypes(Type t)
    {
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SerializableDictionary<,>))
            {
                var args = b.GetGenericArguments();
                return (args[0], args[1]);
            }
        return null;
    }

    private IDictionary ReadMap(Type t, Type keyType, Type valueType, JsonElement e, string where, NullabilityInfo? nullability, bool insideStruct)
    {
        var map = (IDictionary)Activator.CreateInstance(t)!;
        // Known only when the field's own type carries the two type arguments. For a named
        // subclass without them there is no annotation, and null is then accepted for values of a
        // reference type.
        var valueNullability = t.IsGenericType && nullability?.GenericTypeArguments.Length == 2 ? nullability.GenericTypeArguments[1] : null;
        if (e.ValueKind == JsonValueKind.Object)
        {
            // JSON property names are text, so only string and enumeration keys can be written as
            // an object; other keys, such as a Vector2Int, need the list of pairs.
            if (keyType != typeof(string) && !keyType.IsEnum)
                throw Error(where, $"a map with {TypeName(keyType)} keys is written as a list of {{\"key\": ..., \"value\": ...}} pairs");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var prop in e.EnumerateObject())
            {
                string entryWhere = Join(where, prop.Name);
                if (!seen.Add(prop.Name)) throw Error(entryWhere, "is given twice");
                // In this form "_why" is a note and cannot be an entry of the map; the pair form
                // can still hold it as a string key.
                if (prop.Name == WhyKey)
                {
                    CheckWhy(prop.Value, entryWhere);
                    continue;
                }
                object key = keyType == typeof(string) ? prop.Name : ReadEnumName(keyType, prop.Name, entryWhere);
                // The entry is added at once, with null for a reference, and the late setter
                // replaces it under the same key.
                map[key] = ReadValue(valueType, prop.Value, entryWhere, valueNullability, null, insideStruct, v => map[key] = v);
            }
            return map;
        }
        if (e.ValueKind != JsonValueKind.Array) throw Expected("a map (an object or a list of key/value pairs)", e, where);
        int i = 0;
        foreach (var pair in e.EnumerateArray())
        {
            string pairWhere = $"{where}[{i++}]";
            if (pair.ValueKind != JsonValueKind.Object) throw Expected("a {\"key\": ..., \"value\": ...} pair", pair, pairWhere);
            // Null here means the property was not met. A JSON null still arrives as an element,
            // so it is judged by ReadValue and not reported as missing.
            JsonElement? keyJson = null, valueJson = null;
            foreach (var prop in pair.EnumerateObject())
            {
                switch (prop.Name)
                {
                    // The guards let each name through once; a second "key" or "value" drops to
                    // the default case and is refused.
                    case "key" when keyJson is null: keyJson = prop.Value; break;
                    case "value" when valueJson is null: valueJson = prop.Value; break;
                    case WhyKey: CheckWhy(prop.Value, Join(pairWhere, WhyKey)); break;
                    default: throw Error(Join(pairWhere, prop.Name), "a pair holds only \"key\" and \"value\", once each");
                }
            }
            if (keyJson is null) throw Error(Join(pairWhere, "key"), "is missing");
            if (valueJson is null) throw Error(Join(pairWhere, "value"), "is missing");
            // A key must be complete before it goes into the map, so it is read as if inside a
            // struct, which bars references, and its late setter does nothing. Without an
            // annotation ReadValue may return null, which is refused here.
            var key = ReadValue(keyType, keyJson.Value, Join(pairWhere, "key"), null, null, insideStruct: true, _ => { })
                ?? throw Error(Join(pairWhere, "key"), "must not be null");
            // Compares the keys as read, through the map itself, not their JSON text. Without this
            // test the later pair would silently replace the earlier one.
            if (map.Contains(key)) throw Error(Join(pairWhere, "key"), $"{key} is given twice");
            map[key] = ReadValue(valueType, valueJson.Value, Join(pairWhere, "value"), valueNullability, null, insideStruct, v => map[key] = v);
        }
        return map;
    }

    private DataAsset ReadAssetReference(Type t, JsonElement e, string where)
    {
        string path = ReadPath(e, "asset", where, ".json", "asset");
        return Resources.Load(t, path);
    }

    /// <summary>
    /// Queues the reference and returns null as a placeholder for the caller to store. The queued
    /// entry carries the wanted type, the file and the location, so the lookup can be done and
    /// reported after this reader has moved on.
    /// </summary>
    private object? ReadObjectReference(Type t, JsonElement e, string where, bool insideStruct, Action<object?> lateSet)
    {
        string path = ReadKeyed(e, "ref", where, $"a reference {{\"ref\": \"Root/Child\"}} to a {TypeName(t)}");
        if (_scope is null) throw Error(where, "references to objects only work in scene, prefab and level files");
        if (insideStruct) throw Error(where, "a reference to an object cannot sit inside a struct value or a map key");
        _scope.Build.AddReference(new PendingReference(_scope, path, t, _file, where, lateSet));
        return null;
    }

    /// <summary>Reads <c>{"kind": "resource/path"}</c> and checks that the file is there.</summary>
    private string ReadPath(JsonElement e, string kind, string where, string extension, string what)
    {
        string path = ReadKeyed(e, kind, where, $"{{\"{kind}\": \"resource/path\"}}");
        // Exists also answers false for a malformed path, so without this earlier test "../x"
        // would be reported as a file that is not there.
        if (!ContentFolder.IsValidPath(path))
            throw Error(where, $"'{path}' is not a resource path ('/'-separated names inside the content folder, without extension)");
        if (!ContentFolder.Exists(path, extension)) throw Error(where, $"no {what} at {ContentFolder.DisplayName(path, extension)}");
        return path;
    }

    private string ReadKeyed(JsonElement e, string kind, string where, string shape)
    {
        // The object must hold the one expected property and nothing else. Even a "_why" beside it
        // makes the count 2 and is refused, so a note belongs on the object around it.
        if (e.ValueKind == JsonValueKind.Object)
        {
            string? value = null;
            int count = 0;
            foreach (var prop in e.EnumerateObject())
            {
                count++;
                if (prop.Name == kind && prop.Value.ValueKind == JsonValueKind.String) value = prop.Value.GetString();
            }
            if (count == 1 && value is not null) return value;
        }
        throw Error(where, $"expected {shape}, found {Show(e)}");
    }

    private ContentException Expected(string what, JsonElement found, string where) =>
        Error(where, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Used for the null error, where only the field's type is known, so it names the JSON shape
    /// for text and lists and the type itself otherwise.
    /// </summary>
    private static string Expected(Type t) =>
        t == typeof(string) ? "a string"
        : t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ? "a list"
        : $"a {TypeName(t)}";

    /// <summary>A short quote of a value for a message.</summary>
    private static string Show(JsonElement e)
    {
        // Quotes up to 40 characters of the raw JSON; anything longer is named by its kind, as "a
        // list", to keep the message on one readable line.
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : Describe(e);
    }
}
