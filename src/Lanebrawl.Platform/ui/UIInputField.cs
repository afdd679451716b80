namespace Lanebrawl.Platform.UI;

/// <summary>
/// A one-line text box. A press on it selects it for typing; while selected it takes the characters
/// typed each frame, Backspace deletes before the caret, Left and Right move the caret, and Enter
/// submits and lets go. Letting go by any way (Enter, a press elsewhere) raises <see cref="onEndEdit"/>.
/// Its text shows in <see cref="textComponent"/>, and <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class UIInputField : UISelectable, ISelectHandler, IDeselectHandler
{
    private const float BlinkPeriod = 1.06f;

    private string _text = "";
    private int _caret;
    private float _blinkStart;

    public UIText? textComponent;
    public UIGraphic? placeholder;
    public InputContentType contentType;
    public Color caretColor = new(0.1f, 0.1f, 0.15f);

    /// <summary>Raised after every change of the text, typed or set.</summary>
    public readonly UIEvent<string> onValueChanged = new();

    /// <summary>Raised when Enter is pressed while typing.</summary>
    public readonly UIEvent<string> onSubmit = new();

    /// <summary>Raised when typing ends, by Enter or by a press elsewhere.</summary>
    public readonly UIEvent<string> onEndEdit = new();

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public bool isFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Selects the field for typing, as a press on it would.</summary>
    public void ActivateInputField() => gameObject.world.UI.SetSelectedGameObject(gameObject);

    public void DeactivateInputField()
    {
        var ui = gameObject.world.UI;
        if (ReferenceEquals(ui.selectedObject, gameObject)) ui.SetSelectedGameObject(null);
        else EndEdit();
    }

    public void OnSelect(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isFocused = true;
        _caret = _text.Length;
        _blinkStart = gameObject.world.Clock.unscaledTime;
    }

    public void OnDeselect(PointerEventData eventData) => EndEdit();

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = gameObject.world.Input;
        var typed = input.inputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsControl(c) || !Accepts(c)) continue;
            _caret = Math.Clamp(_caret, 0, _text.Length);
            SetText(_text.Insert(_caret, c.ToString()), notify: true, caretAfter: _caret + 1);
        }
        if (input.GetKeyDown(KeyCode.Backspace) && _caret > 0)
            SetText(_text.Remove(_caret - 1, 1), notify: true, caretAfter: _caret - 1);
        if (input.GetKeyDown(KeyCode.Left)) Caret(_caret - 1);
        if (input.GetKeyDown(KeyCode.Right)) Caret(_caret + 1);
        if (input.GetKeyDown(KeyCode.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
        }
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (textComponent is not null)
        {
            textComponent.text = _text;
            bool caretOn = isFocused && (gameObject.world.Clock.unscaledTime - _blinkStart) % BlinkPeriod < BlinkPeriod / 2f;
            textComponent.CaretIndex = caretOn ? _caret : -1;
            textComponent.CaretColor = caretColor;
        }
        if (placeholder is not null && placeholder.enabled != (_text.Length == 0)) placeholder.enabled = _text.Length == 0;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
        if (textComponent is not null) textComponent.CaretIndex = -1;
    }

    private void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        if (textComponent is not null) textComponent.CaretIndex = -1;
        onEndEdit.Invoke(_text);
    }

    private void Caret(int to)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        _blinkStart = gameObject.world.Clock.unscaledTime;
    }

    private void SetText(string? value, bool notify, int caretAfter = -1)
    {
        value ??= "";
        bool changed = value != _text;
        _text = value;
        _caret = caretAfter >= 0 ? Math.Clamp(caretAfter, 0, _text.Length) : Math.Min(_caret, _text.Length);
        if (isFocused) _blinkStart = gameObject.world.Clock.unscaledTime;
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    private bool Accepts(char c)
    {
        if (contentType == InputContentType.Standard) return true;
        if (c >= '0' && c <= '9') return !(_caret == 0 && _text.StartsWith('-'));
        if (c == '-') return _caret == 0 && !_text.StartsWith('-');
        return c == '.' && contentType == InputContentType.DecimalNumber && !_text.Contains('.') && !(_caret == 0 && _text.StartsWith('-'));
    }
}
