/*
 * Keeps the content in m_text with the caret as an index into it, and writes a display copy to
 * textComponent in Refresh. A click asks the EventSystem for focus, which answers with OnFocus,
 * feeds OnText and OnKey, and finishes with OnBlur. Typing and deleting build a new string and
 * hand it to SetText, which applies the limit, bounds the caret and raises onValueChanged.
 * isFocused follows those callbacks, so move the focus through ActivateInputField and
 * DeactivateInputField.
 */
using Korvane.Engine.Input;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the focus; typed characters go in at the caret within the
/// character limit and the content type; Enter, or a click elsewhere, ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IFocusable
{
    private string m_text = "";
    private int m_caret;
    private float m_blink;
    private bool m_caretVisible;

    public Text? textComponent;
    public Text? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;

    public UIEvent<string> onValueChanged { get; private set; } = new();
    public UIEvent<string> onEndEdit { get; private set; } = new();
    /// <summary>The character check of typed characters: given the text, the caret and the character, it returns the
    /// character to insert, or '\0' to drop it. Text set by code is not checked.</summary>
    public Func<string, int, char, char>? onValidateInput;
    /// <summary>Raised when the field gains the focus.</summary>
    public UIEvent onSelect { get; private set; } = new();

    public bool isFocused { get; private set; }
    public int caretPosition => m_caret;

    public string text
    {
        get => m_text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        // Text set by code is cut to the limit too: with a limit of 5, "abcdefg" becomes "abcde".
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == m_text)
        {
            // Setting equal text raises no event but still redraws, which picks up a changed
            // contentType or textComponent.
            Refresh();
            return;
        }
        m_text = value;
        // Shorter text could leave the caret past the end, where Insert in OnText would throw.
        m_caret = Math.Min(m_caret, m_text.Length);
        if (!isFocused)
            m_caret = m_text.Length;
        Refresh();
        if (notify)
            onValueChanged.Invoke(m_text);
    }

    public void ActivateInputField()
    {
        if (isActiveAndEnabled && IsInteractable())
            runtime.Events.SetFocus(this);
    }

    public void DeactivateInputField()
    {
        // The check keeps this field from taking the focus away from another one.
        if (runtime.Events.focused == this)
            runtime.Events.SetFocus(null);
    }

    public void OnPointerClick(PointerEvent e) => ActivateInputField();

    public void OnFocus()
    {
        isFocused = true;
        m_caret = m_text.Length;
        m_blink = 0;
        m_caretVisible = true;
        Refresh();
        onSelect.Invoke();
    }

    public void OnBlur()
    {
        isFocused = false;
        m_caretVisible = false;
        Refresh();
        // Raised on each loss of focus, not just Enter, and even when the text is unchanged.
        onEndEdit.Invoke(m_text);
    }

    public void OnText(char c)
    {
        if (char.IsControl(c) || !Accepts(c))
            return;
        if (characterLimit > 0 && m_text.Length >= characterLimit)
            return;
        // The callback runs after the content type and limit checks, and may replace the character
        // as well as drop it.
        if (onValidateInput != null && (c = onValidateInput(m_text, m_caret, c)) == '\0')
            return;
        var t = m_text.Insert(m_caret, c.ToString());
        // The caret moves before SetText so that listeners see it after the new character: "ac"
        // with caret 1 and "b" gives "abc" with caret 2.
        m_caret++;
        SetText(t, true);
    }

    private bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && m_caret == 0 && !m_text.Contains('-')),
        InputContentType.EmailAddress => !char.IsWhiteSpace(c),
        _ => true,
    };

    public void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace when m_caret > 0:
                // Stepping back first makes the caret the index to remove: "abc" with caret 2
                // becomes "ac" with caret 1.
                m_caret--;
                SetText(m_text.Remove(m_caret, 1), true);
                break;
            case Key.Delete when m_caret < m_text.Length:
                SetText(m_text.Remove(m_caret, 1), true);
                break;
            case Key.Left:
                m_caret = Math.Max(0, m_caret - 1);
                Refresh();
                break;
            case Key.Right:
                m_caret = Math.Min(m_text.Length, m_caret + 1);
                Refresh();
                break;
            case Key.Home:
                m_caret = 0;
                Refresh();
                break;
            case Key.End:
                m_caret = m_text.Length;
                Refresh();
                break;
            case Key.Enter:
                // Ends the edit through the EventSystem, whose SetFocus calls OnBlur and so raises
                // onEndEdit.
                DeactivateInputField();
                break;
        }
    }

    private void OnFrame()
    {
        if (!isFocused)
            return;
        // Unscaled time keeps the caret blinking while the game is paused.
        m_blink += Time.unscaledDeltaTime;
        if (m_blink >= 0.5f)
        {
            m_blink = 0;
            m_caretVisible = !m_caretVisible;
            Refresh();
        }
    }

    private void OnHide()
    {
        if (isFocused)
            DeactivateInputField();
    }

    private void OnCreate() => Refresh();

    /// <summary>What the text component shows: the content (masked for passwords) with the caret.</summary>
    private void Refresh()
    {
        if (placeholder != null)
            placeholder.enabled = m_text.Length == 0 && !isFocused;
        if (textComponent == null)
            return;
        string shown = contentType == InputContentType.Password ? new string('*', m_text.Length) : m_text;
        // The caret is a character in the shown string only, never in m_text: a password "abc"
        // with caret 1 shows "*|**". A space replaces it in the dark half of the blink, so the
        // string keeps its length.
        if (isFocused)
            shown = shown.Insert(Math.Min(m_caret, shown.Length), m_caretVisible ? "|" : " ");
        textComponent.richText = false;
        textComponent.text = shown;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (InputField)source;
        // Copying these references directly would make the copy write into the source's text
        // components.
        textComponent = map.Remap(s.textComponent);
        placeholder = map.Remap(s.placeholder);
        characterLimit = s.characterLimit;
        contentType = s.contentType;
        // Set without SetText, so copying raises no onValueChanged.
        m_text = s.m_text;
        m_caret = m_text.Length;
    }
}
