using Lanebrawl.Platform;

namespace Lanebrawl;

/// <summary>Where the push service would be set up; the desktop build has none, so it does nothing.</summary>
public sealed class OneSignalInitializer : Component
{
}
