/*
 * Turns a parsed tree file into game objects, either in one go with Run or a few at a time with
 * StagedTree. BuildFile, BuildObject, Apply and ApplyChildren are nested lazy iterators: BuildFile
 * walks the root objects, BuildObject makes each one, Apply fills it in and ApplyChildren goes
 * back to BuildObject for what hangs below. A prefab or a base scene re-enters BuildFile on the
 * same instance, so the file chain, the object count and the pending work are shared by the whole
 * build. References and validator checks are only collected during the walk. ResolveReferences
 * must therefore run once, after the iterator has ended.
 */
using System.Text.Json;

namespace Lanebrawl.Platform.Content;

/// <summary>
/// Builds the objects of a tree file into a world inside one batch, so every component wakes after
/// all fields and references are set, in hierarchy order. A file that fails leaves nothing behind.
/// </summary>
internal sealed class ObjectTreeBuild
{
    /// <summary>
    /// The entries an object may hold, matched case-sensitively, so "Name" is refused where "name"
    /// is accepted. A new entry has to be added here as well as in Apply, or ObjectProperties
    /// rejects the file.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab", ContentReader.WhyKey];

    private readonly World _world;
    /// <summary>
    /// References wait here because a file may name an object that is built later than the one
    /// pointing at it.
    /// </summary>
    private readonly List<PendingReference> _references = new();
    /// <summary>
    /// Keyed by component, so a later AddCheck for the same component replaces the earlier one. A
    /// prefab component that an override registers again is validated once, and its problems are
    /// reported at the override's place.
    /// </summary>
    private readonly Dictionary<Component, (IContentValidator validator, ContentReader reader, string where)> _checks = new();
    /// <summary>
    /// Paths of the files being built right now, outermost first, base scenes included. BuildFile
    /// uses it to refuse cycles and too deep nesting.
    /// </summary>
    private readonly List<string> _prefabChain = new();
    /// <summary>
    /// Display name of the outermost file, set while the chain is still empty. Errors about limits
    /// on the whole build are reported against it, not against the nested file that happened to
    /// cross the limit.
    /// </summary>
    private string _topFile = "";
    /// <summary>
    /// Counts the plain objects made in the whole build, nested files included. A prefab instance
    /// is counted through the objects of its prefab, not once more for itself.
    /// </summary>
    private int _objects;

    private ObjectTreeBuild(World world) => _world = world;

    /// <summary>Builds the file's root objects under <paramref name="parent"/> and wakes them together.</summary>
    public static List<GameObject> Run(World world, ObjectTreeFile file, Transform? parent)
    {
        var build = new ObjectTreeBuild(world);
        var roots = new List<GameObject>();
        world.BeginBatch();
        try
        {
            // The references are resolved inside the batch, so they are set and the checks have
            // passed before EndBatch lets components wake.
            Drain(build.BuildFile(file, parent, roots));
            build.ResolveReferences();
            return roots;
        }
        catch
        {
            // BuildFile puts each root in the list as soon as it exists, so the list also covers a
            // build that stopped halfway. This runs before the finally block, so the roots are
            // destroyed while the batch is still open.
            foreach (var go in roots) world.DestroyImmediate(go);
            throw;
        }
        finally
        {
            world.EndBatch();
        }
    }

    /// <summary>Builds a file into a scratch world that never wakes, to refuse a broken file when it loads.</summary>
    public static void Check(ObjectTreeFile file) => Stage(file);

    /// <summary>
    /// Builds a file into a world of its own that never runs: checked as <see cref="Check"/> does, and
    /// kept, so a later load can take the objects in (<see cref="World.Adopt"/>) instead of building them.
    /// </summary>
    public static World Stage(ObjectTreeFile file) => new StagedTree(file).Finish()!;

    /// <summary>Runs a build's steps to the end.</summary>
    private static void Drain(IEnumerable<bool> steps)
    {
        // Calling an iterator method runs none of its body; only enumerating it does the work. The
        // yielded values carry nothing and are dropped.
        foreach (var _ in steps) { }
    }

