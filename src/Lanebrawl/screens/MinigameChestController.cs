/*
 * Turns a tap on a chest into a visible prize. Awake hides the prize views and wires the button to
 * OpenChestButton, which asks the parent room for the prize and swaps the closed look for a gem
 * amount or the best prize's picture. A successful opening sets isOpened, which blocks further
 * openings and lets Update spin the glow.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>One chest of the key chest room: a tap spends a key and shows what it held.</summary>
public sealed class MinigameChestController : Component
{
    [SerializeField] private UIButton? button;
    [SerializeField] private GameObject? closedLook;
    [SerializeField] private GameObject? prizeContainer;
    [SerializeField] private GameObject? gemsPrize;
    [SerializeField] private UIText? gemsPrizeText;
    [SerializeField] private GameObject? bestPrize;
    [SerializeField] private UIImage? bestPrizeImage;
    [SerializeField] private Transform? glow;
    private bool isOpened;

    internal bool IsOpened => isOpened;

    protected override void Awake()
    {
        prizeContainer?.SetActive(false);
        gemsPrize?.SetActive(false);
        bestPrize?.SetActive(false);
        glow?.gameObject.SetActive(false);
        button?.onClick.AddListener(OpenChestButton);
    }

    public void OpenChestButton()
    {
        if (isOpened) return;
        var prize = GetComponentInParent<KeyChestRoomUI>()?.HandleChestOpened();
        // Without a prize the method leaves before isOpened is set, so the chest keeps its look
        // and a later tap asks the room again.
        if (prize is null || prize.type == KeyChestRoomUI.KeyChestRoomPrizeType.none) return;
        // Any type other than none and bestPrize lands in the else branch and is shown as gems.
        if (prize.type == KeyChestRoomUI.KeyChestRoomPrizeType.bestPrize)
        {
            bestPrize?.SetActive(true);
            gemsPrize?.SetActive(false);
            if (bestPrizeImage is not null) bestPrizeImage.sprite = KeyChestRoomUI.PrizeSprite(prize.bestPrize);
        }
        else
        {
            gemsPrize?.SetActive(true);
            bestPrize?.SetActive(false);
            if (gemsPrizeText is not null) gemsPrizeText.SetText($"{prize.amount}");
        }
        SoundManager.Instance?.PlaySound(SoundType.Chest);
        // The opening shows the prize in the chest's place.
        closedLook?.SetActive(false);
        prizeContainer?.SetActive(true);
        glow?.gameObject.SetActive(true);
        isOpened = true;
    }

    protected override void Update()
    {
        // Scaling by deltaTime gives 30 degrees a second at any frame rate: a 0.02 s frame turns
        // 0.6 degrees, a full turn takes 12 s.
        if (isOpened && glow is not null)
            glow.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -30f * Time.deltaTime * MathF.PI / 180f);
    }
}
