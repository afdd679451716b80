using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Builds its prefab inside itself the first time it is shown. An enemy holds a body per build and a
/// face per expression but shows few of them, so the rest stay empty objects that cost nothing to load.
/// </summary>
public sealed class BuildWhenShown : Component, IContentValidator
{
    [SerializeField] private Prefab? prefab;

    public Prefab? Prefab => prefab;

    protected override void Awake() => prefab?.Instantiate(transform);

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (prefab is null) errors.Add(nameof(prefab), "names no prefab to build");
    }
}
