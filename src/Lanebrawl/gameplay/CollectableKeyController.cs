/*
 * Spins a key's mesh and, on a hit, stops its flight, announces its place and hides it. Nothing is
 * saved here; OnKeyPickup is the only word of the pickup that leaves this class.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>A key for the key chest room; it counts only when the level is won (the gems counter keeps it).</summary>
public sealed class CollectableKeyController : Component, IHurtboxResponder, IAttractable
{
    /// <summary>Degrees per frame, whatever the frame time.</summary>
    public float rotationSpeed = 3f;
    [SerializeField] private GameObject? tutorialArrow;
    private Transform? keyMesh;
    private readonly Attraction getAttractedCo = new();

    protected override void Awake()
    {
        // Only the first child turns, so the key's root keeps its rotation; a key without children
        // stays still.
        keyMesh = transform.childCount > 0 ? transform.GetChild(0) : null;
        var design = GameDesign.Instance;
        // With a spawn interval of 3 the arrow shows on level 6 only. Without a GameDesign it is
        // hidden.
        bool firstKeyLevel = design is not null
            && SaveLoadManager.Instance.GetPlayerData().currentLevel == 2 * design.GetKeySpawnInterval();
        tutorialArrow?.SetActive(firstKeyLevel);
    }

    protected override void Update() => keyMesh?.Rotate(System.Numerics.Vector3.UnitY, rotationSpeed);

    public void GetHittedBy(Transform hitTransform, string mechanicId)
    {
        getAttractedCo.Stop(this);
        GameEvents.OnKeyPickup.Invoke(transform.position);
        gameObject.SetActive(false);
        HapticFeedback.Impact(ImpactFeedback.Light);
        SoundManager.Instance?.PlaySound(SoundType.Key);
    }

    public void GetAttracted(Transform target) => getAttractedCo.Start(this, target);

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public int GetLevelUpgradedNumber() => 0;

    public string GetMechanicId() => "";
}
