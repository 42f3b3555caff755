using Handheld.Engine.Input;

namespace Handheld.Engine.UI;

/// <summary>
/// A one-line text field. A click opens the on-screen keyboard with the field's text; every keystroke updates
/// <see cref="text"/> and raises <see cref="onValueChanged"/>, confirming raises <see cref="onEndEdit"/>, and
/// cancelling puts the text back as it was before the edit. A password field shows its characters as stars;
/// the text itself stays plain for its owner. <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Password }

    public const char MaskCharacter = '*';

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public ContentType contentType = ContentType.Standard;

    /// <summary>The most characters the text holds; 0: no limit.</summary>
    public int characterLimit;

    public PersistentEvent<string> onValueChanged = new();
    public PersistentEvent<string> onEndEdit = new();

    private string value = "";
    private string beforeEdit = "";
    private TouchScreenKeyboard? keyboard;
    private int seenVersion;

    public string text
    {
        get => value;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string input) => Set(input, false);

    /// <summary>The keyboard is open for this field.</summary>
    public bool isFocused => keyboard is { active: true };

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || isFocused) return;
        beforeEdit = value;
        var type = contentType switch
        {
            ContentType.IntegerNumber => TouchScreenKeyboardType.NumberPad,
            ContentType.DecimalNumber => TouchScreenKeyboardType.DecimalPad,
            _ => TouchScreenKeyboardType.Default,
        };
        keyboard = TouchScreenKeyboard.Open(value, type, autocorrection: false, multiline: false,
            secure: contentType == ContentType.Password, textPlaceholder: placeholder is Text p ? p.text : "", characterLimit: characterLimit);
        seenVersion = keyboard?.version ?? 0;
    }

    public void DeactivateInputField()
    {
        if (keyboard is { active: true } k) k.active = false;
    }

    public override void Update()
    {
        if (keyboard is not { } k) return;
        if (k.version != seenVersion)
        {
            seenVersion = k.version;
            Set(k.text, true);
        }
        if (k.status == TouchScreenKeyboard.Status.Visible) return;
        keyboard = null;
        if (k.status == TouchScreenKeyboard.Status.Canceled) Set(beforeEdit, true);
        else onEndEdit.Invoke(value);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
        keyboard = null;
    }

    public override void Start() => UpdateLabel();

    private void Set(string? input, bool notify)
    {
        input ??= "";
        if (characterLimit > 0 && input.Length > characterLimit) input = input[..characterLimit];
        if (input == value) { UpdateLabel(); return; }
        value = input;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateLabel()
    {
        if (textComponent) textComponent!.text = contentType == ContentType.Password ? new string(MaskCharacter, value.Length) : value;
        if (placeholder) placeholder!.enabled = value.Length == 0;
    }
}
