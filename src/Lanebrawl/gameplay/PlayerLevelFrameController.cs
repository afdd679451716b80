using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The player's badge: large above the fighter on the start screen, under its feet once the level
/// starts, where it grows with the camera's distance so that it keeps its size on screen.
/// </summary>
public sealed class PlayerLevelFrameController : LevelFrameController
{
    public float menuScaleFactor = 2.5f;
    public float gameplayScaleFactor = 3f;
    [SerializeField] private Transform? bottomPosPlaceholder;

    /// <summary>How far above the badge's middle a floating "+N" stands before the run, in the badge's own units.</summary>
    public float menuTextRise = 0.26f;
    [NonSerialized] public bool isGameplay;
    private Transform? camView;

    protected override IEnumerator SetupCo()
    {
        yield return base.SetupCo();
        // The rig stands at the fighter; the camera inside it is what pulls back.
        camView = CameraController.instance?.CameraTransform;
        GameEvents.OnLevelStarted.Subscribe(this, HandleLevelStarted);
    }

    private void HandleLevelStarted(int level) => isGameplay = true;

    private bool AtTheFeet => isGameplay && bottomPosPlaceholder is not null;

    /// <summary>Before the run the badge itself stands above the head, so the text goes above the badge.</summary>
    public override Vector3 FloatingTextPosition() =>
        AtTheFeet ? base.FloatingTextPosition() : GetTopPlaceholderPosition(true) + new Vector3(0f, menuTextRise * menuScaleFactor, 0f);

    protected override void LateUpdate()
    {
        if (!isActive) return;
        if (!isGameplay || bottomPosPlaceholder is null)
        {
            transform.position = GetTopPlaceholderPosition(true);
            transform.localScale = new Vector3(menuScaleFactor);
        }
        else
        {
            var bottom = bottomPosPlaceholder.position;
            transform.position = bottom;
            float viewZ = (camView ?? camTrans)!.position.Z;
            transform.localScale = new Vector3(MathF.Abs(viewZ - bottom.Z) * gameplayScaleFactor);
        }
        LookAtCamera(false);
    }

    public override void Validate(ContentErrors errors)
    {
        base.Validate(errors);
        if (bottomPosPlaceholder is null) errors.Add(nameof(bottomPosPlaceholder), "is missing: the badge needs the point under the fighter");
        errors.Positive(nameof(menuScaleFactor), menuScaleFactor);
        errors.Positive(nameof(gameplayScaleFactor), gameplayScaleFactor);
        errors.Positive(nameof(menuTextRise), menuTextRise);
    }
}
