/*
 * Checks the layering of the engine and the game in two ways: by the namespace line of each source
 * file, and by the namespaces named in the two built assemblies. The step tables become maps from
 * namespace to step number, and a use is a fault when its target's number is higher than its
 * source's. NamesUsed walks an assembly's metadata, Tokens picks the metadata tokens out of each
 * method body, and Namespaces turns handles and signatures into namespace strings. Faults from
 * both checks gather in one sorted set, so a single run reports them all.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Lanebrawl.Tests;

/// <summary>
/// Each folder of the engine and of the game is a room, and each file declares its folder's namespace.
/// Every file sees every room through the projects' global usings, so what a room really names is read
/// from the built assemblies: base types, interfaces, fields, signatures, attributes, locals, caught
/// exceptions and every type and member a method body touches.
/// </summary>
public sealed class RoomsTests
{
    // Lowest first; a room names only rooms of its own step and those below, and the engine names
    // nothing of the game. Rooms that share a step lean on each other:
    // diagnostics and storage: the log writes into the data folder, and storage reports through the log;
    // scene to animation: the world holds their systems (drawing, UI, tweens, physics) and their
    // components name the world; content's fields are how objects are read and copied;
    // core and services: the level's events and the mission counts report to analytics, which reads the record;
    // gameplay and screens: a run drives its HUD and end screens, and the screens start, revive and end runs.
    private static readonly string[][] EngineSteps =
    [
        ["Diagnostics", "Storage"],
        ["Time"],
        ["Input"],
        ["Scene", "Content", "Physics", "Rendering", "UI", "Tweens", "Animation"],
        ["Audio"],
        ["Splines"],
        ["Sdk"],
        ["Hosts"],
    ];

    /// <summary>
    /// Ranks the game's rooms only among themselves; engine rooms are not listed, and a game room
    /// of any step may name them.
    /// </summary>
    private static readonly string[][] GameSteps =
    [
        ["Core", "Services"],
        ["Gameplay", "Screens"],
        ["DailyRewards"],
        ["Devtools"],
        [""], // the program's entry
    ];

    private const string Engine = "Lanebrawl.Platform";
    /// <summary>
    /// Also the beginning of the engine's prefix, so IsOurs accepts engine namespaces too. The test
    /// therefore looks a name up in the step maps before it asks IsOurs.
    /// </summary>
    private const string Game = "Lanebrawl";

    [Fact]
    public void No_room_names_a_room_above_it_and_the_engine_names_nothing_of_the_game()
    {
        var engine = Steps(Engine, EngineSteps);
        var game = Steps(Game, GameSteps);
        // A set, because several files can give the same message, as with a folder that has no
        // room; the ordinal order keeps the report stable.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        // Every pair read, allowed or not; it serves only to prove below that the reader finds
        // real uses.
        var seen = new HashSet<(string, string)>();
        RoomsAreFolders(Path.Combine("src", Engine), Engine, EngineSteps, faults);
        RoomsAreFolders(Path.Combine("src", Game), Game, GameSteps, faults);

        foreach (var use in NamesUsed(typeof(World).Assembly.Location))
        {
            seen.Add((use.From, use.To));
            // The engine's table has no empty room, so a type declared directly in
            // Lanebrawl.Platform is reported here.
            if (!engine.TryGetValue(use.From, out var from)) faults.Add($"{use.From} is no room of the engine ({use.Where})");
            else if (engine.TryGetValue(use.To, out var to)) { if (to > from) faults.Add($"{use.From} names {use.To}, a room above it ({use.Where})"); }
            else if (IsOurs(use.To)) faults.Add($"the engine's {use.From} names {use.To} ({use.Where})");
        }
        foreach (var use in NamesUsed(typeof(GameEvents).Assembly.Location))
        {
            seen.Add((use.From, use.To));
            if (!game.TryGetValue(use.From, out var from)) faults.Add($"{use.From} is no room of the game ({use.Where})");
            else if (game.TryGetValue(use.To, out var to)) { if (to > from) faults.Add($"{use.From} names {use.To}, a room above it ({use.Where})"); }
            else if (IsOurs(use.To) && !engine.ContainsKey(use.To)) faults.Add($"{use.From} names {use.To}, which is no room ({use.Where})");
        }

        // The reader sees through the global usings: rooms that plainly lean on others are found doing so.
        Assert.Contains(("Lanebrawl.Gameplay", "Lanebrawl.Core"), seen);
        Assert.Contains(("Lanebrawl.Platform.UI", "Lanebrawl.Platform.Rendering"), seen);
        Assert.Contains(("Lanebrawl.Platform.Hosts", "Lanebrawl.Platform.Scene"), seen);
        // Comes after the checks on seen, since a reader that found nothing would leave this set
        // without any use faults and look like a pass.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A file's namespace is its folder's room: daily_rewards holds Lanebrawl.DailyRewards, ui Lanebrawl.Platform.UI.
    private static void RoomsAreFolders(string project, string prefix, string[][] steps, SortedSet<string> faults)
    {
        // Works on the source tree under the repository root, so the sources must be present where
        // the tests run.
        var top = Path.Combine(RepoPaths.Root, project);
        foreach (var file in Directory.EnumerateFiles(top, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(top, file).Replace('\\', '/');
            // Only the first folder counts: a file in ui/widgets belongs to ui. A file directly
            // under the project gets the empty folder name.
            var folder = rel.Contains('/') ? rel[..rel.IndexOf('/')] : "";
            // Build output holds generated sources that follow no room.
            if (folder is "bin" or "obj") continue;
            // Underscores and case are ignored, so daily_rewards matches DailyRewards. The empty
            // room is skipped in the search because top-level files are given it directly; null
            // means that no listed room matches.
            var room = folder.Length == 0 ? "" : steps.SelectMany(r => r).FirstOrDefault(r => r.Length > 0 && r.Equals(folder.Replace("_", ""), StringComparison.OrdinalIgnoreCase));
            if (room is null) { faults.Add($"{project}/{folder} is a folder with no room in the order"); continue; }
            var expected = room.Length == 0 ? prefix : prefix + "." + room;
            // Takes the first line that begins with the keyword, and reads no further into the
            // file.
            var declared = File.ReadLines(file).Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            // The comparison includes the semicolon, so only the file-scoped form on a line of its
            // own passes. A file with no namespace line is a fault as well.
            if (declared != $"namespace {expected};") faults.Add($"{project}/{rel} declares {declared?.TrimEnd(';') ?? "no namespace"}; its room is {expected}");
        }
    }

    /// <summary>
    /// Maps each full namespace to the index of its step: Lanebrawl.Gameplay gives 1 and the bare
    /// Lanebrawl gives 4. Add throws if a room is listed twice, so a room cannot hold two steps.
    /// </summary>
    private static Dictionary<string, int> Steps(string prefix, string[][] steps)
    {
        var step = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < steps.Length; i++)
            foreach (var room in steps[i]) step.Add(room.Length == 0 ? prefix : prefix + "." + room, i);
        return step;
    }

    /// <summary>
    /// The dot keeps out a namespace that merely starts with the same letters, such as
    /// LanebrawlExtra.
    /// </summary>
    private static bool IsOurs(string ns) => ns == Game || ns.StartsWith(Game + ".", StringComparison.Ordinal);

    private readonly record struct Use(string From, string To, string Where);

    // One use per room, room named and place; a place is the type and its member.
    private static List<Use> NamesUsed(string path)
    {
        // Reads the file as data without loading it as code; the PEReader owns the stream and
        // closes it when disposed.
        using var pe = new PEReader(File.OpenRead(path));
        var md = pe.GetMetadataReader();
        var names = new Namespaces(md);
        // Keyed by the pair of namespaces. TryAdd keeps the first place found, so a fault message
        // points to one example and not to every use.
        var uses = new Dictionary<(string, string), string>();
        // Nested types are in this list too, so the classes generated for lambdas, iterators and
        // async methods are visited, and their bodies count for the room of the outermost type.
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            var from = names.Of(th);
            if (!IsOurs(from)) continue; // the module and the compiler's own helpers
            var where = names.Name(th);
            void Add(IEnumerable<string> tos, string member)
            {
                // Drops names without a namespace and uses inside the same room, neither of which
                // can break the order.
                foreach (var to in tos)
                    if (to.Length > 0 && to != from) uses.TryAdd((from, to), member.Length == 0 ? where : where + "." + member);
            }

            // Interfaces have no base type, which shows as a nil handle.
            if (!type.BaseType.IsNil) Add(names.Of(type.BaseType), "");
            foreach (var i in type.GetInterfaceImplementations()) Add(names.Of(md.GetInterfaceImplementation(i).Interface), "");
            Add(names.Constraints(type.GetGenericParameters()), "");
            Add(names.Attributes(type.GetCustomAttributes()), "");
            foreach (var fh in type.GetFields())
            {
                var f = md.GetFieldDefinition(fh);
                var member = md.GetString(f.Name);
                Add(f.DecodeSignature(names, null), member);
                Add(names.Attributes(f.GetCustomAttributes()), member);
            }
            foreach (var ph in type.GetProperties())
            {
                var p = md.GetPropertyDefinition(ph);
                Add(Namespaces.Flatten(p.DecodeSignature(names, null)), md.GetString(p.Name));
                Add(names.Attributes(p.GetCustomAttributes()), md.GetString(p.Name));
            }
            foreach (var eh in type.GetEvents())
            {
                var e = md.GetEventDefinition(eh);
                Add(names.Of(e.Type), md.GetString(e.Name));
            }
            foreach (var mh in type.GetMethods())
            {
                var m = md.GetMethodDefinition(mh);
                var member = md.GetString(m.Name);
                Add(Namespaces.Flatten(m.DecodeSignature(names, null)), member);
                Add(names.Attributes(m.GetCustomAttributes()), member);
                Add(names.Constraints(m.GetGenericParameters()), member);
                foreach (var ph in m.GetParameters()) Add(names.Attributes(md.GetParameter(ph).GetCustomAttributes()), member);
                // Abstract and interface methods have no body at an address; their signature and
                // attributes are already counted above.
                if (m.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                // A local's type may appear in no instruction, for example when it only holds a
                // call's result, so the locals are read separately.
                if (!body.LocalSignature.IsNil)
                    Add(md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null).SelectMany(l => l), member);
                // Finally and filter regions carry no catch type.
                foreach (var region in body.ExceptionRegions)
                    if (!region.CatchType.IsNil) Add(names.Of(region.CatchType), member);
                // Each token is resolved together with its signature, so calling a method also
                // counts the types of its parameters and its result.
                foreach (var token in Tokens(body.GetILReader())) Add(names.Of(MetadataTokens.EntityHandle(token)), member);
            }
        }
        return [.. uses.Select(u => new Use(u.Key.Item1, u.Key.Item2, u.Value))];
    }

    // The metadata tokens of a method body, every other operand stepped over by its size.
    private static List<int> Tokens(BlobReader il)
    {
        // The body must be walked instruction by instruction from its start. A wrong operand size
        // would make operand bytes read as opcodes and spoil everything after it, so a new case
        // needs its exact size. Opcodes in no case have no operand and consume nothing more.
        var tokens = new List<int>();
        while (il.RemainingBytes > 0)
        {
            int op = il.ReadByte();
            // 0xFE opens a two-byte opcode; both bytes are joined into one number, so 0xFE
            // followed by 0x06 is matched as 0xFE06.
            if (op == 0xFE) op = 0xFE00 | il.ReadByte();
            switch (op)
            {
                case 0x0E or 0x0F or 0x10 or 0x11 or 0x12 or 0x13 or 0x1F or (>= 0x2B and <= 0x37) or 0xDE or 0xFE12 or 0xFE19:
                    il.ReadByte();
                    break;
                case 0xFE09 or 0xFE0A or 0xFE0B or 0xFE0C or 0xFE0D or 0xFE0E:
                    il.ReadInt16();
                    break;
                case 0x20 or 0x22 or (>= 0x38 and <= 0x44) or 0xDD or 0x29 or 0x72: // 0x29 calli and 0x72 ldstr name no type
                    il.ReadInt32();
                    break;
                case 0x21 or 0x23:
                    il.ReadInt64();
                    break;
                case 0x45:
                    // The one operand of varying length: a count, then four bytes for each target.
                    // Three targets take 4 + 12 = 16 bytes.
                    int targets = il.ReadInt32();
                    for (int i = 0; i < targets; i++) il.ReadInt32();
                    break;
                case 0x27 or 0x28 or 0x6F or 0x70 or 0x71 or 0x73 or 0x74 or 0x75 or 0x79 or 0x7B or 0x7C or 0x7D or 0x7E or 0x7F
                    or 0x80 or 0x81 or 0x8C or 0x8D or 0x8F or 0xA3 or 0xA4 or 0xA5 or 0xC2 or 0xC6 or 0xD0
                    or 0xFE06 or 0xFE07 or 0xFE15 or 0xFE16 or 0xFE1C:
                    tokens.Add(il.ReadInt32());
                    break;
            }
        }
        return tokens;
    }

    // The namespaces a type, a signature or a member names; a nested type counts as its outermost type's.
    private sealed class Namespaces(MetadataReader md) : ISignatureTypeProvider<ImmutableArray<string>, object?>
    {
        public string Of(TypeDefinitionHandle h)
        {
            // Metadata stores a nested type without a namespace, so the climb to the outermost
            // type is what gives it a room.
            var t = md.GetTypeDefinition(h);
            while (t.IsNested) t = md.GetTypeDefinition(t.GetDeclaringType());
            return md.GetString(t.Namespace);
        }

        public string Name(TypeDefinitionHandle h)
        {
            var t = md.GetTypeDefinition(h);
            // Joins the nesting with a plus sign, outermost first, as in RoomsTests+Namespaces.
            return t.IsNested ? Name(t.GetDeclaringType()) + "+" + md.GetString(t.Name) : md.GetString(t.Name);
        }

        private string Of(TypeReferenceHandle h)
        {
            // For a nested type the resolution scope is the enclosing type's reference; the loop
            // ends at the outermost one, whose scope is no longer a type.
            var t = md.GetTypeReference(h);
            while (t.ResolutionScope.Kind == HandleKind.TypeReference) t = md.GetTypeReference((TypeReferenceHandle)t.ResolutionScope);
            return md.GetString(t.Namespace);
        }

        /// <summary>
        /// Puts parameters and result into one sequence, because for the order of rooms it does not
        /// matter where in the signature a name stands.
        /// </summary>
        public static IEnumerable<string> Flatten(MethodSignature<ImmutableArray<string>> s) => s.ParameterTypes.SelectMany(p => p).Concat(s.ReturnType);

        /// <summary>
        /// An attribute is reached through its constructor, which gives the namespace of the
        /// attribute type and those of the constructor's parameters.
        /// </summary>
        public IEnumerable<string> Attributes(CustomAttributeHandleCollection attributes) =>
            attributes.SelectMany(a => Of(md.GetCustomAttribute(a).Constructor));

        public IEnumerable<string> Constraints(GenericParameterHandleCollection parameters) =>
            parameters.SelectMany(p => md.GetGenericParameter(p).GetConstraints())
                .SelectMany(c => Of(md.GetGenericParameterConstraint(c).Type));

        /// <summary>
        /// Dispatches on the kind of handle and may call itself through a parent or a generic
        /// method. Kinds without a case name nothing, so a token of another sort is ignored.
        /// </summary>
        public IEnumerable<string> Of(EntityHandle h)
        {
            switch (h.Kind)
            {
                case HandleKind.TypeDefinition: return [Of((TypeDefinitionHandle)h)];
                case HandleKind.TypeReference: return [Of((TypeReferenceHandle)h)];
                // A constructed type such as a generic instance or an array is decoded by this
                // same class, which yields the names of all its parts.
                case HandleKind.TypeSpecification: return md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(this, null);
                case HandleKind.FieldDefinition:
                    var field = md.GetFieldDefinition((FieldDefinitionHandle)h);
                    // Reading a field names both its owner and its own type.
                    return field.DecodeSignature(this, null).Prepend(Of(field.GetDeclaringType()));
                case HandleKind.MethodDefinition:
                    var method = md.GetMethodDefinition((MethodDefinitionHandle)h);
                    return Flatten(method.DecodeSignature(this, null)).Prepend(Of(method.GetDeclaringType()));
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)h);
                    // A member's parent can also be something other than a type; it then adds no
                    // name, and only the signature counts.
                    var parent = member.Parent.Kind is HandleKind.TypeDefinition or HandleKind.TypeReference or HandleKind.TypeSpecification
                        ? Of(member.Parent) : [];
                    // Fields and methods have different signature formats, so the kind must be
                    // checked before decoding.
                    return parent.Concat(member.GetKind() == MemberReferenceKind.Field
                        ? member.DecodeFieldSignature(this, null)
                        : Flatten(member.DecodeMethodSignature(this, null)));
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)h);
                    // A generic call counts the method itself and its type arguments, so a room
                    // passed only as a type argument is still found.
                    return Of(spec.Method).Concat(spec.DecodeSignature(this, null).SelectMany(a => a));
                default: return [];
            }
        }

        /// <summary>
        /// From here on are the callbacks of the signature decoder. Each returns the namespaces of
        /// its piece, and the decoder passes the results of inner pieces to the outer ones.
        /// </summary>
        public ImmutableArray<string> GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle h, byte kind) => [Of(h)];
        public ImmutableArray<string> GetTypeFromReference(MetadataReader r, TypeReferenceHandle h, byte kind) => [Of(h)];
        public ImmutableArray<string> GetTypeFromSpecification(MetadataReader r, object? c, TypeSpecificationHandle h, byte kind) =>
            r.GetTypeSpecification(h).DecodeSignature(this, c);
        /// <summary>
        /// The generic type comes first, then its arguments: a List of a Gameplay type gives
        /// System.Collections.Generic and Lanebrawl.Gameplay.
        /// </summary>
        public ImmutableArray<string> GetGenericInstantiation(ImmutableArray<string> type, ImmutableArray<ImmutableArray<string>> args) =>
            type.AddRange(args.SelectMany(a => a));
        public ImmutableArray<string> GetFunctionPointerType(MethodSignature<ImmutableArray<string>> s) => [.. Flatten(s)];
        /// <summary>
        /// Keeps the type itself and leaves the modifier's namespace out.
        /// </summary>
        public ImmutableArray<string> GetModifiedType(ImmutableArray<string> modifier, ImmutableArray<string> type, bool required) => type;
        /// <summary>
        /// Arrays, references, pointers and pinned locals add no name of their own, so the
        /// element's names pass through unchanged.
        /// </summary>
        public ImmutableArray<string> GetSZArrayType(ImmutableArray<string> e) => e;
        public ImmutableArray<string> GetArrayType(ImmutableArray<string> e, ArrayShape shape) => e;
        public ImmutableArray<string> GetByReferenceType(ImmutableArray<string> e) => e;
        public ImmutableArray<string> GetPointerType(ImmutableArray<string> e) => e;
        public ImmutableArray<string> GetPinnedType(ImmutableArray<string> e) => e;
        /// <summary>
        /// A type parameter is only a position here; the real type is counted where the generic is
        /// instantiated.
        /// </summary>
        public ImmutableArray<string> GetGenericMethodParameter(object? c, int index) => [];
        public ImmutableArray<string> GetGenericTypeParameter(object? c, int index) => [];
        /// <summary>
        /// Primitives such as int belong to no room, so they yield nothing.
        /// </summary>
        public ImmutableArray<string> GetPrimitiveType(PrimitiveTypeCode code) => [];
    }
}