    /// <summary>
    /// A file built as <see cref="Stage"/> builds it, a few objects at a time: each <see cref="Step"/> builds
    /// objects until its budget is spent, so the build can be spread over frames that have time to spare.
    /// </summary>
    internal sealed class StagedTree
    {
        private readonly World _scratch = World.Scratch();
        private readonly ObjectTreeBuild _build;
        /// <summary>
        /// Where the build has got to; null when there is nothing left to step.
        /// </summary>
        private IEnumerator<bool>? _steps;

        public StagedTree(ObjectTreeFile file)
        {
            // The batch is opened here and never ended, which keeps the scratch world's components
            // asleep.
            _scratch.BeginBatch();
            _build = new ObjectTreeBuild(_scratch);
            // Nothing is built yet: BuildFile starts at the first MoveNext, so its errors come out
            // of Step or Finish and not out of this constructor. The root list is not kept,
            // because the objects are reached through the scratch world.
            _steps = _build.BuildFile(file, null, new List<GameObject>()).GetEnumerator();
        }

        /// <summary>The built objects, asleep, to be looked at; none while the build goes on.</summary>
        public World? Built => _steps is null ? _scratch : null;

        /// <summary>Builds until <paramref name="budget"/> is spent or the file is built; whether it is built.</summary>
        public bool Step(BuildBudget budget)
        {
            if (_steps is null) return true;
            // Steps may be spread over frames in which another world is current, so each call
            // switches to the scratch world and the finally block puts the previous one back, or
            // null when there was none.
            var previous = World.HasCurrent ? World.Current : null;
            World.Current = _scratch;
            try
            {
                // The budget is asked only after a step, so each call moves on by at least one.
                // With a budget that is spent at every step, a file of three plain objects takes
                // four calls: three return false after building one object each, and the fourth
                // finds the iterator ended, resolves the references and returns true.
                while (_steps.MoveNext())
                    if (budget.Spend()) return false;
                _steps.Dispose();
                _steps = null;
                // Resolving and checking are not split by the budget: they run whole in the call
                // that finds the iterator ended.
                _build.ResolveReferences();
                return true;
            }
            catch
            {
                // An iterator that threw cannot go on: its next MoveNext would return false, and
                // the references of a half-built tree would then be resolved as if it were
                // complete.
                _steps = null;
                throw;
            }
            finally
            {
                World.Current = previous!;
            }
        }

        /// <summary>
        /// Empties the slot and gives its build's objects, the rest built now; none when the slot is empty or
        /// the build fails, in which case the use builds anew and reports what is wrong as it always does.
        /// </summary>
        public static World? Take(ref StagedTree? slot)
        {
            var staged = slot;
            // Cleared before finishing, so a build is handed out at most once, whether it succeeds
            // or fails. Only a ContentException becomes null; other exceptions reach the caller.
            slot = null;
            if (staged is null) return null;
            try { return staged.Finish(); }
            catch (ContentException) { return null; }
        }

        /// <summary>The built objects, asleep in their own world: the rest of the build done now.</summary>
        public World Finish()
        {
            // Relies on the unlimited budget never reporting itself spent, so that Step returns
            // only when the tree is done. On a finished tree Step returns at once and the same
            // world is given again.
            Step(BuildBudget.Unlimited);
            return _scratch;
        }
    }

    public void AddReference(PendingReference reference) => _references.Add(reference);

    /// <summary>A component whose rules run after its references resolve; an override read later names the place.</summary>
    public void AddCheck(Component component, IContentValidator validator, ContentReader reader, string where) =>
        _checks[component] = (validator, reader, where);

