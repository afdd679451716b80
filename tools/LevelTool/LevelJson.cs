/*
 * Serialises a level tree by hand, with line breaks and rounding fixed here, so a regenerated
 * level can be compared with the file on disk as plain text. Write walks the root's entries and
 * passes their values to Append, which recurses through nested objects and arrays, sending doubles
 * to Format and strings to Quote. Entries come out in the order they were added, so the code that
 * builds the tree decides the layout.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lanebrawl;

/// <summary>
/// Writes a level tree the way the level files are laid out: the root on the first line and each of
/// its children on a line of its own, ", " and ": " between entries, numbers to five decimals. The same
/// tree always gives the same text.
/// </summary>
internal static class LevelJson
{
    /// <summary>
    /// Needs an "objects" array whose first entry is an object; only that entry is written, and
    /// anything beside it is dropped.
    /// </summary>
    public static string Write(JsonObject file)
    {
        var root = (JsonObject)file["objects"]![0]!;
        var sb = new StringBuilder("{\"objects\": [{");
        bool first = true;
        foreach (var (key, value) in root)
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(Quote(key)).Append(": ");
            // Only the root's own children get line breaks: the first stays on the opening line,
            // each later one starts a new line after two spaces. Deeper arrays go through Append
            // and stay on one line.
            if (key == "children" && value is JsonArray children)
            {
                sb.Append('[');
                for (int i = 0; i < children.Count; i++)
                {
                    if (i > 0) sb.Append(",\n  ");
                    Append(sb, children[i]);
                }
                sb.Append(']');
            }
            else
            {
                Append(sb, value);
            }
        }
        sb.Append("}]}\n");
        return sb.ToString();
    }

    public static JsonValue Num(double v) => JsonValue.Create(v);

    public static JsonArray Vec(params double[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(Num(x));
        return a;
    }

    public static string Format(double v)
    {
        // Rounding comes before the zero test so that tiny negatives lose their sign: -0.000004
        // rounds to -0, which equals 0 and gives "0". 12.3456789 gives "12.34568".
        double r = Math.Round(v, 5, MidpointRounding.AwayFromZero);
        if (r == 0) return "0";
        return r.ToString("0.#####", CultureInfo.InvariantCulture);
    }

    private static void Append(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject o:
            {
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in o)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(Quote(key)).Append(": ");
                    Append(sb, value);
                }
                sb.Append('}');
                break;
            }
            case JsonArray a:
            {
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Append(sb, a[i]);
                }
                sb.Append(']');
                break;
            }
            case JsonValue v when v.TryGetValue(out double d):
                sb.Append(Format(d));
                break;
            // A node created from an int does not answer as a double, so it needs its own case.
            case JsonValue v when v.TryGetValue(out int i):
                sb.Append(i.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonValue v when v.TryGetValue(out bool b):
                sb.Append(b ? "true" : "false");
                break;
            case JsonValue v when v.TryGetValue(out string? s):
                sb.Append(Quote(s!));
                break;
            default:
                throw new InvalidOperationException($"cannot write {node.GetValueKind()}");
        }
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, QuoteOptions);

    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
