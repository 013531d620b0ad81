using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Ui;

/// <summary>Builds the widgets out of rectangles, images and labels, each tied to one anchor point with its pivot there.</summary>
public static class WidgetFactory
{
    /// <summary>Colour of widget labels.</summary>
    public static readonly Color LabelColor = new(0.93f, 0.95f, 1f, 1f);
    /// <summary>Colour of placeholder hints.</summary>
    public static readonly Color HintColor = new(0.6f, 0.64f, 0.72f, 1f);
    /// <summary>Colour of the on-mark of toggles and the fill of sliders.</summary>
    public static readonly Color AccentColor = new(0.35f, 0.7f, 1f, 1f);

    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiFactory.CreateRect(parent, name, anchor, anchor, position, size, anchor);
        return rt.gameObject.AddComponent<Image>();
    }

    private static Text Label(Transform parent, string name, string text, int fontSize, TextAnchor alignment, Vector2 inset)
    {
        var rt = UiFactory.CreateRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, -inset * 2);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = LabelColor; t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a centred label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 18)
    {
        var img = Box(parent, name, anchor, position, size);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Label(img.transform, "Label", label, fontSize, TextAnchor.MiddleCenter, new Vector2(6, 2));
        b.ApplyLook();
        return b;
    }

    /// <summary>A toggle: a box with its on-mark at the left and the label beside it.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 18)
    {
        var root = UiFactory.CreateRect(parent, name, anchor, anchor, position, size, anchor);
        float side = Math.Min(size.Y, 28f);
        var box = Box(root.transform, "Box", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(side, side));
        var mark = Box(box.transform, "Checkmark", new Vector2(0.5f), Vector2.Zero, new Vector2(side - 10, side - 10));
        mark.color = AccentColor;
        mark.raycastTarget = false;
        var text = UiFactory.CreateRect(root.transform, "Label", Vector2.Zero, Vector2.One, new Vector2((side + 10) / 2, 0), new Vector2(-(side + 10), 0)).gameObject.AddComponent<Text>();
        text.text = label; text.fontSize = fontSize; text.color = LabelColor; text.alignment = TextAnchor.MiddleLeft;
        // The whole row takes the pointer, not only the box.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = box;
        t.graphic = mark;
        t.SetIsOnWithoutNotify(false);
        t.ApplyLook();
        return t;
    }

    /// <summary>A horizontal slider with a fill and a handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var bg = Box(parent, name, anchor, position, size);
        var fill = UiFactory.CreateRect(bg.transform, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = AccentColor; fillImg.raycastTarget = false;
        float h = size.Y + 8;
        var handle = UiFactory.CreateRect(bg.transform, "Handle", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Math.Max(12, h * 0.6f), h));
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.color = LabelColor; handleImg.raycastTarget = false;
        var s = bg.gameObject.AddComponent<Slider>();
        s.targetGraphic = bg;
        s.fillRect = fill; s.handleRect = handle;
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.ApplyLook();
        return s;
    }

    /// <summary>Colour of a refused field's outline and reason line.</summary>
    public static readonly Color RefusedColor = new(1f, 0.36f, 0.32f, 1f);

    /// <summary>A one-line text field with its text at the left and a hint shown while it is empty. It carries a red
    /// outline and a reason line just left of it, both hidden until a <see cref="InputField.check"/> refuses an entry.</summary>
    public static InputField CreateInputField(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = 18, string hint = "")
    {
        var bg = Box(parent, name, anchor, position, size);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.label = label;
        f.textComponent = Label(bg.transform, "Text", "", fontSize, TextAnchor.MiddleLeft, new Vector2(10, 2));
        f.placeholder = Label(bg.transform, "Placeholder", hint, fontSize, TextAnchor.MiddleLeft, new Vector2(10, 2));
        f.placeholder.color = HintColor;
        // Four bars just outside the edge, so the outline never covers the text.
        var outline = UiFactory.CreateRect(bg.transform, "Refused", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(6, 6));
        foreach (var (a, p, sz) in new[]
        {
            (new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X + 6, 3)), (new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X + 6, 3)),
            (new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3, size.Y + 6)), (new Vector2(1, 0.5f), Vector2.Zero, new Vector2(3, size.Y + 6)),
        })
        {
            var edge = Box(outline.transform, "Edge", a, p, sz);
            edge.color = RefusedColor; edge.raycastTarget = false;
        }
        outline.gameObject.SetActive(false);
        f.refusedOutline = outline.gameObject;
        // The reason sits just left of the field on its own row, where a settings row has room between its label and
        // its field; under the field it would run into the next row.
        var reasonRect = UiFactory.CreateRect(bg.transform, "Reason", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(240, size.Y), new Vector2(1, 0.5f));
        var reason = reasonRect.gameObject.AddComponent<Text>();
        reason.fontSize = 14; reason.color = RefusedColor; reason.alignment = TextAnchor.MiddleRight;
        reasonRect.gameObject.SetActive(false);
        f.reasonLabel = reason;
        f.ApplyLook();
        return f;
    }

    /// <summary>A vertical scroll view filling a rectangle of its parent; rows go under the returned content, which is as tall as given.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, float contentHeight)
    {
        var view = UiFactory.CreateRect(parent, name, anchorMin, anchorMax, position, sizeDelta);
        var bg = view.gameObject.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0.18f);
        var content = UiFactory.CreateRect(view.transform, "Content", new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, contentHeight), new Vector2(0.5f, 0));
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = content;
        return sr;
    }
}