    /// <summary>Builds every root object of a file; <paramref name="roots"/> receives each as soon as it exists.</summary>
    /// <summary>An iterator that steps once after each object it builds.</summary>
    public IEnumerable<bool> BuildFile(ObjectTreeFile file, Transform? parent, List<GameObject> roots)
    {
        // Checked before the path is added. If a places b and b places a, the second visit to a
        // finds it in the chain and reports "a > b > a".
        if (_prefabChain.Contains(file.Path))
            throw new ContentException(file.DisplayName, "", $"holds an instance of itself ({string.Join(" > ", _prefabChain)} > {file.Path})");
        if (_prefabChain.Count == 0) _topFile = file.DisplayName;
        // The outermost file and base scenes count too: with a limit of 3, three files may be open
        // inside one another and the fourth is refused.
        if (_prefabChain.Count >= ContentLimits.PrefabDepth)
            throw new ContentException(_topFile, "", $"places prefabs inside prefabs more than {ContentLimits.PrefabDepth} deep ({string.Join(" > ", _prefabChain)} > {file.Path})");
        _prefabChain.Add(file.Path);
        // Each file gets a scope of its own, so two instances of one prefab resolve their
        // references separately, each among its own objects.
        var scope = new TreeScope(this);
        var reader = new ContentReader(file.DisplayName, requireAll: false, scope);
        int first = roots.Count;
        if (file.BasePath is { } basePath)
        {
            if (parent is not null) throw reader.Error("base", "only a scene stands on another scene");
            // The base's roots go into the same list as this file's own, then are registered in
            // this file's scope too, so its references can name them.
            foreach (var step in BuildFile(Resources.LoadTree(basePath), null, roots)) yield return step;
            for (int i = first; i < roots.Count; i++) scope.AddRoot(roots[i].name, roots[i]);
        }
        // Fixed before this file adds roots, so only the base's roots can be overridden. With base
        // roots A and B the range is 0 to 2; a new root C lands at index 2, and a second C in this
        // file is built as another object.
        int baseEnd = roots.Count;
        for (int i = 0; i < file.Objects.Count; i++)
        {
            // Iterator methods cannot have ref or out parameters, so results come back through a
            // list here and a one-element array below. Both may be read only after the loop over
            // the steps has ended.
            var overridden = new List<bool>(1);
            foreach (var step in OverrideOfBase(reader, file.Objects[i], roots, first, baseEnd, $"objects[{i}]", overridden)) yield return step;
            if (overridden.Count > 0) continue;
            var built = new GameObject[1];
            foreach (var step in BuildObject(reader, file.Objects[i], parent, "", $"objects[{i}]", roots, built)) yield return step;
            scope.AddRoot(built[0].name, built[0]);
        }
        // Leaving the chain lets the same prefab be placed again beside this one; only nesting it
        // in itself is an error.
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
    }

