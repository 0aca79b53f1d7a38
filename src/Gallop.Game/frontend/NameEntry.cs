using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Typing into a label while its panel is open: printable characters only, at most <see cref="MaxLength"/>,
/// Backspace removes the last one, a caret blinks after the text. The label's text is the name being edited;
/// saving it is the menu's job (the panel's save button, which Enter presses); <see cref="Cancel"/> closes the
/// panel and keeps the stored name.
/// </summary>
public sealed class NameEntry : Component
{
    public const int MaxLength = 20;

    public UiText? field;
    /// <summary>Shown while the field is empty.</summary>
    public UiText? hint;
    /// <summary>Blinks after the text.</summary>
    public SceneObject? caret;

    private InputFacade? _input;
    private readonly char[] _buffer = new char[MaxLength];
    private float _blink;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    // While the panel is open, Space types a space instead of pressing the focused button.
    protected override void OnEnabled()
    {
        World.GetSystem<UiSystem>().TextEntry = this;
        _blink = 0f;
    }

    protected override void OnDisabled()
    {
        var ui = World.GetSystem<UiSystem>();
        if (ui.TextEntry == this) ui.TextEntry = null;
        if (field != null) field.showCaret = false;
    }

    /// <summary>Closes the panel without saving (Escape, the cancel button).</summary>
    public void Cancel() => Object.SetActive(false);

    protected override void OnFrame()
    {
        if (_input == null) return;
        if (_input.GetKeyDown(Key.Backspace)) Backspace();
        var typed = _input.TypedChars;
        if (typed.Length > 0) Type(typed);
        _blink += Time.UnscaledDeltaTime;
        if (_blink >= 1f) _blink -= 1f;
        Refresh();
    }

    /// <summary>Appends what was typed, dropping control and other non-printable characters and anything past the limit.</summary>
    public void Type(ReadOnlySpan<char> chars)
    {
        if (field == null) return;
        string current = field.text;
        int n = Math.Min(current.Length, MaxLength);
        current.AsSpan(0, n).CopyTo(_buffer);
        int before = n;
        foreach (char c in chars)
        {
            if (n >= MaxLength) break;
            if (IsPrintable(c)) _buffer[n++] = c;
        }
        if (n != before || current.Length > MaxLength) field.text = new string(_buffer, 0, n);
    }

    /// <summary>
    /// <paramref name="text"/> as typing it would have left it: printable characters only, at most
    /// <see cref="MaxLength"/>. A clean text comes back as it is.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        Span<char> kept = stackalloc char[MaxLength];
        int n = 0;
        bool changed = false;
        foreach (char c in text)
        {
            if (n == MaxLength) { changed = true; break; }
            if (IsPrintable(c)) kept[n++] = c;
            else changed = true;
        }
        return changed ? new string(kept[..n]) : text;
    }

    public void Backspace()
    {
        if (field == null || field.text.Length == 0) return;
        field.text = field.text[..^1];
    }

    public static bool IsPrintable(char c) =>
        !char.IsControl(c) && !char.IsSurrogate(c) && c != '\uFFFD' &&
        char.GetUnicodeCategory(c) is not (System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator
            or System.Globalization.UnicodeCategory.PrivateUse
            or System.Globalization.UnicodeCategory.OtherNotAssigned);

    private void Refresh()
    {
        bool empty = field == null || field.text.Length == 0;
        if (hint != null && hint.Object.ActiveSelf != empty) hint.Object.SetActive(empty);
        bool on = _blink < 0.5f;
        if (field != null) field.showCaret = on;
        if (caret != null && caret.ActiveSelf != on) caret.SetActive(on);
    }
}
