using Lanebrawl.Platform;

namespace Lanebrawl.Core;

/// <summary>Starts the game in a world: the build list, the publisher core, then the splash scene.</summary>
public static class GameBoot
{
    public const int SplashScene = 0;
    public const int GameScene = 1;
    public const int GodModeScene = 2;
    public const int GodModePanelScene = 3;

    /// <summary>Sets the build list; every host and test boots through here.</summary>
    public static void Configure(World world)
    {
        GameContent.RegisterComponents();
        GameLayers.Register();
        GameLayers.ApplyMatrix(world);
        world.Scenes.SetBuildList(GameScenes.BuildList());
        // Texts measure themselves with the widths of the font the window draws, headless as well.
        world.UI.glyphMetrics = Glyphs.Value ?? world.UI.glyphMetrics;
        world.UI.displayGlyphMetrics = DisplayGlyphs.Value;
        UISkin.Current = Resources.Load<UISkin>("ui/Skin");
    }

    private static readonly Lazy<IGlyphMetrics?> Glyphs = new(() => TrueTypeMetrics.TryLoad(FontLocator.Find()));
    private static readonly Lazy<IGlyphMetrics?> DisplayGlyphs = new(() => TrueTypeMetrics.TryLoad(FontLocator.FindDisplay()));

    public static void Start(World world, int firstScene = SplashScene)
    {
        Configure(world);
        VexoCore.Start(world, PublisherModules());
        world.Scenes.LoadImmediate(firstScene);
        VodozoRemoteConfigs.CoreCallBack();
    }

    /// <summary>The exit code of a start stopped by a content file the game cannot run with.</summary>
    public const int ContentErrorExitCode = 3;

    /// <summary>Names each file and field at fault, one line each, and gives the exit code.</summary>
    public static int ReportContentFailure(ContentException e)
    {
        foreach (var error in e.Errors) Log.Error($"cannot start: {error}");
        return ContentErrorExitCode;
    }

    /// <summary>The modules the game adds to the publisher core.</summary>
    public static IVexoModule[] PublisherModules() => [new VexoAdsMaxInitializationGate()];
}
