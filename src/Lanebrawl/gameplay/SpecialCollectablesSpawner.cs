/*
 * Reacts to each level start by placing a letter or a key where the level's placeholder stands.
 * GameDesign is asked about the letter first, and about the key only if the letter is refused, so
 * one call never places both. The choice fills in a template, a height offset, a type and a
 * character, which the shared second half uses to create the copy, move it along the spline and
 * report it to the HUD. A missing placeholder, positioner or GameDesign ends the call with nothing
 * placed.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Gameplay;

/// <summary>Places at most one key or one letter of the daily word on each level, at the level's marked spot.</summary>
public sealed class SpecialCollectablesSpawner : Component, IContentValidator
{
    public Prefab? collectableKeyTemplate;

    /// <summary>The template of each upper-case letter, by the letter.</summary>
    public SerializableDictionary<string, Prefab> letters = new();
    public float keyYOffset = 0.5f;
    public float letterYOffset = 0.1f;

    protected override void Awake() => GameEvents.OnLevelStarted.Subscribe(this, TryToSpawnSpecialObjects);

    public void TryToSpawnSpecialObjects(int level)
    {
        var placeholder = FindObjectOfType<SpecialCollectablePlaceholder>();
        var design = GameDesign.Instance;
        if (placeholder?.splinePositioner is null || design is null) return;

        Prefab? template;
        float yOffset;
        SpecialCollectableType type;
        char c;
        if (design.CanSpawnLetter())
        {
            string word = design.GetDailyMissionWord();
            int counter = SaveLoadManager.Instance.GetPlayerData().dailyMissionLetterCounter;
            c = LetterAt(word, counter);
            if (!letters.TryGetValue(c.ToString(), out template))
            {
                Log.Error($"SpecialCollectablesSpawner: no letter template for '{c}' (daily word {word}); no letter on this level");
                return;
            }
            yOffset = letterYOffset;
            type = SpecialCollectableType.letter;
        }
        else if (design.ShouldSpawnCollectableKey())
        {
            template = collectableKeyTemplate;
            yOffset = keyYOffset;
            type = SpecialCollectableType.key;
            // The HUD call below takes a character for either type, so a key passes a fixed one.
            c = 'a';
        }
        else
        {
            return;
        }
        if (template is null) return;

        var mark = placeholder.splinePositioner;
        var copy = template.Instantiate(transform);
        var positioner = copy.GetComponent<SplinePositioner>();
        if (positioner is not null)
        {
            positioner.spline = mark.spline;
            positioner.position = mark.position;
            // The offset adds to the mark's own height: a mark at 1 puts a letter at 1.1 by
            // default.
            positioner.motionOffset = new Vector2(mark.motionOffset.X, mark.motionOffset.Y + yOffset);
        }
        Hud.instance?.SetSpecialCollectableObjectPosition(type, (float)mark.position, c);
    }

    /// <summary>The letter placed for a count of letters already taken: the word repeats, in upper case.</summary>
    public static char LetterAt(string word, int counter) =>
        char.ToUpperInvariant(word[(counter % word.Length + word.Length) % word.Length]);

    void IContentValidator.Validate(ContentErrors errors)
    {
        foreach (var key in letters.Keys)
        {
            // Spawning looks templates up by one upper-cased character, so an entry under "a" or
            // "AB" would not match.
            if (key.Length != 1 || key != key.ToUpperInvariant())
                errors.Add($"letters.{key}", "must be one upper-case character");
        }
    }
}
