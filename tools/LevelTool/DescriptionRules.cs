/*
 * Checks a parsed level description and throws a LevelDescriptionException, naming file, place and
 * problem, at the first rule it breaks. Check tests the level's own values, then hands the objects
 * to CheckItems and the steering plans to CheckPlan. CheckItems asks Kinds what each object is,
 * applies the rules of that kind and calls itself once more for the objects on a branch. Nothing
 * is changed or returned: coming back without an exception means the description passed.
 */
using System.Text.RegularExpressions;

namespace Lanebrawl;

/// <summary>What a level description must hold before a level is built from it.</summary>
internal static partial class DescriptionRules
{
    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex FileName();

    /// <summary>
    /// One sign and then digits only, so the gate check can take the first character as the
    /// operation and parse the rest.
    /// </summary>
    [GeneratedRegex("^[-+x/][0-9]+$")]
    private static partial Regex GateValue();

    public static void Check(LevelDescription d, string file)
    {
        // Builds the exception without throwing it, so each check reads as a throw. Passed on as a
        // delegate, it carries the file's name into the other methods.
        Exception Error(string where, string problem) => new LevelDescriptionException(file, where, problem);

        if (!FileName().IsMatch(d.Name)) throw Error("name", $"must be a file name of small letters, digits and '_', found '{d.Name}'");
        // Both null or both given makes the two tests equal, so exactly one of them must be
        // present.
        if ((d.Path is null) == (d.Points is null)) throw Error("path", "give the road either as pieces (path) or as control points (points)");
        if (d.Path is { Length: 0 }) throw Error("path", "must not be empty");
        if (d.Points is { } points)
        {
            if (points.Length < 2) throw Error("points", "a road needs at least two points");
            for (int i = 0; i < points.Length; i++)
                if (points[i].Length != 3) throw Error($"points[{i}]", "a point is [x, y, z]");
        }
        // Written as a negated comparison so that NaN fails too; "Width < 3" would let it through.
        // The other negated ranges here work the same way.
        if (!(d.Width >= 3)) throw Error("width", $"must be at least 3, found {d.Width}");
        if (d.Colors.Length != 2) throw Error("colors", "give the surface's and the curbs' colour");
        // A null does not match "< 1", so a cap or boss level left out passes.
        if (d.Cap is < 1) throw Error("cap", $"must be at least 1, found {d.Cap}");
        if (d.Boss is < 1) throw Error("boss", $"must be at least 1, found {d.Boss}");
        // The fight's performance runs from the boss's level to the cap: a cap at or below it gives no range.
        if (d.Cap is { } cap && d.Boss is { } boss && cap <= boss) throw Error("cap", $"must be above the boss's level {boss}, found {cap}");
        if (d.ReplayCap < 0) throw Error("replayCap", $"must not be below 0, found {d.ReplayCap}");
        CheckItems(d.Objects, "objects", onBranch: false, d.Width, Error);
        CheckPlan(d.Win, "win", Error);
        // The losing run is optional, while the winning plan above is always checked.
        if (d.Lose is { } lose)
        {
            CheckPlan(lose.Steer, "lose.steer", Error);
            if (lose.By.Length == 0) throw Error("lose.by", "name the mechanic id that must beat the fighter");
        }
    }

