namespace Lanebrawl.Platform.Content;

/// <summary>
/// Rules of a content class beyond its field types (a list the game indexes must not be empty,
/// a divisor must not be zero). The loader calls it after the fields are read and refuses the
/// file when anything is reported; on a component of a scene, prefab or level file it runs once the
/// whole tree stands, so it may look at the component's references and children.
/// </summary>
public interface IContentValidator
{
    void Validate(ContentErrors errors);
}

/// <summary>What a validator reports, by field name relative to the object it checks.</summary>
public sealed class ContentErrors
{
    private readonly List<(string field, string problem)> _entries = new();

    public bool Any => _entries.Count > 0;

    internal IReadOnlyList<(string field, string problem)> Entries => _entries;

    public void Add(string field, string problem) => _entries.Add((field, problem));

    public void NotEmpty<T>(string field, ICollection<T>? values)
    {
        if (values is null || values.Count == 0) Add(field, "must not be empty");
    }

    public void Positive(string field, int value)
    {
        if (value <= 0) Add(field, $"must be above 0, found {value}");
    }

    public void Positive(string field, float value)
    {
        if (!(value > 0)) Add(field, $"must be above 0, found {Format(value)}");
    }

    public void AtLeast(string field, int value, int min)
    {
        if (value < min) Add(field, $"must be at least {min}, found {value}");
    }

    public void AtLeast(string field, float value, float min)
    {
        if (!(value >= min)) Add(field, $"must be at least {Format(min)}, found {Format(value)}");
    }

    /// <summary>A range whose x is its least and y its most value.</summary>
    public void Ordered(string field, Vector2Int range)
    {
        if (range.x > range.y) Add(field, $"its least value {range.x} is above its most value {range.y}");
    }

    public void Ordered(string field, System.Numerics.Vector2 range)
    {
        if (range.X > range.Y) Add(field, $"its least value {Format(range.X)} is above its most value {Format(range.Y)}");
    }

    private static string Format(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
