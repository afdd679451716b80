using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The shop's turntable: while the shop is open the fighter turns slowly on the spot, so the player sees
/// the gloves, cap and effect from every side; closing the shop turns it back to face the road.
/// </summary>
public sealed class ShopManager : Component
{
    [SerializeField] private Transform? playerContainer;
    [SerializeField] private float rotationSpeed = 40f;

    private Quaternion restRotation = Quaternion.Identity;

    protected override void Awake()
    {
        GameEvents.OnShopEnter.Subscribe(this, EnableShopView);
        GameEvents.OnShopExit.Subscribe(this, DisableShopView);
        gameObject.SetActive(false);
    }

    public void EnableShopView()
    {
        if (gameObject.activeSelf) return;
        transform.rotation = Quaternion.Identity;
        if (playerContainer is not null) restRotation = playerContainer.localRotation;
        gameObject.SetActive(true);
        MaxSdkManager.Instance?.bannerManager?.HideBanner();
    }

    public void DisableShopView()
    {
        if (playerContainer is not null) playerContainer.localRotation = restRotation;
        gameObject.SetActive(false);
        MaxSdkManager.Instance?.bannerManager?.TryToShowBanner();
    }

    protected override void Update()
    {
        if (playerContainer is null) return;
        float radians = rotationSpeed * Time.deltaTime * MathF.PI / 180f;
        playerContainer.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians);
    }
}
