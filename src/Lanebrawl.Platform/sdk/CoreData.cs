namespace Lanebrawl.Platform.Sdk;

/// <summary>What the publisher core knows of the app when it starts its modules.</summary>
public sealed class CoreData
{
    internal CoreData(string appVersion, string dataFolder)
    {
        AppVersion = appVersion;
        DataFolder = dataFolder;
    }

    public string AppVersion { get; }

    public string DataFolder { get; }
}
