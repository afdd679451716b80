using System.Text.Json.Serialization;

namespace Lanebrawl;

/// <summary>
/// One level as its author writes it: the road's shape, what stands along it by path fraction and
/// lane, the boss, the cap, and two ways to play it (the way through, and a way that loses).
/// </summary>
internal sealed class LevelDescription
{
    [JsonPropertyName("_why")] public string? Why { get; set; }

    /// <summary>The level object's name and its file's name.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    /// <summary>The level's cap (`LevelSetup.playerLevelMax`); none writes no set-up.</summary>
    [JsonPropertyName("cap")] public int? Cap { get; set; }

    /// <summary>The cap of the level when it comes round again in a later pass; 0 keeps its own.</summary>
    [JsonPropertyName("replayCap")] public int ReplayCap { get; set; }

    [JsonPropertyName("width")] public float Width { get; set; } = 4.5f;

    /// <summary>The road's surface and curb colours.</summary>
    [JsonPropertyName("colors")] public string[] Colors { get; set; } = ["#F2E6D0", "#E0584A"];

    /// <summary>The road as pieces: straights, turns and rises, from the origin heading ahead.</summary>
    [JsonPropertyName("path")] public PathPiece[]? Path { get; set; }

    /// <summary>The road as control points, where the pieces do not say it.</summary>
    [JsonPropertyName("points")] public float[][]? Points { get; set; }

    [JsonPropertyName("objects")] public LevelItem[] Objects { get; set; } = [];

    /// <summary>The boss's level; none leaves the level without a boss arena.</summary>
    [JsonPropertyName("boss")] public int? Boss { get; set; }

    /// <summary>The way through: steer to each lane until the fighter passes each fraction of the road.</summary>
    [JsonPropertyName("win")] public double[][] Win { get; set; } = [];

    [JsonPropertyName("lose")] public LosingPlan? Lose { get; set; }
}

/// <summary>One piece of road: exactly one of a straight, a turn or a rise.</summary>
internal sealed class PathPiece
{
    [JsonPropertyName("_why")] public string? Why { get; set; }

    /// <summary>Metres straight ahead.</summary>
    [JsonPropertyName("straight")] public float? Straight { get; set; }

    /// <summary>Degrees of heading change, right positive, on an arc of <see cref="Radius"/> metres.</summary>
    [JsonPropertyName("turn")] public float? Turn { get; set; }

    [JsonPropertyName("radius")] public float Radius { get; set; } = 30f;

    /// <summary>Metres of height gained (or lost) smoothly over <see cref="Over"/> metres ahead.</summary>
    [JsonPropertyName("rise")] public float? Rise { get; set; }

    [JsonPropertyName("over")] public float Over { get; set; } = 20f;
}

/// <summary>A thing on the road at a fraction and a lane; exactly one kind is given.</summary>
internal sealed class LevelItem
{
    [JsonPropertyName("_why")] public string? Why { get; set; }

    /// <summary>The fraction of its road where it stands.</summary>
    [JsonPropertyName("at")] public double At { get; set; }

    /// <summary>Sideways offset from the centre line, right positive.</summary>
    [JsonPropertyName("x")] public float X { get; set; }

    /// <summary>The object's name where the numbered default does not do.</summary>
    [JsonPropertyName("name")] public string? Name { get; set; }

    [JsonPropertyName("enemy")] public int? Enemy { get; set; }

    /// <summary>An enemy that runs to meet the fighter: [speed, distance at which it starts].</summary>
    [JsonPropertyName("runs")] public float[]? Runs { get; set; }

    /// <summary>A glove's value: 1 a plain glove, above 1 a golden one.</summary>
    [JsonPropertyName("glove")] public int? Glove { get; set; }

    /// <summary>A gate: "+3" adds, "x2" multiplies, "-3" takes, "/2" divides.</summary>
    [JsonPropertyName("gate")] public string? Gate { get; set; }

    /// <summary>A pie that takes this many levels (negative).</summary>
    [JsonPropertyName("pie")] public int? Pie { get; set; }

    /// <summary>A pie that divides by this.</summary>
    [JsonPropertyName("divider")] public int? Divider { get; set; }

    /// <summary>A draining platform: the levels (negative) it takes every <see cref="Every"/> seconds.</summary>
    [JsonPropertyName("drain")] public int? Drain { get; set; }

    [JsonPropertyName("every")] public float Every { get; set; } = 0.25f;

    [JsonPropertyName("spike")] public bool? Spike { get; set; }

    /// <summary>A swinging hammer over the lane.</summary>
    [JsonPropertyName("hammer")] public bool? Hammer { get; set; }

    /// <summary>A hole in the road at the lane.</summary>
    [JsonPropertyName("gap")] public bool? Gap { get; set; }

    [JsonPropertyName("wall")] public bool? Wall { get; set; }

    [JsonPropertyName("tape")] public bool? Tape { get; set; }

    /// <summary>A row of this many gems, <see cref="Spacing"/> metres apart.</summary>
    [JsonPropertyName("gems")] public int? Gems { get; set; }

    [JsonPropertyName("spacing")] public float Spacing { get; set; } = 2f;

    [JsonPropertyName("fever")] public bool? Fever { get; set; }

    [JsonPropertyName("booster")] public bool? Booster { get; set; }

    /// <summary>A jump pad across the road with its hole beyond it.</summary>
    [JsonPropertyName("pad")] public bool? Pad { get; set; }

    [JsonPropertyName("bars")] public bool? Bars { get; set; }

    /// <summary>A turning circle spinning "left" or "right".</summary>
    [JsonPropertyName("circle")] public string? Circle { get; set; }

    /// <summary>The road narrows to this width here and widens again at <see cref="Until"/>.</summary>
    [JsonPropertyName("narrow")] public float? Narrow { get; set; }

    /// <summary>A branch off the road on the "right" or "left", back on the road at <see cref="Until"/>.</summary>
    [JsonPropertyName("branch")] public string? Branch { get; set; }

    /// <summary>A pit stop: a lane beside the road on the "left" or "right", offered as the fighter comes to it.</summary>
    [JsonPropertyName("pitstop")] public string? PitStop { get; set; }

    [JsonPropertyName("until")] public double? Until { get; set; }

    /// <summary>How far beside the road the branch runs, in metres.</summary>
    [JsonPropertyName("out")] public float Out { get; set; } = 7f;

    /// <summary>What stands on the branch, by fraction of the branch.</summary>
    [JsonPropertyName("objects")] public LevelItem[]? Objects { get; set; }

    [JsonPropertyName("checkpoint")] public bool? Checkpoint { get; set; }

    /// <summary>The spot where the day's key or letter is placed.</summary>
    [JsonPropertyName("special")] public bool? Special { get; set; }

    /// <summary>A tutorial arrow with this text ("" for none).</summary>
    [JsonPropertyName("arrow")] public string? Arrow { get; set; }

    /// <summary>Degrees an arrow is turned from pointing ahead, right positive.</summary>
    [JsonPropertyName("turn")] public float Turn { get; set; }
}

/// <summary>A way to lose the level: the steering, and the obstacle that must end the run.</summary>
internal sealed class LosingPlan
{
    [JsonPropertyName("_why")] public string? Why { get; set; }

    [JsonPropertyName("steer")] public double[][] Steer { get; set; } = [];

    /// <summary>The mechanic id of what beats the fighter.</summary>
    [JsonPropertyName("by")] public string By { get; set; } = "";
}
