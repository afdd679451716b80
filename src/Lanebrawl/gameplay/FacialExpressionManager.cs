/*
 * Shows one face object at a time by hiding all six before switching one on. Each mood picks at
 * random between two faces. A hit face can time out, and it gives way to an angry face, not a
 * neutral one.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Switches a fighter's face between hit, angry and fearful expressions.</summary>
public sealed class FacialExpressionManager : Component
{
    public GameObject? cry;
    public GameObject? hitted1;
    public GameObject? fear;
    public GameObject? hitted2;
    public GameObject? angry1;
    public GameObject? angry2;

    public void SetHittedFace(bool resetAfterDelay)
    {
        DisableAllExpressions();
        // Drops the timer of an earlier hit, which would cut this face short: after hits at 0 and
        // 0.3 seconds, the reset comes at 0.8, not 0.5.
        CancelInvoke(nameof(ResetHittedFace));
        Show(GameRandom.Range(2) == 1 ? hitted2 : hitted1);
        if (resetAfterDelay) Invoke(nameof(ResetHittedFace), 0.5f);
    }

    public void SetAngryFace()
    {
        DisableAllExpressions();
        Show(GameRandom.Range(2) == 1 ? angry2 : angry1);
    }

    public void SetFearFace()
    {
        DisableAllExpressions();
        Show(GameRandom.Range(2) == 1 ? cry : fear);
    }

    private void ResetHittedFace()
    {
        DisableAllExpressions();
        SetAngryFace();
    }

    private void DisableAllExpressions()
    {
        cry?.SetActive(false);
        hitted1?.SetActive(false);
        fear?.SetActive(false);
        hitted2?.SetActive(false);
        angry1?.SetActive(false);
        angry2?.SetActive(false);
    }

    private static void Show(GameObject? face) => face?.SetActive(true);
}
