using System.Collections;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// An arrow on the road that shows where to steer. It draws over the scenery by an order fixed once,
/// from its distance to the camera rig, and vanishes at the first touch of the fighter.
/// </summary>
public sealed class TutorialArrow : Component, IHurtboxResponder
{
    private Transform? mainCam;
    private SpriteRenderer[] arrowRends = [];
    private TextMesh? textMesh;

    protected override void Start() => StartCoroutine(SetupCo());

    private IEnumerator SetupCo()
    {
        // The rig takes its place during the first frame.
        yield return WaitForEndOfFrame.Instance;
        mainCam = CameraController.instance?.transform;
        arrowRends = GetComponentsInChildren<SpriteRenderer>(true);
        textMesh = GetComponentInChildren<TextMesh>(true);
        if (mainCam is null) yield break;
        int order = DistanceSorting.Order(Vector3.Distance(transform.position, mainCam.position)) + 1;
        foreach (var r in arrowRends) r.sortingOrder = order;
        if (textMesh is not null) textMesh.sortingOrder = order;
    }

    public void GetHittedBy(Transform hitTransform, string mechanicId) => gameObject.SetActive(false);

    public void TriggerExit() { }

    public int GetLevelValue() => 0;

    public string GetMechanicId() => "";
}
