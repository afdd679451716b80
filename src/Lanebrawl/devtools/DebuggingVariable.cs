/*
 * Polls one field by reflection and rewrites the line's text only when the value differs from the
 * last one shown. Setup picks the type code and forces the first display; Update then calls Read
 * each frame, which compares against the cached value for that type.
 */
using System.Globalization;
using System.Reflection;
using Lanebrawl.Platform;

namespace Lanebrawl.Devtools;

/// <summary>One line of the watch: a marked field's name and value, shown again whenever the value changes.</summary>
public sealed class DebuggingVariable : Component
{
    [SerializeField] private UIText? text;

    private FieldInfo? field;
    private Component? owner;
    private int intValue;
    private float floatValue;
    private string? stringValue;
    private bool boolValue;

    /// <summary>-1 not set, 0 whole number, 1 decimal number, 2 text, 3 switch.</summary>
    public int type { get; private set; } = -1;

    public string shown => text?.text ?? "";

    public void Setup(FieldInfo f, Component component)
    {
        field = f;
        owner = component;
        var t = f.FieldType;
        // A field of another type gets -1: its name is shown with no value, and Update leaves it
        // alone.
        type = t == typeof(int) ? 0 : t == typeof(float) ? 1 : t == typeof(string) ? 2 : t == typeof(bool) ? 3 : -1;
        if (type < 0)
        {
            Show("");
            return;
        }
        // Forced because the caches start at their defaults: an int field holding 0 would equal
        // intValue and not be shown.
        Read(force: true);
    }

    protected override void Update()
    {
        if (type >= 0) Read(force: false);
    }

    private void Read(bool force)
    {
        // Once the owner is destroyed, the last text stays.
        if (field is null || owner is null || owner.IsDestroyed) return;
        var value = field.GetValue(owner);
        switch (type)
        {
            case 0:
                int i = (int)value!;
                if (force || i != intValue) Show((intValue = i).ToString(CultureInfo.InvariantCulture));
                break;
            case 1:
                float f = (float)value!;
                // Equals treats NaN as equal to NaN; with != a NaN field would be rewritten each
                // frame.
                if (force || !f.Equals(floatValue)) Show((floatValue = f).ToString(CultureInfo.InvariantCulture));
                break;
            case 2:
                var s = (string?)value;
                if (force || s != stringValue) Show((stringValue = s) ?? "");
                break;
            case 3:
                bool b = (bool)value!;
                if (force || b != boolValue) Show((boolValue = b) ? "True" : "False");
                break;
        }
    }

    private void Show(string value)
    {
        if (text is not null && field is not null) text.text = field.Name + ": " + value;
    }
}
