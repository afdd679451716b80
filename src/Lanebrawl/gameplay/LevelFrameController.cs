using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// A fighter's level badge: a text on a frame that floats with the fighter and faces the camera.
/// From the end of its first frame it is placed after every frame's updates, and it draws over
/// farther badges by its distance to the camera rig at that moment.
/// </summary>
public abstract class LevelFrameController : Component, IContentValidator
{
    [SerializeField] protected float topPosYOffset;
    [SerializeField] protected SpriteRenderer? backGround;
    [SerializeField] protected TextMesh? textMesh;
    [SerializeField] protected Transform? topPosPlaceholder;
    [NonSerialized] public Animator? animator;
    protected Transform? camTrans;
    protected bool isActive;

    protected override void Awake() => Setup();

    protected void Setup()
    {
        if (!gameObject.activeInHierarchy) return;
        animator = GetComponent<Animator>();
        StartCoroutine(SetupCo());
    }

    protected virtual IEnumerator SetupCo()
    {
        // The rig takes its place during the first frame.
        yield return WaitForEndOfFrame.Instance;
        camTrans = CameraController.instance?.transform;
        if (camTrans is null) yield break;
        int order = DistanceSorting.Order(Vector3.Distance(transform.position, camTrans.position));
        if (textMesh is not null) textMesh.sortingOrder = order;
        if (backGround is not null) backGround.sortingOrder = order - 1;
        isActive = true;
    }

    protected abstract override void LateUpdate();

    /// <summary>Above the fighter's head; centred keeps the badge's own x.</summary>
    public Vector3 GetTopPlaceholderPosition(bool centered)
    {
        var own = transform.position;
        if (topPosPlaceholder is null) return own;
        var top = topPosPlaceholder.position;
        return new Vector3(centered ? own.X : top.X, top.Y + topPosYOffset, top.Z);
    }

    /// <summary>Where a floating "+N" of this badge stands: above the fighter's head.</summary>
    public virtual Vector3 FloatingTextPosition() => GetTopPlaceholderPosition(true);

    /// <summary>Tilts the text by the rig's pitch; an enemy faces the camera from the other side.</summary>
    protected void LookAtCamera(bool isEnemy)
    {
        if (textMesh is null || camTrans is null) return;
        float pitch = camTrans.eulerAngles.X;
        var own = transform.eulerAngles;
        textMesh.transform.eulerAngles = new Vector3(isEnemy ? -pitch : pitch, own.Y, own.Z);
    }

    public virtual void Validate(ContentErrors errors)
    {
        if (backGround is null) errors.Add(nameof(backGround), "is missing: the badge needs its frame");
        if (textMesh is null) errors.Add(nameof(textMesh), "is missing: the badge needs its text");
        if (topPosPlaceholder is null) errors.Add(nameof(topPosPlaceholder), "is missing: the badge needs the point above the fighter");
    }
}
