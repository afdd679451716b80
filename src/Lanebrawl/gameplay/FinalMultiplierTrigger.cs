using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>
/// One block of the boss track: a coloured multiplier block "X1", "X2" ... of the tap duel, or a plain
/// floor block of the wall row in the path's colours. The launched boss reaching it sets the multiplier.
/// </summary>
public sealed class FinalMultiplierTrigger : Component
{
    [NonSerialized] public int multiplierValue;
    [SerializeField] private Transform? cubeTrans;
    [SerializeField] private GameObject? barriera;
    [SerializeField] private GameObject? laterali;
    [SerializeField] private TextMesh? text;
    [SerializeField] private MeshRenderer? mesh;
    [SerializeField] private MeshRenderer? borderL;
    [SerializeField] private MeshRenderer? borderR;
    private FinalMultipliersManager? manager;

    /// <summary>The length of the block's body: the local depth of its mesh.</summary>
    public float MeshLength => mesh?.transform.localScale.Z ?? 1f;

    public void Setup(int value, bool isLast, float multiplierLenght, Color color)
    {
        multiplierValue = value;
        transform.localPosition = new Vector3(0f, 0f, (value - 1) * multiplierLenght);
        transform.localRotation = Quaternion.Identity;
        if (text is not null) text.text = "X" + value.ToString(CultureInfo.InvariantCulture);
        if (mesh is not null) mesh.material.color = color;
        if (isLast) barriera?.SetActive(true);
        borderL?.gameObject.SetActive(false);
        borderR?.gameObject.SetActive(false);
    }

    /// <summary>A floor block of the wall row: the path's surface and edges, no trigger, no label.</summary>
    public void SetupAsInactive(float position, float multiplierLength, Material[] pathMaterials)
    {
        if (borderL is not null) borderL.sharedMaterial = pathMaterials[1];
        if (borderR is not null) borderR.sharedMaterial = pathMaterials[1];
        if (mesh is not null) mesh.sharedMaterial = pathMaterials[0];
        if (cubeTrans is not null)
        {
            var s = cubeTrans.localScale;
            cubeTrans.localScale = new Vector3(s.X, s.Y, multiplierLength);
        }
        var trigger = GetComponent<Collider>();
        if (trigger is not null) trigger.enabled = false;
        barriera?.SetActive(false);
        laterali?.SetActive(false);
        text?.gameObject.SetActive(false);
        transform.localRotation = Quaternion.Identity;
        transform.localPosition = new Vector3(0f, 0f, position * multiplierLength);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        manager ??= GetComponentInParent<FinalMultipliersManager>();
        manager?.UpdateLastMultiplierValue(multiplierValue);
    }
}
