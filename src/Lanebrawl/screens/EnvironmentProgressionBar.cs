/*
 * Shows progress through the current block of ten levels and records the environment unlocked when
 * the block is completed. Awake works out the current and next environment from the saved level
 * and fills the slots already won; AnimateProgressionBar then fills one more and decides on the
 * unlock. It relies on the next index stored by Awake, so the level passed in has to belong to the
 * block the record was in at that time.
 */
using System.Collections;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// Ten level slots per environment on the end-of-level screen, between the current environment and the
/// next, with bonus marks on the fifth and tenth slots. Winning the tenth level of an environment
/// unlocks the next one, once: the record keeps the environments unlocked.
/// </summary>
public sealed class EnvironmentProgressionBar : Component, IContentValidator
{
    [SerializeField] private UIImage? currentEnvImage;
    [SerializeField] private UIImage? nextEnvImage;
    [SerializeField] private UIText? currentEnvLabel;
    [SerializeField] private UIText? nextEnvLabel;
    [SerializeField] private GameObject[] levelsFilledImage = [];
    // One look per environment, in the order of Environment: a colour stands for its picture.
    [SerializeField] private Color[] enviromentsColors = [];
    [SerializeField] private UIImage? envUnlockedPanelImage;
    [SerializeField] private UIText? envUnlockePanelLabel;
    [SerializeField] private string[] envLabels = [];
    [SerializeField] private GameObject[] bonusGemsImages = [];
    [SerializeField] private GameObject[] bonusCheckmarkImages = [];
    private int newUnlockedEnviromentIndex;

    internal int NewUnlockedEnvironmentIndex => newUnlockedEnviromentIndex;

    protected override void Awake()
    {
        var manager = SaveLoadManager.Instance;
        if ((manager.isGodMode && manager.GetPlayerData().uiDisabled) || manager.isVipLevel)
        {
            gameObject.SetActive(false);
            return;
        }
        int level = manager.GetPlayerData().currentLevel;
        int n = enviromentsColors.Length;
        if (n == 0) return;
        // Environments repeat after the last one: with three of them, level 23 gives current 2,
        // next 0 and three filled slots.
        int current = level / 10 % n;
        newUnlockedEnviromentIndex = (level / 10 + 1) % n;
        Paint(currentEnvImage, currentEnvLabel, current);
        Paint(nextEnvImage, nextEnvLabel, newUnlockedEnviromentIndex);
        for (int j = 0; j < level % 10 && j < levelsFilledImage.Length; j++)
        {
            levelsFilledImage[j].SetActive(true);
            BonusMark(j);
        }
    }

    /// <summary>Fills the slot of the level just won (its 0-based index); true when that unlocked a new environment.</summary>
    public bool AnimateProgressionBar(int currentLevel)
    {
        // A bar hidden by Awake fills no slot and leaves the record alone.
        if (!gameObject.activeInHierarchy) return false;
        StartCoroutine(FillSlot(currentLevel % 10));
        var record = SaveLoadManager.Instance.GetPlayerData();
        record.environmentsUnlocked ??= new();
        var next = (PlayerData.Environment)newUnlockedEnviromentIndex;
        // Passes for the last level of a block: index 9 gives 10 % 10 = 0, while index 8 gives 9.
        // The Contains test stops a repeated unlock once the environments wrap round.
        if ((currentLevel + 1) % 10 != 0 || record.environmentsUnlocked.Contains(next)) return false;
        record.environmentsUnlocked.Add(next);
        if (envUnlockedPanelImage is not null && nextEnvImage is not null) envUnlockedPanelImage.color = nextEnvImage.color;
        if (envUnlockePanelLabel is not null && newUnlockedEnviromentIndex < envLabels.Length)
            envUnlockePanelLabel.text = envLabels[newUnlockedEnviromentIndex];
        return true;
    }

    /// <summary>
    /// The slot fills 0.2 seconds after the start, when AnimateProgressionBar has already returned
    /// its answer.
    /// </summary>
    private IEnumerator FillSlot(int slot)
    {
        yield return new WaitForSeconds(0.2f);
        if (slot < levelsFilledImage.Length) levelsFilledImage[slot].SetActive(true);
        BonusMark(slot);
    }

    /// <summary>
    /// Slots count from 0, so the fifth and tenth are 4 and 9; they map to bonus entries 0 and 1,
    /// as in (9 + 1) / 5 - 1 = 1.
    /// </summary>
    private void BonusMark(int slot)
    {
        if (slot != 4 && slot != 9) return;
        int b = (slot + 1) / 5 - 1;
        if (b < bonusGemsImages.Length) bonusGemsImages[b].SetActive(false);
        if (b < bonusCheckmarkImages.Length) bonusCheckmarkImages[b].SetActive(true);
    }

    /// <summary>
    /// The index must be below the number of colours, which the remainder in Awake ensures. Labels
    /// have their own check because that array may be shorter; the old text then stays.
    /// </summary>
    private void Paint(UIImage? image, UIText? label, int index)
    {
        if (image is not null) image.color = enviromentsColors[index];
        if (label is not null && index < envLabels.Length) label.text = envLabels[index];
    }

    /// <summary>
    /// Reports content that the code above tolerates silently: without colours Awake paints
    /// nothing, and missing labels or slots are skipped.
    /// </summary>
    void IContentValidator.Validate(ContentErrors errors)
    {
        if (enviromentsColors.Length == 0) errors.Add(nameof(enviromentsColors), "needs one look per environment");
        if (envLabels.Length != enviromentsColors.Length)
            errors.Add(nameof(envLabels), $"needs a name for each of the {enviromentsColors.Length} environments, found {envLabels.Length}");
        if (levelsFilledImage.Length != 10) errors.Add(nameof(levelsFilledImage), $"needs the ten level slots, found {levelsFilledImage.Length}");
    }
}
