using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Moves the level's light under the camera rig once the level stands, so the light turns with the view.</summary>
public sealed class LightController : Component
{
    protected override void Awake() => GameEvents.OnLevelGenerated.Subscribe(this, HandleLevelGenerated);

    private void HandleLevelGenerated() => StartCoroutine(MoveUnderCamera());

    private IEnumerator MoveUnderCamera()
    {
        yield return new WaitForSeconds(0.1f);
        if (CameraController.instance is { } rig) transform.SetParent(rig.transform, worldPositionStays: true);
    }
}
