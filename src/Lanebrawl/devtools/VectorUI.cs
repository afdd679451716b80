/*
 * Connects text boxes to a vector that the subclass stores. A box's text is parsed, passed to
 * SetComponent and then announced through Changed, while Fill writes the other way without
 * notifying, so setting the boxes does not come back as an edit.
 */
using System.Globalization;
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>An editor of a vector's components, one decimal box each; a box that does not read as a number leaves its component.</summary>
public abstract class VectorUI : Component
{
    private protected abstract UIInputField?[] Boxes { get; }

    private protected abstract void SetComponent(int index, float value);

    protected override void Awake()
    {
        var boxes = Boxes;
        for (int i = 0; i < boxes.Length; i++)
        {
            // Each listener needs its own index, not the shared loop variable.
            int index = i;
            if (boxes[i] is not { } box) continue;
            box.contentType = InputContentType.DecimalNumber;
            box.onValueChanged.AddListener(text =>
            {
                // Half-typed text such as a lone minus sign does not parse, so the last good value
                // stays and nothing is announced.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return;
                SetComponent(index, v);
                Changed();
            });
        }
    }

    private protected abstract void Changed();

    private protected void Fill(ReadOnlySpan<float> values)
    {
        var boxes = Boxes;
        for (int i = 0; i < boxes.Length && i < values.Length; i++)
            boxes[i]?.SetTextWithoutNotify(values[i].ToString(CultureInfo.InvariantCulture));
    }
}
