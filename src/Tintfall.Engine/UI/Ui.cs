using System.Numerics;

namespace Tintfall.Engine;

/// <summary>Terse builders for screens authored in code. Every element gets a rect transform.</summary>
public static class Ui
{
    /// <summary>A full-screen canvas at the root of the scene.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent(new RectTransform());
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>An empty element: an object with a rect transform (100 × 100, centred in its parent).</summary>
    public static RectTransform CreateElement(Scene scene, string name, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        return obj.AddComponent(new RectTransform());
    }

    /// <summary>A child element of an existing element.</summary>
    public static RectTransform CreateChild(this RectTransform parent, string name) =>
        CreateElement(parent.Scene, name, parent.SceneObject);

    /// <summary>A coloured shape or icon, one of <see cref="SpriteNames.Interface"/>.</summary>
    public static Image Image(SceneObject parent, string name, Color color, string sprite = SpriteNames.Rect)
    {
        var rt = CreateElement(parent.Scene, name, parent);
        return rt.SceneObject.AddComponent(new Image { Color = color, Sprite = sprite });
    }

    /// <summary>
    /// A label. It does not catch the pointer by default, so text laid over the playfield never swallows
    /// a tap meant for the game; set <see cref="Graphic.RaycastTarget"/> to make it do so.
    /// </summary>
    public static Label Label(SceneObject parent, string name, string text, float fontSize = 48f, Color? color = null,
        TextAlign alignment = TextAlign.Center)
    {
        var rt = CreateElement(parent.Scene, name, parent);
        return rt.SceneObject.AddComponent(new Label
        {
            Text = text, FontSize = fontSize, Color = color ?? Color.White, Alignment = alignment, RaycastTarget = false,
        });
    }

    /// <summary>A button: a background image on the button's object and, given a caption, a stretched label child.</summary>
    public static Button Button(SceneObject parent, string name, string? text = null, Color? color = null,
        string sprite = SpriteNames.Rounded, float fontSize = 56f, Color? textColor = null)
    {
        var rt = CreateElement(parent.Scene, name, parent);
        rt.SizeDelta = new Vector2(400, 140);
        var obj = rt.SceneObject;
        var image = obj.AddComponent(new Image { Color = color ?? Color.White, Sprite = sprite });
        var button = obj.AddComponent(new Button { Image = image });
        if (text is not null)
        {
            var label = Label(obj, "Text", text, fontSize, textColor ?? Color.Black);
            label.RectTransform.Stretch();
            button.Label = label;
        }
        return button;
    }

    /// <summary>A toggle: a background and a checkmark shown while on.</summary>
    public static Toggle Toggle(SceneObject parent, string name, bool isOn = false, Color? background = null, Color? checkmark = null)
    {
        var rt = CreateElement(parent.Scene, name, parent);
        rt.SizeDelta = new Vector2(120, 120);
        var obj = rt.SceneObject;
        var bg = obj.AddComponent(new Image { Color = background ?? Color.White, Sprite = SpriteNames.Rounded });
        var toggle = obj.AddComponent(new Toggle { Background = bg });
        var mark = Image(obj, "Checkmark", checkmark ?? Color.Black, SpriteNames.Check);
        mark.RectTransform.Stretch(16, 16, 16, 16);
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a track, a fill image that follows the value, and a handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min = 0f, float max = 1f, float value = 0f,
        Color? track = null, Color? fill = null)
    {
        var rt = CreateElement(parent.Scene, name, parent);
        rt.SizeDelta = new Vector2(600, 60);
        var obj = rt.SceneObject;
        obj.AddComponent(new Image { Color = track ?? Color.Gray, Sprite = SpriteNames.Pill });
        var slider = obj.AddComponent(new Slider());
        var fillImage = Image(obj, "Fill", fill ?? Color.White, SpriteNames.Pill);
        fillImage.RectTransform.Stretch();
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var handle = Image(obj, "Handle", Color.White, SpriteNames.Circle);
        handle.RectTransform.SetAnchor(new Vector2(0, 0), new Vector2(0, 1)).SizeDelta = new Vector2(80, 20);
        handle.RaycastTarget = false;
        slider.FillImage = fillImage;
        slider.Handle = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A panel that fills its parent, with a panel group and, if given a colour, a background image.</summary>
    public static PanelGroup Panel(SceneObject parent, string name, Color? background = null)
    {
        var rt = CreateElement(parent.Scene, name, parent).Stretch();
        var obj = rt.SceneObject;
        if (background is { } bg) obj.AddComponent(new Image { Color = bg });
        return obj.AddComponent(new PanelGroup());
    }
}
