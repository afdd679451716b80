namespace Lanebrawl;

/// <summary>A level description the tool refuses, naming its file and the entry at fault.</summary>
internal sealed class LevelDescriptionException(string file, string where, string problem)
    : Exception(where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}");