    /// <summary>An object of a scene that stands on another, named as one of the base's roots: it changes that root.</summary>
    /// <param name="overridden">Receives an entry when the object was an override.</param>
    private IEnumerable<bool> OverrideOfBase(ContentReader reader, JsonElement def, List<GameObject> roots, int first, int end, string slot,
        List<bool> overridden)
    {
        // An entry without a usable name is no override. It falls through to BuildObject, which
        // reports what is wrong with it.
        if (end == first || def.ValueKind != JsonValueKind.Object || !def.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
            yield break;
        string name = n.GetString()!;
        GameObject? match = null;
        for (int i = first; i < end; i++)
        {
            // The loop goes on after a match, to find a second root of the same name, which would
            // leave it unclear which one is meant.
            if (roots[i].name != name) continue;
            if (match is not null) throw reader.Error(name, "the base scene has more than one root object of this name to override");
            match = roots[i];
        }
        if (match is null) yield break;
        var props = ObjectProperties(reader, def, slot);
        if (props.ContainsKey("prefab")) throw reader.Error($"{name}: prefab", "the base scene already has a root object of this name; an override cannot replace it");
        overridden.Add(true);
        // Apply never sets the name, so the root stays registered in the scope under the right
        // one.
        foreach (var step in Apply(reader, match, props, name, isInstance: true)) yield return step;
    }

    /// <param name="built">Receives the object in its first slot as soon as it exists.</param>
    private IEnumerable<bool> BuildObject(ContentReader reader, JsonElement def, Transform? parent, string parentPath, string slot,
        List<GameObject>? created, GameObject[] built)
    {
        // The name is not known yet, so errors give the position instead, such as
        // "Boss/children[2]".
        var props = ObjectProperties(reader, def, parentPath.Length == 0 ? slot : $"{parentPath}/{slot}");
        string? name = null;
        if (props.TryGetValue("name", out var nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String || nameJson.GetString()!.Length == 0 || nameJson.GetString()!.Contains('/'))
                throw reader.Error(Where(parentPath, slot, "name"), "expected a name (a string without '/')");
            name = nameJson.GetString()!;
        }
        GameObject go;
        if (props.TryGetValue("prefab", out var prefabJson))
        {
            var prefab = LoadPrefab(reader, prefabJson, Where(parentPath, name ?? slot, "prefab"));
            var roots = new List<GameObject>();
            try
            {
                // The prefab's objects are built by the same instance under the same parent, but
                // collected in a list of their own so that its root can be picked out.
                foreach (var step in BuildFile(prefab.File, parent, roots)) yield return step;
            }
            finally
            {
                // In a finally block so that a prefab that fails halfway still hands over its root
                // for Run to destroy. For a child object the list is null, since the child is
                // reached through its parent.
                if (roots.Count > 0) created?.Add(roots[0]);
            }
            // The prefab's first root stands for the instance, so the prefab must hold one.
            // Without a name of its own the instance keeps the name of that root.
            go = roots[0];
            if (name is not null) go.name = name;
        }
        else
        {
            if (name is null) throw reader.Error(Where(parentPath, slot, "name"), "is missing");
            // Raised before the comparison: with a limit of 3 the third object is built and the
            // fourth is refused before it is created.
            if (++_objects > ContentLimits.ObjectsPerFile)
                throw new ContentException(_topFile, "", $"builds more than {ContentLimits.ObjectsPerFile} objects, those of the prefabs it places counted");
            go = new GameObject(_world, name);
            // Recorded before anything else can fail, so the cleanup in Run finds it.
            created?.Add(go);
            if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        }
        built[0] = go;
        // Pauses with the object made but its values, components and children not yet applied;
        // those follow in the next step. A prefab instance therefore yields once here on top of
        // the steps of the prefab's own objects.
        yield return true;
        // Uses the object's final name, which for an unnamed instance comes from the prefab.
        string path = parentPath.Length == 0 ? go.name : $"{parentPath}/{go.name}";
        foreach (var step in Apply(reader, go, props, path, isInstance: props.ContainsKey("prefab"))) yield return step;
    }

    /// <summary>Sets an object's own values, its components and its children; on a prefab instance they override by type and name.</summary>
    private IEnumerable<bool> Apply(ContentReader reader, GameObject go, Dictionary<string, JsonElement> props, string path, bool isInstance)
    {
        // Entries that are absent leave the object as it is, so an override that gives only a
        // position keeps the prefab's rotation, scale, tag and layer.
        if (props.TryGetValue("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw reader.Error($"{path}: tag", $"expected a string, found {ContentReader.Describe(tag)}");
            go.tag = tag.GetString()!;
        }
        if (props.TryGetValue("layer", out var layer))
        {
            if (!layer.TryGetInt32Checked(out int l) || l is < 0 or > 31) throw reader.Error($"{path}: layer", "expected a whole number from 0 to 31");
            go.layer = l;
        }
        var t = go.transform;
        if (props.TryGetValue("position", out var position)) t.localPosition = reader.Read<System.Numerics.Vector3>(position, $"{path}: position");
        if (props.TryGetValue("rotation", out var rotation)) t.localRotation = reader.Read<System.Numerics.Quaternion>(rotation, $"{path}: rotation");
        if (props.TryGetValue("scale", out var scale)) t.localScale = reader.Read<System.Numerics.Vector3>(scale, $"{path}: scale");
        if (props.TryGetValue("components", out var components)) ApplyComponents(reader, go, components, path, isInstance);
        if (props.TryGetValue("children", out var children))
            foreach (var step in ApplyChildren(reader, go, children, path, isInstance)) yield return step;
        // Comes last, wherever the entry stands in the file, so the object already has its
        // components and children when it is switched.
        if (props.TryGetValue("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw reader.Error($"{path}: active", $"expected true or false, found {ContentReader.Describe(active)}");
            go.SetActive(active.GetBoolean());
        }
    }

    private void ApplyComponents(ContentReader reader, GameObject go, JsonElement list, string path, bool isInstance)
    {
        if (list.ValueKind != JsonValueKind.Array) throw reader.Error($"{path}: components", $"expected a list, found {ContentReader.Describe(list)}");
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            string slot = $"{path}: components[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object) throw reader.Error(slot, $"expected {{\"type\": ..., \"fields\": {{...}}}}, found {ContentReader.Describe(entry)}");
            string? typeName = null;
            JsonElement? fields = null;
            var seen = new HashSet<string>();
            foreach (var prop in entry.EnumerateObject())
            {
                // JsonElement lists repeated property names instead of refusing them, so repeats
                // are caught by hand; otherwise the last would silently win.
                if (!seen.Add(prop.Name)) throw reader.Error($"{slot}.{prop.Name}", "is given twice");
                switch (prop.Name)
                {
                    case "type" when prop.Value.ValueKind == JsonValueKind.String: typeName = prop.Value.GetString(); break;
                    case "type": throw reader.Error($"{slot}.type", "expected a component class name");
                    case "fields": fields = prop.Value; break;
                    case ContentReader.WhyKey: reader.CheckWhy(prop.Value, $"{slot}.{prop.Name}"); break;
                    default: throw reader.Error($"{slot}.{prop.Name}", "a component holds only \"type\" and \"fields\"");
                }
            }
            if (typeName is null) throw reader.Error($"{slot}.type", "is missing");
            if (!ComponentTypes.TryResolve(typeName, out var type)) throw reader.Error(path, $"unknown component type '{typeName}'");
            // Matches the exact class, not a subclass. On an instance, two entries of one type
            // both write to the same component, since the second finds what the first found or
            // added; on a plain object they make two components.
            var component = isInstance ? go.ComponentList.FirstOrDefault(c => c.GetType() == type && !c.IsDestroyed) : null;
            bool added = component is null;
            component ??= (Component)Activator.CreateInstance(type)!;
            // A component listed without fields skips ReadFields, so its check is registered here
            // and its rules still run on the values it has.
            if (fields is { } f) reader.ReadFields(component, f, $"{path}: {type.Name}");
            else if (component is IContentValidator validator) AddCheck(component, validator, reader, $"{path}: {type.Name}");
            // Added only after its fields are read; a component found on the instance is already
            // attached.
            if (added) go.AddComponent(component);
        }
    }

    private IEnumerable<bool> ApplyChildren(ContentReader reader, GameObject go, JsonElement list, string path, bool isInstance)
    {
        if (list.ValueKind != JsonValueKind.Array) throw reader.Error($"{path}: children", $"expected a list, found {ContentReader.Describe(list)}");
        int i = 0;
        foreach (var def in list.EnumerateArray())
        {
            string slot = $"children[{i++}]";
            if (isInstance && def.ValueKind == JsonValueKind.Object && def.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
            {
                // Looked up afresh for each entry, so it also finds children added by earlier
                // entries. If an instance lists "Gun" twice and the prefab has none, the first
                // entry builds it and the second changes it.
                var matches = go.transform.Children.Where(c => c.name == n.GetString()).ToList();
                if (matches.Count > 1) throw reader.Error($"{path}/{n.GetString()}", "the prefab has more than one child of this name to override");
                if (matches.Count == 1)
                {
                    string childPath = $"{path}/{n.GetString()}";
                    var props = ObjectProperties(reader, def, childPath);
                    if (props.ContainsKey("prefab")) throw reader.Error($"{childPath}: prefab", "the prefab already has a child of this name; an override cannot replace it");
                    // Passing isInstance on makes the override merge at each level below, by
                    // component type and child name.
                    foreach (var step in Apply(reader, matches[0].gameObject, props, childPath, isInstance: true)) yield return step;
                    continue;
                }
            }
            // No list is passed, because the new child hangs from its parent and is cleaned up
            // with it.
            foreach (var step in BuildObject(reader, def, go.transform, path, slot, created: null, new GameObject[1])) yield return step;
        }
    }

    private static Dictionary<string, JsonElement> ObjectProperties(ContentReader reader, JsonElement def, string where)
    {
        if (def.ValueKind != JsonValueKind.Object) throw reader.Error(where, $"expected an object, found {ContentReader.Describe(def)}");
        var props = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        // Gathered into a dictionary first, so Apply can use its own order whatever the order in
        // the file.
        foreach (var prop in def.EnumerateObject())
        {
            if (!ObjectKeys.Contains(prop.Name)) throw reader.Error($"{where}: {prop.Name}", "an object holds no such entry");
            if (!props.TryAdd(prop.Name, prop.Value)) throw reader.Error($"{where}: {prop.Name}", "is given twice");
            if (prop.Name == ContentReader.WhyKey) reader.CheckWhy(prop.Value, $"{where}: {prop.Name}");
        }
        return props;
    }

    private static Prefab LoadPrefab(ContentReader reader, JsonElement json, string where)
    {
        // Path and existence are checked before loading, so the error names the place in the file
        // that asks for the prefab.
        if (json.ValueKind != JsonValueKind.String || !ContentFolder.IsValidPath(json.GetString()))
            throw reader.Error(where, "expected a prefab's resource path, as \"prefabs/enemy\"");
        string path = json.GetString()!;
        if (!ContentFolder.Exists(path, ".json")) throw reader.Error(where, $"no prefab at {ContentFolder.DisplayName(path, ".json")}");
        return Resources.LoadPrefab(path);
    }

    /// <summary>
    /// Where("Boss", "Gun", "prefab") gives "Boss/Gun: prefab"; with an empty parent path,
    /// "objects[2]" and "name" give "objects[2]: name".
    /// </summary>
    private static string Where(string parentPath, string objectName, string entry) =>
        $"{(parentPath.Length == 0 ? objectName : $"{parentPath}/{objectName}")}: {entry}";

    private void ResolveReferences()
    {
        foreach (var r in _references)
        {
            // Looked up in the scope of the file that wrote the reference, and the error names
            // that file and place, even when it is a nested prefab.
            var target = r.Scope.Find(r.Path, out string problem)
                ?? throw new ContentException(r.File, r.Where, $"no object at '{r.Path}': {problem}");
            // A GameObject is not a component, so it is handed over itself; a Transform is taken
            // from its property, and other types are searched among the target's components.
            object? value = r.Type == typeof(GameObject) ? target
                : r.Type == typeof(Transform) ? target.transform
                : target.GetComponent(r.Type);
            if (value is null) throw new ContentException(r.File, r.Where, $"'{r.Path}' has no {ContentReader.TypeName(r.Type)} component");
            r.Set(value);
        }
        _references.Clear();
        // Runs only when the last reference is set, because a validator may look at what its
        // component points to.
        foreach (var (validator, reader, where) in _checks.Values) reader.Validate(validator, where);
        _checks.Clear();
    }
}

internal static class JsonElementChecks
{
    public static bool TryGetInt32Checked(this JsonElement e, out int value)
    {
        value = 0;
        // TryGetInt32 throws when the element is not a number, so the kind is tested first. The
        // text "3" gives false here, and so do 1.5 and numbers too large for an int, which
        // TryGetInt32 itself turns down.
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
