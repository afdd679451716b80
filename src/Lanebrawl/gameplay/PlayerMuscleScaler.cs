using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// The muscles of one of the player's bodies: collapsed at the start of a level, they swell with
/// the fighter's scale after its first real level change, full-grown from half the largest scale.
/// Muscles 0 and 1 (the pecs) grow in depth, 2 and 3 (the shoulders) on every axis, the rest (arms)
/// in height and depth; the upper body grows towards its authored scale with them.
/// </summary>
public sealed class PlayerMuscleScaler : Component
{
    public Transform[] muscles = [];
    [SerializeField] private Transform? spine;
    private float delaySeconds;
    private Vector3[] musclesFinalScales = [];
    private Vector3 spineFinalScale = Vector3.One;
    private Vector2 scaleMinMax;
    private WaitForSeconds? wait;

    protected override void Awake()
    {
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, UpdatePlayerScale);
        SetupMuscleScaler();
    }

    public void SetupMuscleScaler()
    {
        scaleMinMax = GetComponent<CharacterControllerBase>()?.GetScaleMinMax() ?? Vector2.One;
        delaySeconds = GetComponent<PlayerVfx>()?.levelUpDelay ?? 0f;
        wait = new WaitForSeconds(delaySeconds);
        if (spine is not null)
        {
            spineFinalScale = spine.localScale;
            spine.localScale = Vector3.One;
        }
        musclesFinalScales = new Vector3[muscles.Length];
        for (int i = 0; i < muscles.Length; i++)
        {
            var muscle = muscles[i];
            if (muscle is null) continue;
            var f = musclesFinalScales[i] = muscle.localScale;
            muscle.localScale = i < 2 ? new Vector3(f.X, f.Y, 0f) : Vector3.Zero;
        }
    }

    private void UpdatePlayerScale(int newPlayerLevel, int opponentLevel, float newScale, bool isFirstSetup, bool isRevive, bool isCollectable)
    {
        if (isFirstSetup) return;
        StartCoroutine(UpdatePlayerScale(newScale, false));
    }

    private IEnumerator UpdatePlayerScale(float newScale, bool isRevive)
    {
        yield return wait;
        Apply(Growth(newScale, scaleMinMax.Y));
    }

    /// <summary>How far grown the muscles are at a fighter scale: full from half the largest scale on.</summary>
    public static float Growth(float newScale, float largestScale)
    {
        if (!(largestScale > 0f)) return 1f;
        return Math.Clamp(newScale / (0.5f * largestScale), 0f, 1f);
    }

    private void Apply(float s)
    {
        for (int i = 0; i < muscles.Length; i++)
        {
            var muscle = muscles[i];
            if (muscle is null) continue;
            var f = musclesFinalScales[i];
            muscle.localScale = i switch
            {
                0 or 1 => new Vector3(f.X, f.Y, s * f.Z),
                2 or 3 => s * f,
                _ => new Vector3(f.X, s * f.Y, s * f.Z),
            };
        }
        if (spine is not null) spine.localScale = Vector3.One + s * (spineFinalScale - Vector3.One);
    }
}
