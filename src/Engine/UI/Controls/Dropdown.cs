namespace Handheld.Engine.UI;

/// <summary>
/// A drop-down list. <see cref="captionText"/> shows the chosen option; a click opens <see cref="template"/>,
/// a list that gets one copy of <see cref="itemTemplate"/> per option (its <see cref="Text"/> child takes the
/// option's text), and choosing an item sets <see cref="value"/>, raises <see cref="onValueChanged"/> and closes
/// the list. A click on the open drop-down closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public class OptionData
    {
        public string text = "";

        public OptionData() { }
        public OptionData(string text) => this.text = text;
    }

    public Text? captionText;

    /// <summary>The list shown while open (inactive in the template).</summary>
    public RectTransform? template;

    /// <summary>One option row: a button with a text; it stays hidden and is copied per option.</summary>
    public Button? itemTemplate;

    public List<OptionData> options = new();
    public PersistentEvent<int> onValueChanged = new();

    private int valueIndex;
    private readonly List<Button> items = new();

    public int value
    {
        get => valueIndex;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    public bool IsExpanded => template && template!.sceneObject.activeSelf;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueIndex = 0;
        RefreshShownValue();
    }

    /// <summary>The text of the chosen option, "" when there is none.</summary>
    public string SelectedText => valueIndex >= 0 && valueIndex < options.Count ? options[valueIndex].text : "";

    public void RefreshShownValue()
    {
        if (captionText) captionText!.text = SelectedText;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public void Show()
    {
        if (!IsActive() || !IsInteractable() || !template || !itemTemplate) return;
        var list = itemTemplate!.transform.parent ?? template!.transform;
        foreach (var item in items)
            if (item) Destroy(item.sceneObject);
        items.Clear();
        itemTemplate.sceneObject.SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            var item = Instantiate(itemTemplate, list);
            item.sceneObject.name = "Item " + i + ": " + options[i].text;
            if (item.GetComponentInChildren<Text>(true) is { } label) label.text = options[i].text;
            int index = i;
            item.onClick.AddListener(() => { Set(index, true); Hide(); });
            item.sceneObject.SetActive(true);
            items.Add(item);
        }
        template!.sceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (template) template!.sceneObject.SetActive(false);
    }

    /// <summary>The option rows of the open list, in option order.</summary>
    public IReadOnlyList<Button> Items => items;

    private void Set(int input, bool notify)
    {
        int clamped = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        if (clamped == valueIndex) { RefreshShownValue(); return; }
        valueIndex = clamped;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(valueIndex);
    }
}
