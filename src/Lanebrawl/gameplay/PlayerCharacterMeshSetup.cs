using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>The player's body by tier: a moment after a level change that crosses into another tier, the new tier's body takes over mid-animation.</summary>
public sealed class PlayerCharacterMeshSetup : CharacterMeshSetup
{
    private float changeColorDelay;
    private PlayerController? playerController;
    private int currentMeshIndex;
    private GenericFSM? fsm;
    [SerializeField] private Transform[] pelvis = [];
    private WaitForSeconds? wait;

    /// <summary>The row whose body is shown.</summary>
    public int CurrentMeshIndex => currentMeshIndex;

    protected override void Awake()
    {
        playerController = GetComponent<PlayerController>();
        changeColorDelay = GetComponent<PlayerVfx>()?.levelUpDelay ?? 0f;
        wait = new WaitForSeconds(changeColorDelay);
        fsm = GetComponent<GenericFSM>();
        currentMeshIndex = GetMeshIndexByLevel(Level);
        GameEvents.OnPlayerIncreaseLevel.Subscribe(this, SwitchMesh);
        SetCharacterMesh();
        // The camera reads the pelvis of the body shown, from the first frame on.
        if (playerController is not null && currentMeshIndex < pelvis.Length) playerController.pelvis = pelvis[currentMeshIndex];
    }

    private int Level => playerController?.characterLevel ?? 0;

    private void SwitchMesh(int newLevel, int oppLevel, float newScale, bool isFirstSetup, bool isRevive, bool isCollectable) =>
        StartCoroutine(SwitchMeshCo());

    private IEnumerator SwitchMeshCo()
    {
        yield return wait;
        SetCharacterMesh();
    }

    public override void SetCharacterMesh()
    {
        int index = GetMeshIndexByLevel(Level);
        if (index == currentMeshIndex) return;
        SoundManager.Instance?.PlaySound(SoundType.LevelUp);
        fsm?.SaveStateAnimation();
        var current = BodyAt(currentMeshIndex);
        var next = BodyAt(index);
        // Rows may share a body: then it stays shown and only its animation is carried over.
        if (!ReferenceEquals(current, next)) current?.SetActive(false);
        next?.SetActive(true);
        currentMeshIndex = index;
        fsm?.LoadAnimationState();
        if (playerController is not null && index < pelvis.Length) playerController.pelvis = pelvis[index];
        if (current is not null && next is not null && !ReferenceEquals(current, next)) CarryHand(current.transform, next.transform);
    }

    // The monkey bar's hang is measured from the gripping hand: it must be the hand of the body shown.
    private void CarryHand(Transform from, Transform to)
    {
        var movement = GetComponent<PlayerMovementController>();
        var hand = movement?.RightHand;
        if (movement is null || hand is null || !hand.IsChildOf(from)) return;
        var names = new List<string>();
        for (var t = hand; t is not null && !ReferenceEquals(t, from); t = t.parent) names.Insert(0, t.name);
        var same = to.Find(string.Join("/", names));
        if (same is not null) movement.RightHand = same;
    }
}
