namespace Lanebrawl.Platform.Sdk;

/// <summary>What the mediation SDK reports when it has initialised.</summary>
public sealed record MaxSdkConfiguration(string SdkKey, float InitSeconds);
