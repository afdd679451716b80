using System.Globalization;

namespace Lanebrawl.Platform.Sdk;

/// <summary>What the publisher remembers of this install: when it was first started and at which app version.</summary>
public static class VexoUserData
{
    private const string InstallDateKey = "vx_InstallDate";
    private const string InstallVersionKey = "vx_InstallVersion";

    /// <summary>The first start of the app on this install (UTC).</summary>
    private static readonly WorldLocal<DateTime> InstallDateLocal = new();
    public static DateTime InstallDate { get => InstallDateLocal.Value; private set => InstallDateLocal.Value = value; }

    /// <summary>The app version of that first start.</summary>
    private static readonly WorldLocal<string> InstallVersionLocal = new(() => "");
    public static string InstallVersion { get => InstallVersionLocal.Value; private set => InstallVersionLocal.Value = value; }

    /// <summary>Reads the install facts, writing them on the first start.</summary>
    internal static void Load()
    {
        var stored = PlayerPrefs.GetString(InstallDateKey);
        if (DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
        {
            InstallDate = date;
            InstallVersion = PlayerPrefs.GetString(InstallVersionKey);
            return;
        }
        if (stored.Length > 0) Log.Warning($"[VXC] {PlayerPrefs.FileName}: {InstallDateKey} is not a date ({stored}); counting this start as the install");
        InstallDate = DateTime.UtcNow;
        InstallVersion = Application.version;
        PlayerPrefs.SetString(InstallDateKey, InstallDate.ToString("O", CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(InstallVersionKey, InstallVersion);
        PlayerPrefs.Save();
    }

    internal static void Reset()
    {
        InstallDate = default;
        InstallVersion = "";
    }
}
