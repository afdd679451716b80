using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Names an obstacle within its level: its type's name and its number among that type, e.g. spike0.</summary>
public sealed partial class MechanicIdentifier : Component
{
    public MechanicType mechanicType;
    public string mechanicId = "";

    public void SetMechanicId(int index) => mechanicId = mechanicType + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The id of the nearest identifier on the object or above it; null when there is none.</summary>
    public static string? NearestId(GameObject go) => go.GetComponentInParent<MechanicIdentifier>()?.mechanicId;

    /// <summary>Numbers every identifier under a level root in hierarchy order, each type from 0.</summary>
    public static void NumberAll(GameObject levelRoot)
    {
        var counts = new Dictionary<MechanicType, int>();
        foreach (var id in levelRoot.GetComponentsInChildren<MechanicIdentifier>(includeInactive: true))
        {
            counts.TryGetValue(id.mechanicType, out int n);
            id.SetMechanicId(n);
            counts[id.mechanicType] = n + 1;
        }
    }
}
