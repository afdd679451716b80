namespace Lanebrawl.Platform.Physics;

/// <summary>
/// A set of the 32 physics layers, one bit each, and the table of layer names. Layer 0 is "Default";
/// the game names the others once at start-up with <see cref="SetLayerName"/>. Names are project
/// settings, the same for every world.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private static readonly string[] Names = CreateNames();

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool Contains(int mask, int layer) => layer is >= 0 and < LayerCount && (mask & (1 << layer)) != 0;

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The layer's name, or the empty string for an unnamed layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>The mask of the named layers. A name that no layer has is an error: a misspelt name would
    /// otherwise give a mask that quietly matches nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"no physics layer is named \"{name}\"", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (1 to 31). A name may belong to one layer only.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 1 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} cannot be named: layers 1 to 31 can");
        if (string.IsNullOrWhiteSpace(layerName))
            throw new ArgumentException($"layer {layer} needs a name", nameof(layerName));
        int existing = NameToLayer(layerName);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"the layer name \"{layerName}\" already belongs to layer {existing}", nameof(layerName));
        Names[layer] = layerName;
    }

    private static string[] CreateNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = DefaultLayerName;
        return names;
    }
}
