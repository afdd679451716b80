using System.Collections;
using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>
/// The levels in blocks of five, the ones already won marked, and a line that grows from block to block.
/// The end-of-level screen animates it when a level is won.
/// </summary>
public sealed class LevelProgressionBar : Component, IContentValidator
{
    [SerializeField] private UIImage? progressionBarFill;
    [SerializeField] private UIText[] levelsText = [];
    [SerializeField] private GameObject[] levelsFill = [];

    protected override void Awake()
    {
        var manager = SaveLoadManager.Instance;
        if ((manager.isGodMode && manager.GetPlayerData().uiDisabled) || manager.isVipLevel)
        {
            gameObject.SetActive(false);
            return;
        }
        int c = manager.GetPlayerData().currentLevel;
        int first = 5 * (c / 5);
        for (int j = 0; j < levelsText.Length; j++)
        {
            levelsText[j].SetText($"{first + j + 1}");
            levelsFill[j].SetActive(first + j < c);
        }
        if (progressionBarFill is not null) progressionBarFill.fillAmount = c % 5 * 0.25f;
    }

    /// <summary>Marks the level just won (its 0-based index) and grows the line to the next block.</summary>
    public void AnimateProgressionBar(int lev)
    {
        if (!gameObject.activeInHierarchy) return;
        StartCoroutine(Animate(lev));
    }

    private IEnumerator Animate(int lev)
    {
        yield return new WaitForSeconds(0.2f);
        if (levelsFill.Length > 0) levelsFill[lev % 5 % levelsFill.Length].SetActive(true);
        yield return new WaitForSeconds(0.1f);
        if (progressionBarFill is null) yield break;
        float start = progressionBarFill.fillAmount, end = start + 0.25f;
        for (float elapsed = 0; elapsed < 0.5f; elapsed += Time.deltaTime)
        {
            progressionBarFill.fillAmount = start + (end - start) * Math.Clamp(elapsed / 0.5f, 0f, 1f);
            yield return null;
        }
        progressionBarFill.fillAmount = end;
    }

    void IContentValidator.Validate(ContentErrors errors)
    {
        if (levelsFill.Length < levelsText.Length)
            errors.Add(nameof(levelsFill), $"needs a marker for each of the {levelsText.Length} labels, found {levelsFill.Length}");
    }
}
