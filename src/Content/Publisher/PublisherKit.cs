/*
 * Builds ready-wired controls for the publisher windows on top of HudKit's rects, panels and
 * texts. Each method creates an object with its children, connects the parts to the control
 * component and returns that component, leaving listeners to the caller. Starting values are set
 * without notification, so building a window raises no change events. The anchor constants and
 * Look are shared by the methods here and by the windows that import this class. Pictures come
 * from PublisherPictures, which may paint them on the first request.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Handheld.Content.Publisher;

/// <summary>The controls of the publisher windows in the album look: icon switches, volume sliders, text fields, drop-downs.</summary>
internal static class PublisherKit
{
    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards. A child anchored at Top
    /// therefore needs a negative y to come inside: -70 puts it 70 units below the top edge.
    /// </summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static HudKit.PanelLook Look(Color fill, float radius, float shadow = 8f, float border = 0f) => new(fill, radius, shadow, border);

    /// <summary>
    /// The size is a box to fit into, not the drawn size, because the aspect ratio is kept. The
    /// image ignores raycasts so it cannot block a control it lies on.
    /// </summary>
    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, PublisherPictures.Picture picture)
    {
        var image = HudKit.Rect(name, parent, anchor, position, size, typeof(Image)).sceneObject.GetComponent<Image>()!;
        image.sprite = PublisherPictures.Get(picture);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// A round switch with an icon: its slash mark shows while it is off (an inverted toggle), so a muted sound
    /// reads as a crossed-out speaker.
    /// </summary>
    public static OVInvertedToggle IconSwitch(string name, Transform parent, Vector2 anchor, Vector2 position, float size, Icon? icon, PublisherPictures.Picture? picture)
    {
        // Parts scale with the switch. At size 100 the icon is 62 square and the slash is 86 long,
        // while the slash's thickness stays 12 at any size.
        var rt = HudKit.Rect(name, parent, anchor, position, new Vector2(size, size), typeof(Image), typeof(OVInvertedToggle));
        var bg = HudKit.PanelImage(rt, HudKit.ButtonLook(Palette.Mint, new Vector2(size, size)));
        var toggle = rt.sceneObject.GetComponent<OVInvertedToggle>()!;
        toggle.targetGraphic = bg;
        var iconRect = HudKit.Rect("Icon", rt, Middle, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), typeof(Image));
        var img = iconRect.sceneObject.GetComponent<Image>()!;
        // An icon wins when both arguments are given, and the picture is used when the icon is
        // null. With neither, the image gets no sprite.
        if (icon is { } i) HudKit.SetIcon(img, i, Palette.Ink);
        else if (picture is { } p) { img.sprite = PublisherPictures.Get(p); img.preserveAspect = true; }
        img.raycastTarget = false;
        var slash = HudKit.Rect("Off", rt, Middle, Vector2.Zero, new Vector2(size * 0.86f, 12f), typeof(Image));
        // Turned by 45 degrees, a slash 86 long covers about 61 units across and 61 up, which
        // stays within a switch of 100.
        slash.localEulerAngles = new Vector3(0f, 0f, 45f);
        var mark = HudKit.PanelImage(slash, Look(Palette.Rose, 6f, 0f, 2f));
        mark.raycastTarget = false;
        // The mark is assigned before the state is set, so setting the state also settles whether
        // the mark shows. The switch starts on, with the slash hidden, and its listeners are not
        // called.
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>A 0-to-10 volume slider: a cream track, a mint fill and an apricot knob.</summary>
    public static Slider VolumeSlider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = HudKit.Rect(name, parent, anchor, position, size, typeof(Slider));
        // The track is thinner than the control: a slider 50 high gets a track 21 high, while the
        // knob uses the full 50. The fill is a child of the track and so shares its height.
        var track = HudKit.Rect("Track", rt, Middle, Vector2.Zero, new Vector2(size.X, size.Y * 0.42f), typeof(Image));
        HudKit.PanelImage(track, Look(Palette.Shadow.WithAlpha(0.12f), size.Y * 0.2f, 0f));
        var fillArea = HudKit.Stretch("Fill Area", track);
        var fill = HudKit.Stretch("Fill", fillArea, typeof(Image));
        HudKit.PanelImage(fill, Look(Palette.Mint, size.Y * 0.2f, 0f));
        var handleArea = HudKit.Stretch("Handle Slide Area", rt);
        // The knob's centre travels along this area, so it is shortened by half a knob at each
        // end. For a slider of 400 by 50 it runs from 25 to 375, and at the highest value the knob
        // ends exactly at 400 instead of hanging over the edge.
        handleArea.offsetMin = new Vector2(size.Y * 0.5f, 0f);
        handleArea.offsetMax = new Vector2(-size.Y * 0.5f, 0f);
        var handle = HudKit.Rect("Handle", handleArea, Middle, Vector2.Zero, new Vector2(size.Y, size.Y), typeof(Image));
        // The slider moves the handle by changing its anchors, so the width has to come from the
        // offsets: 25 to each side makes 50. The vertical offsets are zero, so the height follows
        // the anchors.
        handle.offsetMin = new Vector2(-size.Y * 0.5f, 0f);
        handle.offsetMax = new Vector2(size.Y * 0.5f, 0f);
        var knob = HudKit.PanelImage(handle, Look(Palette.Apricot, size.Y * 0.5f, 6f, 3f));
        var slider = rt.sceneObject.GetComponent<Slider>()!;
        // The range is set before the value, because a value is clamped to the range in force at
        // that moment. The maximum is shared with SettingsWindow, so the control and the code that
        // reads it agree on the scale.
        slider.minValue = 0f;
        slider.maxValue = SettingsWindow.SliderMax;
        slider.wholeNumbers = true;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = knob;
        slider.SetValueWithoutNotify(SettingsWindow.SliderMax);
        return slider;
    }

    /// <summary>A text field: a white rounded box, the text and a grey placeholder.</summary>
    public static InputField TextField(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder, InputField.ContentType type)
    {
        var rt = HudKit.Rect(name, parent, anchor, position, size, typeof(Image), typeof(InputField));
        var bg = HudKit.PanelImage(rt, Look(Color.white, 18f, 0f, 3f));
        var field = rt.sceneObject.GetComponent<InputField>()!;
        field.targetGraphic = bg;
        field.contentType = type;
        // The text box is 28 narrower and 10 lower than the field, which leaves 14 units at each
        // side and 5 above and below. The placeholder uses the same box, so the typed text begins
        // where the hint stood.
        field.textComponent = HudKit.Text("Text", rt, Middle, Vector2.Zero, size - new Vector2(28f, 10f), 32, FontStyle.Normal);
        field.textComponent.alignment = TextAnchor.MiddleLeft;
        var hint = HudKit.Text("Placeholder", rt, Middle, Vector2.Zero, size - new Vector2(28f, 10f), 30, FontStyle.Normal, Palette.Ink.WithAlpha(0.4f));
        hint.alignment = TextAnchor.MiddleLeft;
        hint.text = placeholder;
        field.placeholder = hint;
        return field;
    }

    /// <summary>A drop-down: the chosen option on a white box, and a list of option rows below it.</summary>
    public static Dropdown DropDown(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = HudKit.Rect(name, parent, anchor, position, size, typeof(Image), typeof(Dropdown));
        var bg = HudKit.PanelImage(rt, Look(Color.white, 18f, 0f, 3f));
        var dropdown = rt.sceneObject.GetComponent<Dropdown>()!;
        dropdown.targetGraphic = bg;
        // The caption leaves room for the arrow. In a box 500 wide it is 424 wide and shifted 24
        // to the left, so it covers 14 to 438, and the arrow covers 451 to 485.
        dropdown.captionText = HudKit.Text("Label", rt, Middle, new Vector2(-24f, 0f), size - new Vector2(76f, 10f), 32, FontStyle.Normal);
        dropdown.captionText.alignment = TextAnchor.MiddleLeft;
        var arrow = HudKit.Rect("Arrow", rt, Right, new Vector2(-32f, 0f), new Vector2(34f, 34f), typeof(Image));
        HudKit.SetIcon(arrow.sceneObject.GetComponent<Image>()!, Icon.Arrow, Palette.Ink);
        // The icon is turned a quarter clockwise to serve as the drop-down mark. It ignores
        // raycasts, so a press on it reaches the box.
        arrow.localEulerAngles = new Vector3(0f, 0f, -90f);
        arrow.sceneObject.GetComponent<Image>()!.raycastTarget = false;

        // The list is 296 high. Four rows of 64 with three gaps of 4 and a padding of 8 above and
        // below need 284, so four options fit. If the row height changes, change this sum too.
        var list = HudKit.Rect("Template", rt, Bottom, new Vector2(0f, -6f), new Vector2(size.X, 4 * 70f + 16f), typeof(Image), typeof(VerticalLayoutGroup));
        // The pivot sits on the list's top edge, so it opens downwards from 6 units below the box
        // whatever its height.
        list.pivot = new Vector2(0.5f, 1f);
        list.anchoredPosition = new Vector2(0f, -6f);
        HudKit.PanelImage(list, Look(Palette.Cream, 18f, 10f, 3f));
        var layout = list.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        layout.padding = new RectOffset(8, 8, 8, 8);
        layout.spacing = 4f;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        // The row is 16 narrower than the list, matching the padding of 8 on each side. It is
        // given to the drop-down as the pattern for option rows, and its label starts empty.
        var item = HudKit.Button("Item", list, Top, Vector2.Zero, new Vector2(size.X - 16f, 64f), Palette.Mint, null);
        var itemLabel = HudKit.Text("Label", item.transform, Middle, Vector2.Zero, new Vector2(size.X - 40f, 56f), 30, FontStyle.Normal);
        itemLabel.text = "";
        dropdown.itemTemplate = item;
        dropdown.template = list;
        // The list stays hidden until the drop-down opens it.
        list.sceneObject.SetActive(false);
        return dropdown;
    }

    /// <summary>A rounded button with a plain (not localized) label: the developer window is English only.</summary>
    public static Button PlainButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string label, int fontSize = 30)
    {
        // The wording is written straight into a Text, so it does not go through the localized
        // labels.
        var button = HudKit.Button(name, parent, anchor, position, size, fill, null);
        var text = HudKit.Text("Label", button.transform, Middle, Vector2.Zero, size - new Vector2(20f, 10f), fontSize);
        text.text = label;
        return button;
    }

    /// <summary>
    /// Bold is the default, so body text has to ask for the normal style. A null colour is passed
    /// on, which leaves the choice to HudKit.Text.
    /// </summary>
    public static Text PlainText(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, string text, FontStyle style = FontStyle.Bold, Color? color = null)
    {
        var t = HudKit.Text(name, parent, anchor, position, size, fontSize, style, color);
        t.text = text;
        return t;
    }
}
