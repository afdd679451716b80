namespace Lanebrawl.Platform.Sdk;

/// <summary>Zentrel's setting for one kind of full-screen ad.</summary>
public sealed class ZentrelAdTypeConfig
{
    public bool Enabled = true;

    public int TimeoutMilliseconds = 3000;
}
