using Lanebrawl.Platform;

namespace Lanebrawl.Screens;

/// <summary>The daily word spelled as a row of letter cells, shared by the missions popup, the runtime popup and the claim screen.</summary>
internal static class DailyWordRow
{
    /// <summary>
    /// Takes every cell out of the row at once, all but <paramref name="keep"/>: a destroyed object goes
    /// only at the end of the frame, and the row must never be laid out, or counted, with the old cells
    /// beside the new ones.
    /// </summary>
    public static void Clear(Transform row, Transform? keep = null)
    {
        for (int i = row.childCount - 1; i >= 0; i--)
        {
            var child = row.GetChild(i);
            if (child == keep) continue;
            child.gameObject.SetActive(false);
            child.SetParent(null, worldPositionStays: false);
            Component.Destroy(child.gameObject);
        }
    }

    /// <summary>Adds a cell for <paramref name="letter"/> at the end of the row; none when the template has no cell.</summary>
    public static DailyMissionLetterController? Add(Transform row, Prefab template, char letter, bool locked, bool last)
    {
        var cell = template.Instantiate(row).GetComponent<DailyMissionLetterController>();
        cell?.SetupLetter(letter, locked, last);
        return cell;
    }

    /// <summary>Clears the row and spells <paramref name="word"/> in it, letters from <paramref name="lockedFrom"/> on locked.</summary>
    public static void Fill(Transform row, Prefab template, string word, int lockedFrom, List<DailyMissionLetterController> cells)
    {
        Clear(row);
        cells.Clear();
        for (int i = 0; i < word.Length; i++)
            if (Add(row, template, word[i], i >= lockedFrom, i == word.Length - 1) is { } cell) cells.Add(cell);
    }
}
