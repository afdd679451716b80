namespace Lanebrawl.Platform.Content;

/// <summary>
/// The root objects of one file, as its references see them: a reference path starts with a root's
/// name as written in that file, then names a child at each step ("Level/Path/Enemy").
/// </summary>
internal sealed class TreeScope(ObjectTreeBuild build)
{
    private readonly List<(string name, GameObject root)> _roots = new();

    public ObjectTreeBuild Build { get; } = build;

    public void AddRoot(string name, GameObject root) => _roots.Add((name, root));

    /// <summary>The object at a path, or why there is none.</summary>
    public GameObject? Find(string path, out string problem)
    {
        problem = "";
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0))
        {
            problem = "a path is names separated by '/', starting with a root object's name";
            return null;
        }
        var roots = _roots.Where(r => r.name == parts[0]).ToList();
        if (roots.Count != 1)
        {
            problem = roots.Count == 0 ? $"no root object is named '{parts[0]}'" : $"more than one root object is named '{parts[0]}'";
            return null;
        }
        var current = roots[0].root.transform;
        string walked = parts[0];
        foreach (var part in parts.Skip(1))
        {
            Transform? next = null;
            int count = 0;
            foreach (var child in current.Children)
            {
                if (child.name != part) continue;
                next ??= child;
                count++;
            }
            if (count != 1)
            {
                problem = count == 0 ? $"'{walked}' has no child named '{part}'" : $"'{walked}' has more than one child named '{part}'";
                return null;
            }
            current = next!;
            walked += "/" + part;
        }
        return current.gameObject;
    }
}

/// <summary>A reference field waiting for the whole tree to stand.</summary>
internal sealed record PendingReference(TreeScope Scope, string Path, Type Type, string File, string Where, Action<object?> Set);