    /// <summary>
    /// The width is that of the road the items stand on, and the list's name builds the path shown
    /// in errors, such as objects[2].objects[0].at.
    /// </summary>
    private static void CheckItems(LevelItem[] items, string list, bool onBranch, float width, Func<string, string, Exception> error)
    {
        for (int n = 0; n < items.Length; n++)
        {
            var i = items[n];
            string at = $"{list}[{n}]";
            var kinds = Kinds(i);
            // Exactly one kind must be left before the switch, which looks only at that kind's
            // values.
            if (kinds.Count != 1) throw error(at, kinds.Count == 0 ? "gives no kind of object" : $"gives more than one kind of object ({string.Join(", ", kinds)})");
            string kind = kinds[0];
            // Kinds lists a flag set to false under a marked name. Alone it is refused here;
            // beside a real kind, such as an enemy with spike false, it already failed above as a
            // second kind.
            if (kind.Contains(" (false", StringComparison.Ordinal)) throw error(at, $"gives {kind}");
            if (!(i.At >= 0 && i.At <= 1)) throw error($"{at}.at", $"must be a fraction of the road from 0 to 1, found {i.At}");
            // X is measured from the road's middle: a road 6 wide takes -3 to 3.
            if (MathF.Abs(i.X) > width / 2) throw error($"{at}.x", $"stands off a road {width} wide ({i.X})");
            // Branch is among these kinds, so a branch cannot hold another and the recursion stops
            // after one level.
            if (onBranch && kind is "gap" or "pad" or "narrow" or "branch" or "checkpoint" or "special" or "pitstop")
                throw error(at, $"a {kind} stands on the main road only");
            if (i.Runs is not null && kind != "enemy") throw error($"{at}.runs", "only an enemy runs");
            // The length is tested first, so the two indexes after it exist.
            if (i.Runs is { } runs && (runs.Length != 2 || !(runs[0] > 0) || !(runs[1] > 0)))
                throw error($"{at}.runs", "give [speed, distance], both above 0");
            if (i.Until is not null && kind is not ("narrow" or "branch")) throw error($"{at}.until", "only a narrow stretch or a branch has an end");
            if (i.Objects is not null && kind != "branch") throw error($"{at}.objects", "only a branch holds objects");
            // Each case matches only a bad value, and a good one falls through without a match.
            // Cases are tried from the top, so a branch with both a bad end and a bad side is
            // reported for its end.
            switch (kind)
            {
                case "enemy" when i.Enemy < 1: throw error($"{at}.enemy", $"must be at least 1, found {i.Enemy}");
                case "glove" when i.Glove < 1: throw error($"{at}.glove", $"must be at least 1, found {i.Glove}");
                // The pattern is tested before int.Parse, which therefore sees digits only. The
                // least number depends on the sign: +1 passes, while +0 and x1 are refused.
                case "gate" when !GateValue().IsMatch(i.Gate!) || int.Parse(i.Gate![1..]) < (i.Gate[0] is 'x' or '/' ? 2 : 1):
                    throw error($"{at}.gate", $"write +3, x2, -3 or /2 (a factor or divisor of at least 2), found '{i.Gate}'");
                case "pie" when i.Pie >= 0: throw error($"{at}.pie", $"takes levels: must be below 0, found {i.Pie}");
                case "divider" when i.Divider < 2: throw error($"{at}.divider", $"must be at least 2, found {i.Divider}");
                case "drain" when i.Drain >= 0 || !(i.Every > 0): throw error($"{at}.drain", "takes levels (below 0) every so many seconds (above 0)");
                case "gems" when i.Gems < 1 || !(i.Spacing > 0): throw error($"{at}.gems", "give at least one gem, spaced above 0 metres");
                case "circle" when i.Circle is not ("left" or "right"): throw error($"{at}.circle", $"spins \"left\" or \"right\", found '{i.Circle}'");
                case "narrow" when !(i.Narrow > 1 && i.Narrow < width): throw error($"{at}.narrow", $"must lie between 1 and the road's width {width}, found {i.Narrow}");
                // Shared by both kinds that have an end. A missing end fails here as well, so a
                // narrow stretch or a branch must give one.
                case "narrow" or "branch" when i.Until is not { } end || !(end > i.At && end <= 1):
                    throw error($"{at}.until", "must lie after the start, at most 1");
                case "branch" when i.Branch is not ("left" or "right"): throw error($"{at}.branch", $"lies \"left\" or \"right\", found '{i.Branch}'");
                case "branch" when !(i.Out >= 4): throw error($"{at}.out", $"a branch runs at least 4 m beside the road, found {i.Out}");
                case "pitstop" when i.PitStop is not ("left" or "right"): throw error($"{at}.pitstop", $"lies \"left\" or \"right\", found '{i.PitStop}'");
            }
            // A branch counts as 3 wide whatever the main road's width, so its objects stand
            // within 1.5 of its middle. One without objects is checked as an empty list.
            if (kind == "branch") CheckItems(i.Objects ?? [], $"{at}.objects", onBranch: true, 3f, error);
        }
        // The popup and the environment's colours serve one pit stop a level.
        if (items.Count(i => i.PitStop is not null) > 1) throw error(list, "holds more than one pit stop: a level has one at most");
    }

    /// <summary>
    /// Collects every kind an item gives instead of stopping at the first, so the caller can refuse
    /// none or several and name them all. A new kind must be added here, or its items are refused
    /// as having none.
    /// </summary>
    private static List<string> Kinds(LevelItem i)
    {
        var kinds = new List<string>();
        // For kinds that are plain flags: null adds nothing, true adds the name, and false adds a
        // marked name that CheckItems looks for by its " (false" text.
        void Bool(bool? v, string name)
        {
            if (v is true) kinds.Add(name);
            else if (v is false) kinds.Add(name + " (false: leave it out instead)");
        }
        if (i.Enemy is not null) kinds.Add("enemy");
        if (i.Glove is not null) kinds.Add("glove");
        if (i.Gate is not null) kinds.Add("gate");
        if (i.Pie is not null) kinds.Add("pie");
        if (i.Divider is not null) kinds.Add("divider");
        if (i.Drain is not null) kinds.Add("drain");
        Bool(i.Spike, "spike");
        Bool(i.Hammer, "hammer");
        Bool(i.Gap, "gap");
        Bool(i.Wall, "wall");
        Bool(i.Tape, "tape");
        if (i.Gems is not null) kinds.Add("gems");
        Bool(i.Fever, "fever");
        Bool(i.Booster, "booster");
        Bool(i.Pad, "pad");
        Bool(i.Bars, "bars");
        if (i.Circle is not null) kinds.Add("circle");
        if (i.Narrow is not null) kinds.Add("narrow");
        if (i.Branch is not null) kinds.Add("branch");
        Bool(i.Checkpoint, "checkpoint");
        Bool(i.Special, "special");
        if (i.Arrow is not null) kinds.Add("arrow");
        if (i.PitStop is not null) kinds.Add("pitstop");
        return kinds;
    }

    private static void CheckPlan(double[][] plan, string where, Func<string, string, Exception> error)
    {
        if (plan.Length == 0) throw error(where, "give at least one step [fraction, lane]");
        // Starting from 0 makes the first step's test refuse negative fractions too.
        double last = 0;
        for (int n = 0; n < plan.Length; n++)
        {
            var step = plan[n];
            if (step.Length != 2) throw error($"{where}[{n}]", "a step is [fraction, lane]: steer to the lane until the fighter passes the fraction");
            // Equal fractions are allowed: 0.3 after 0.3 passes, 0.2 after 0.3 does not.
            if (!(step[0] >= last && step[0] <= 1)) throw error($"{where}[{n}]", $"fractions run forward from 0 to 1, found {step[0]} after {last}");
            last = step[0];
        }
    }
}
