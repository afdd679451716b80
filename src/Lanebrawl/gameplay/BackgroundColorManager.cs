using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// Shows the current environment's look once the level stands and hands the look's edge materials to
/// the roads and the turning circles. God mode may force a look by its colour and turn the look into a
/// green screen.
/// </summary>
public sealed class BackgroundColorManager : Component, IContentValidator
{
    /// <summary>One look per god-mode colour (every colour but auto).</summary>
    public static readonly int LooksForGodMode = Enum.GetValues<BackgroundColor>().Length - 1;

    public Material? greenScreenMaterial;
    [NonSerialized] public int currentEnvIndex;
    public Transform? colorChangeOnlyContainer;

    /// <summary>One child per environment look; look 0 is the one shown until the level stands.</summary>
    public Transform? colorAndEnvChangeContainer;

    [NonSerialized] public Transform? currentEnvContainer;

    protected override void Awake() => GameEvents.OnLevelGenerated.Subscribe(this, HandleLevelGenerated);

    private void HandleLevelGenerated()
    {
        var look = SetCurrentEnvironment();
        var record = SaveLoadManager.Instance?.GetPlayerData();
        if (look is not null && SaveLoadManager.Instance is { isGodMode: true } && record is { greenScreen: true }) ApplyGreenScreen(look);
    }

    /// <summary>The look for the record's level, or god mode's colour: value - 1 (blue is look 0).</summary>
    public static int ChooseLook(int lookCount, PlayerData? record, bool godMode, int environmentIndex)
    {
        if (lookCount <= 0) return 0;
        int index = godMode && record is { backgroundColor: not BackgroundColor.auto }
            ? (int)record.backgroundColor - 1
            : environmentIndex;
        return (index % lookCount + lookCount) % lookCount;
    }

    private Transform? SetCurrentEnvironment()
    {
        colorChangeOnlyContainer?.gameObject.SetActive(false);
        var container = colorAndEnvChangeContainer;
        if (container is null || container.childCount == 0)
        {
            Log.Error("BackgroundColorManager: colorAndEnvChangeContainer holds no environment look");
            return null;
        }
        container.gameObject.SetActive(true);
        currentEnvContainer = container;
        var manager = SaveLoadManager.Instance;
        currentEnvIndex = ChooseLook(container.childCount, manager?.GetPlayerData(), manager?.isGodMode ?? false,
            GameDesign.Instance?.GetCurrentEnvironmentIndex() ?? 0);
        // Look 0 goes off first even when it is the one chosen: showing it again fits it to this level's roads.
        // Every other look stays off too, so only the shown one costs anything.
        for (int i = 0; i < container.childCount; i++) container.GetChild(i).gameObject.SetActive(false);
        var look = container.GetChild(currentEnvIndex);
        look.gameObject.SetActive(true);

        if (look.gameObject.GetComponent<EdgesMaterialRef>() is not { edgesMaterial: { } edges } refs)
        {
            Log.Error($"BackgroundColorManager: the look {look.name} has no EdgesMaterialRef with an edge material");
            return look;
        }
        FindObjectOfType<PitStopController>()?.SetEdgesMaterial(edges);
        foreach (var path in FindObjectsOfType<SplinePath>())
            path.GetComponent<SplineMesh>()?.SetMaterial(1, edges);
        if (refs.circleTurningMaterial is { } circle)
        {
            Material[] pair = [edges, circle];
            foreach (var ring in FindObjectsOfType<CircleTurning>()) ring.SetCurrentMaterials(pair);
        }
        return look;
    }

    private void ApplyGreenScreen(Transform look)
    {
        if (greenScreenMaterial is not { } green)
        {
            Log.Warning("BackgroundColorManager: no greenScreenMaterial to paint the look with");
            return;
        }
        foreach (var r in look.gameObject.GetComponentsInChildren<MeshRenderer>()) r.sharedMaterial = green;
        // The sky is the camera's clear colour rather than a mesh: it goes green with the rest.
        EnvironmentSky.Paint(green.color);
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (colorChangeOnlyContainer is null) errors.Add(nameof(colorChangeOnlyContainer), "is missing");
        if (colorAndEnvChangeContainer is null)
        {
            errors.Add(nameof(colorAndEnvChangeContainer), "is missing: it holds the environment looks");
            return;
        }
        int looks = colorAndEnvChangeContainer.childCount;
        if (looks < LooksForGodMode)
            errors.Add(nameof(colorAndEnvChangeContainer), $"holds {looks} looks; god mode's colours need at least {LooksForGodMode}");
        for (int i = 0; i < looks; i++)
            if (colorAndEnvChangeContainer.GetChild(i).gameObject.GetComponent<EdgesMaterialRef>() is null)
                errors.Add(nameof(colorAndEnvChangeContainer), $"look {i} ({colorAndEnvChangeContainer.GetChild(i).name}) has no EdgesMaterialRef");
        if (greenScreenMaterial is null) errors.Add(nameof(greenScreenMaterial), "is missing: god mode's green screen paints the look with it");
    }
}
