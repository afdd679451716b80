using System.Globalization;
using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>One cell of the daily word: its letter, a lock over it until it is collected, and the line after it.</summary>
public sealed class DailyMissionLetterController : Component
{
    [SerializeField] private UIText? letterText;
    [SerializeField] private GameObject? letterLockedImage;
    [SerializeField] private GameObject? line;

    internal char Letter { get; private set; }
    internal bool IsLocked => letterLockedImage is { activeSelf: true };

    public void SetupLetter(char text, bool isLocked, bool isLast)
    {
        Letter = char.ToUpper(text, CultureInfo.InvariantCulture);
        if (letterText is not null) letterText.text = Letter.ToString();
        SetupLockedState(isLocked);
        line?.SetActive(!isLast);
    }

    public void SetupLockedState(bool isLocked) => letterLockedImage?.SetActive(isLocked);
}
