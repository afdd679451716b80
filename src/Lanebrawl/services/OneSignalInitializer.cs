using Lanebrawl.Platform;

namespace Lanebrawl.Services;

/// <summary>Where the push service would be set up; the desktop build has none, so it does nothing.</summary>
public sealed class OneSignalInitializer : Component
{
}
