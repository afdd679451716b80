/*
 * Edits a component's field in place through reflection. Setup hides the editors, reads the field
 * once, then shows and listens to the one that fits the field's type. Text boxes pass through
 * Edited, which parses what was typed, while the switch and vector editors go straight to Store,
 * which writes the field. Setup is meant to run once per instance, because it adds listeners and
 * removes none.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>An editor of the action window for one marked field of one live component; an edit is stored at once.</summary>
public sealed class ActionsVariable : Component
{
    [SerializeField] private UIText? text;
    [SerializeField] private UIImage? background;
    [SerializeField] private UIInputField? inputField;
    [SerializeField] private BooleanUI? booleanUI;
    [SerializeField] private Vector3UI? vector3UI;
    [SerializeField] private Vector2UI? vector2UI;
    [SerializeField] private Color darkColor = new(0.13f, 0.13f, 0.13f, 1f);

    private FieldInfo? field;
    private Component? owner;

    /// <summary>-1 not set, 0 whole number, 1 decimal number, 2 text, 3 switch, 4 3D vector, 5 2D vector.</summary>
    public int type { get; private set; } = -1;

    public string label => text?.text ?? "";

    public void Setup(FieldInfo f, Component component, bool dark)
    {
        field = f;
        owner = component;
        if (text is not null) text.text = f.Name;
        if (dark && background is not null) background.color = darkColor;
        // With the editors hidden first, a field of another type shows just its name and type
        // stays -1.
        inputField?.gameObject.SetActive(false);
        booleanUI?.gameObject.SetActive(false);
        vector3UI?.gameObject.SetActive(false);
        vector2UI?.gameObject.SetActive(false);
        var value = f.GetValue(component);
        var t = f.FieldType;
        // Types are compared exactly, so an enum field does not count as an int and gets no
        // editor.
        if (t == typeof(int)) Box(0, InputContentType.IntegerNumber, ((int)value!).ToString(CultureInfo.InvariantCulture));
        else if (t == typeof(float)) Box(1, InputContentType.DecimalNumber, ((float)value!).ToString(CultureInfo.InvariantCulture));
        else if (t == typeof(string)) Box(2, InputContentType.Standard, (string?)value ?? "");
        else if (t == typeof(bool) && booleanUI is not null)
        {
            type = 3;
            booleanUI.gameObject.SetActive(true);
            booleanUI.Init((bool)value!);
            booleanUI.onSwitch.AddListener(v => Store(v));
        }
        else if (t == typeof(Vector3) && vector3UI is not null)
        {
            type = 4;
            vector3UI.gameObject.SetActive(true);
            vector3UI.Init((Vector3)value!);
            vector3UI.onSomethingChanged.AddListener(v => Store(v));
        }
        else if (t == typeof(Vector2) && vector2UI is not null)
        {
            type = 5;
            vector2UI.gameObject.SetActive(true);
            vector2UI.Init((Vector2)value!);
            vector2UI.onSomethingChanged.AddListener(v => Store(v));
        }
    }

    private void Box(int kind, InputContentType content, string shown)
    {
        if (inputField is null) return;
        type = kind;
        inputField.gameObject.SetActive(true);
        inputField.contentType = content;
        // The text is filled in before the listener is added, so showing the value does not write
        // it back.
        inputField.SetTextWithoutNotify(shown);
        inputField.onValueChanged.AddListener(Edited);
    }

    /// <summary>A box's text, read in the invariant culture; a text that does not read (an empty box, a lone minus) leaves the field as it was.</summary>
    private void Edited(string typed)
    {
        switch (type)
        {
            case 0:
                // Parsing fails on overflow: typed digit by digit, 3000000000 leaves the field at
                // 300000000, the last value that fitted an int.
                if (int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) Store(i);
                break;
            case 1:
                // This style takes exponents but no thousands separators: "1e3" stores 1000, while
                // "1,5" is refused rather than read as 15.
                if (float.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) Store(f);
                break;
            case 2:
                Store(typed);
                break;
        }
    }

    private void Store(object value)
    {
        if (field is null || owner is null || owner.IsDestroyed) return;
        // The boxed value must match the field's type, which holds because Setup picked the editor
        // by that type.
        field.SetValue(owner, value);
    }
}
