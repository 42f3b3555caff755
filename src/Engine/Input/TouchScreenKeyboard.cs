using System.Text;
using Handheld.Engine.Hosting;
using Handheld.Engine.Services;

namespace Handheld.Engine.Input;

/// <summary>What the on-screen keyboard is laid out for; the number pads only take what their keys can type.</summary>
public enum TouchScreenKeyboardType
{
    Default,
    ASCIICapable,
    NumbersAndPunctuation,
    URL,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
    Social,
    Search,
    DecimalPad,
}

/// <summary>
/// The on-screen keyboard. The desktop has none, so its stand-in is a modal text-entry panel drawn above the
/// game: typed characters go into <see cref="text"/>, Backspace deletes, Enter confirms (a new line when
/// multiline; the Done button confirms then), Escape cancels, and losing the window's focus ends it as
/// <see cref="Status.LostFocus"/>. While it is open the game sees no keys, buttons or typed text (the panel is a
/// modal screen of the service overlay). One keyboard at a time: opening another cancels the first.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    private static TouchScreenKeyboard? current;

    private readonly StringBuilder buffer = new();
    private readonly KeyboardView view;
    private string? textCache;
    private int limit;

    static TouchScreenKeyboard() => Runtime.AddResetHandler(OnReset);

    private TouchScreenKeyboard(string text, TouchScreenKeyboardType type, bool autocorrection, bool multiline, bool secure,
        bool alert, string textPlaceholder, int characterLimit)
    {
        this.type = type;
        this.autocorrection = autocorrection;
        this.multiline = multiline;
        this.secure = secure;
        this.alert = alert;
        this.textPlaceholder = textPlaceholder ?? "";
        limit = Math.Max(0, characterLimit);
        buffer.Append(text ?? "");
        if (!multiline) buffer.Replace("\r", "").Replace("\n", "");
        Clamp();
        view = new KeyboardView(this);
    }

    /// <summary>The desktop stand-in always exists.</summary>
    public static bool isSupported => true;

    /// <summary>A keyboard is open.</summary>
    public static bool visible => current is { status: Status.Visible };

    /// <summary>
    /// Opens the keyboard with <paramref name="text"/> already entered (cut to <paramref name="characterLimit"/>
    /// when that is above 0). Null where no keyboard is supported.
    /// </summary>
    public static TouchScreenKeyboard? Open(string text, TouchScreenKeyboardType type = TouchScreenKeyboardType.Default,
        bool autocorrection = true, bool multiline = false, bool secure = false, bool alert = false,
        string textPlaceholder = "", int characterLimit = 0)
    {
        if (!isSupported) return null;
        var keyboard = new TouchScreenKeyboard(text, type, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        keyboard.Show();
        return keyboard;
    }

    public TouchScreenKeyboardType type { get; }
    public bool autocorrection { get; }
    public bool multiline { get; }
    public bool secure { get; }
    public bool alert { get; }
    public string textPlaceholder { get; }

    public Status status { get; private set; } = Status.Visible;

    /// <summary>
    /// The entered text, always in plain characters (a secure keyboard only hides it on screen). Setting it
    /// replaces it, cut to the limit.
    /// </summary>
    public string text
    {
        get => textCache ??= buffer.ToString();
        set
        {
            buffer.Clear().Append(value ?? "");
            Clamp();
            Changed();
        }
    }

    /// <summary>The most characters <see cref="text"/> holds; 0 means no limit. Lowering it cuts the text.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (Clamp()) Changed();
        }
    }

    /// <summary>
    /// The keyboard is open and taking input. Setting false closes it as cancelled; setting true opens it again
    /// (closing any other).
    /// </summary>
    public bool active
    {
        get => status == Status.Visible && ReferenceEquals(current, this);
        set
        {
            if (value == active) return;
            if (value)
            {
                status = Status.Visible;
                Show();
            }
            else Finish(Status.Canceled);
        }
    }

    /// <summary>Counts every change of the text (lets the panel redo its layout only when needed).</summary>
    internal int version { get; private set; }

    internal static TouchScreenKeyboard? Current => current;

    internal KeyboardView View => view;

    private void Show()
    {
        current?.Finish(Status.Canceled);
        current = this;
        ServiceOverlay.Show(view);
    }

    internal void Finish(Status outcome)
    {
        if (status != Status.Visible) return;
        status = outcome;
        if (ReferenceEquals(current, this)) current = null;
        ServiceOverlay.Hide(view);
    }

    /// <summary>Adds what the player typed; characters the layout cannot type and those past the limit are dropped.</summary>
    internal void Type(ReadOnlySpan<char> typed)
    {
        bool changed = false;
        foreach (char c in typed)
        {
            if (c == '\n' ? !multiline : char.IsControl(c)) continue;
            if (!Accepts(type, c)) continue;
            if (limit > 0 && buffer.Length >= limit) break;
            buffer.Append(c);
            changed = true;
        }
        // A surrogate pair cut in half by the limit is no character.
        if (limit > 0 && buffer.Length == limit && char.IsHighSurrogate(buffer[^1])) buffer.Length--;
        if (changed) Changed();
    }

    /// <summary>Deletes the last character (both halves of a surrogate pair).</summary>
    internal void Backspace()
    {
        if (buffer.Length == 0) return;
        int cut = buffer.Length >= 2 && char.IsLowSurrogate(buffer[^1]) && char.IsHighSurrogate(buffer[^2]) ? 2 : 1;
        buffer.Length -= cut;
        Changed();
    }

    private static bool Accepts(TouchScreenKeyboardType type, char c) => type switch
    {
        TouchScreenKeyboardType.NumberPad => c is >= '0' and <= '9',
        TouchScreenKeyboardType.DecimalPad => c is >= '0' and <= '9' or '.' or ',',
        TouchScreenKeyboardType.PhonePad => c is >= '0' and <= '9' or '+' or '*' or '#',
        TouchScreenKeyboardType.ASCIICapable => c < 0x80,
        _ => true,
    };

    private bool Clamp()
    {
        if (limit <= 0 || buffer.Length <= limit) return false;
        buffer.Length = limit;
        if (char.IsHighSurrogate(buffer[^1])) buffer.Length--;
        return true;
    }

    private void Changed()
    {
        textCache = null;
        version++;
    }

    // A reset ends the world the keyboard was opened in; a handle kept across it reads as cancelled.
    private static void OnReset()
    {
        if (current is { } k) k.status = Status.Canceled;
        current = null;
    }

    /// <summary>Whether the host's window has focus (no host: always).</summary>
    internal static bool HostFocused => GameHost.Current?.IsFocused ?? true;
}
