namespace Lanebrawl.Platform.Content;

/// <summary>One thing wrong in a content file: where it is and what is wrong.</summary>
/// <param name="File">The file as "content/design/GameDesign.json".</param>
/// <param name="Where">The asset or object and the field, as "GameDesignAsset.levels[3]" or "Level/Enemy: EnemyController.level".</param>
/// <param name="Problem">What is wrong, as "expected a string, found a number".</param>
public sealed record ContentError(string File, string Where, string Problem)
{
    public override string ToString() => Where.Length == 0 ? $"{File}: {Problem}" : $"{File}: {Where}: {Problem}";
}

/// <summary>A content file that was refused. The message names the file, the object and the field of every error.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(string.Join(Environment.NewLine, errors))
    {
        if (errors.Count == 0) throw new ArgumentException("a content error needs at least one entry", nameof(errors));
        Errors = errors;
    }

    public ContentException(string file, string where, string problem)
        : this([new ContentError(file, where, problem)])
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }

    public ContentError First => Errors[0];
}
