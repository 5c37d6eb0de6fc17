/*
 * Holds an editable string with a caret and shows it through a label and a placeholder. A click
 * asks the EventSystem for focus, which is held there and not in the field. ProcessKeyboard then
 * applies typed characters and keys, and each text change goes through SetText, which enforces the
 * length limit, keeps the caret in range, refreshes the display and notifies. Enter, Escape and
 * disabling the field all release focus through DeactivateInputField.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// A one-line text field: click to focus, type, Enter or a click elsewhere ends the edit. The text shows in
/// <see cref="TextComponent"/> (masked for passwords), the placeholder while it is empty.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private UiEvent<string> onValueChanged = new();
    private UiEvent<string> onEndEdit = new();
    private UiEvent<string> onSubmit = new();
    private string text = string.Empty;
    private int caret;
    private int characterLimit;
    private ContentType contentType;
    private Label? textComponent;

    public UiEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Raised when the field loses focus (Enter, Escape or a click elsewhere).</summary>
    public UiEvent<string> OnEndEdit => onEndEdit;

    /// <summary>Raised on Enter, before <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit => onSubmit;

    public Label? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value != null)
            {
                // Typed text may look like tags; with rich text off the label shows it as typed.
                value.RichTextEnabled = false;
            }

            UpdateDisplay();
        }
    }

    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            // Negative limits count as no limit. A shorter limit cuts the present text and raises
            // the event: 3 turns "hello" into "hel".
            characterLimit = Math.Max(0, value);
            SetText(text, true);
        }
    }

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            // Only the display is refreshed; text already in the field is not checked against the
            // new type.
            contentType = value;
            UpdateDisplay();
        }
    }

    public bool IsFocused => Engine.ExistingService<EventSystem>()?.FocusedInput == this;

    /// <summary>Caret index in the text, 0..length.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Unscaled time of the last focus or edit; the caret blinks from there.</summary>
    public float CaretBlinkStart { get; private set; }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            ActivateInputField();
        }
    }

    /// <summary>Takes keyboard focus; the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        // The click position plays no part in where the caret lands.
        caret = text.Length;
        CaretBlinkStart = Time.UnscaledTime;
        Engine.Service<EventSystem>().SetFocus(this);
    }

    public void DeactivateInputField()
    {
        EventSystem? es = Engine.ExistingService<EventSystem>();
        // Clears focus only when this field holds it, so disabling one field does not end the edit
        // in another.
        if (es?.FocusedInput == this)
        {
            es.SetFocus(null);
        }
    }

    internal void EndEdit() => onEndEdit.Invoke(text);

    /// <summary>Applies typed characters and editing keys while focused.</summary>
    internal void ProcessKeyboard(System.Text.StringBuilder typed, UiKey keys)
    {
        CaretBlinkStart = Time.UnscaledTime;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch == '\n' || ch == '\r')
            {
                // A line break is not inserted but acts as Enter, handled after the remaining
                // characters, so the submitted text includes them.
                keys |= UiKey.Enter;
                continue;
            }

            Insert(ch);
        }

        if ((keys & UiKey.Backspace) != 0 && caret > 0)
        {
            // A character stored as a surrogate pair takes two chars; removing one would leave a
            // broken half.
            int n = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
            // The caret moves first, so it is the removal index and is already right when
            // listeners run. In "abc" with the caret at 2, it becomes 1 and "ac" remains.
            caret -= n;
            SetText(text.Remove(caret, n), true);
        }

        if ((keys & UiKey.Delete) != 0 && caret < text.Length)
        {
            SetText(text.Remove(caret, 1), true);
        }

        if ((keys & UiKey.Left) != 0)
        {
            caret = Math.Max(0, caret - 1);
        }

        if ((keys & UiKey.Right) != 0)
        {
            caret = Math.Min(text.Length, caret + 1);
        }

        if ((keys & UiKey.Home) != 0)
        {
            caret = 0;
        }

        if ((keys & UiKey.End) != 0)
        {
            caret = text.Length;
        }

        if ((keys & UiKey.Enter) != 0)
        {
            // Listeners run before focus is released. One that throws is only logged, so the
            // release still follows.
            onSubmit.Invoke(text);
            DeactivateInputField();
        }
        else if ((keys & UiKey.Escape) != 0)
        {
            // Escape skips onSubmit but keeps the typed text, as no earlier value is stored to
            // return to.
            DeactivateInputField();
        }
    }

    protected internal override void Awake()
    {
        // The base finds the target graphic and ensures a RectTransform; the refresh then sets the
        // starting mask and placeholder.
        base.Awake();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnCloned(Component source)
    {
        // Each event is copied so that the clone and its source do not share later listener
        // changes.
        onValueChanged = onValueChanged.Copy();
        onEndEdit = onEndEdit.Copy();
        onSubmit = onSubmit.Copy();
    }

    private void Insert(char ch)
    {
        // The limit counts UTF-16 chars, and a full field drops the character instead of replacing
        // one.
        if (char.IsControl(ch) || (characterLimit > 0 && text.Length >= characterLimit) || !Accepts(ch))
        {
            return;
        }

        string next = text.Insert(caret, ch.ToString());
        // Advanced before SetText so that listeners see the caret after the new character; SetText
        // limits it to the new length.
        caret++;
        SetText(next, true);
    }

    /// <summary>
    /// Judges one typed character against the present text and caret. In a decimal field holding
    /// "1.5", a second point is refused, and a minus is taken only at index 0.
    /// </summary>
    private bool Accepts(char ch) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !text.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && caret == 0 && !text.Contains('-'))
            || (ch == '.' && !text.Contains('.')),
        _ => true,
    };

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }

        // Shorter text pulls the caret back, so the index stays valid for the next Insert or
        // Remove.
        caret = Math.Min(caret, value.Length);
        if (value == text)
        {
            return;
        }

        // Stored and shown before the event, so a listener may read Text or set it again; setting
        // the same text stops at the check above.
        text = value;
        UpdateDisplay();
        if (notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    private void UpdateDisplay()
    {
        if (textComponent != null)
        {
            // One asterisk per char keeps caret indices the same in the masked label.
            textComponent.Text = contentType == ContentType.Password ? new string('*', text.Length) : text;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }
}
