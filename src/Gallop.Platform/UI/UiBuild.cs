using System.Numerics;

namespace Gallop.Platform;

public enum UiAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>How an element is placed in its parent; applied to a <see cref="UiRect"/> by the builders.</summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed-size element hung from a corner, an edge's middle or the centre (pivot on the same point), offset by <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static UiLayout At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var a = AnchorPoint(anchor);
        return new UiLayout(a, a, a, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A fixed-size element centred in its parent, offset by <paramref name="x"/>, <paramref name="y"/>.</summary>
    public static UiLayout Centered(float width, float height, float x = 0, float y = 0) => At(UiAnchor.Center, x, y, width, height);

    /// <summary>Fills the parent, inset by the margins.</summary>
    public static UiLayout Fill(float left = 0, float top = 0, float right = 0, float bottom = 0) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f), new Vector2(-(left + right), -(top + bottom)));

    /// <summary>A band across the parent's width at the top, of the given height, inset by the side margins.</summary>
    public static UiLayout TopBand(float height, float y = 0, float left = 0, float right = 0) =>
        new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2((left - right) * 0.5f, y), new Vector2(-(left + right), height));

    public static UiLayout BottomBand(float height, float y = 0, float left = 0, float right = 0) =>
        new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2((left - right) * 0.5f, y), new Vector2(-(left + right), height));

    public static Vector2 AnchorPoint(UiAnchor a) => a switch
    {
        UiAnchor.TopLeft => new(0, 0),
        UiAnchor.Top => new(0.5f, 0),
        UiAnchor.TopRight => new(1, 0),
        UiAnchor.Left => new(0, 0.5f),
        UiAnchor.Center => new(0.5f, 0.5f),
        UiAnchor.Right => new(1, 0.5f),
        UiAnchor.BottomLeft => new(0, 1),
        UiAnchor.Bottom => new(0.5f, 1),
        _ => new(1, 1),
    };

    public void ApplyTo(UiRect r)
    {
        r.anchorMin = AnchorMin;
        r.anchorMax = AnchorMax;
        r.pivot = Pivot;
        r.anchoredPosition = Position;
        r.sizeDelta = Size;
    }
}

/// <summary>
/// Short builders for scene code: every element is a scene object with a <see cref="UiRect"/> under
/// <paramref name="parent"/> (a root when null).
/// </summary>
public static class Ui
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Ink = new(0.12f, 0.14f, 0.25f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.84f, 0.25f, 1f);

    /// <summary>A full-screen root; roots with a higher sort order draw (and take the pointer) above the others.</summary>
    public static SceneObject Canvas(World world, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        UiLayout.Fill().ApplyTo(r);
        r.sortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty element (a group to show and hide, or to lay things out in).</summary>
    public static SceneObject Element(World world, SceneObject? parent, string name, UiLayout layout)
    {
        var o = world.CreateObject(name, parent);
        layout.ApplyTo(o.AddComponent<UiRect>());
        return o;
    }

    /// <summary>A panel with a rounded background ("panel", "panel_dark", or any picture).</summary>
    public static SceneObject Panel(World world, SceneObject? parent, string name, UiLayout layout, string picture = "panel", Vector4? color = null)
    {
        var o = Element(world, parent, name, layout);
        var img = o.AddComponent<UiImage>();
        img.picture = picture;
        img.color = color ?? Vector4.One;
        return o;
    }

    public static UiImage Image(World world, SceneObject? parent, string name, UiLayout layout, string picture, Vector4? color = null, bool preserveAspect = true)
    {
        var o = Element(world, parent, name, layout);
        var img = o.AddComponent<UiImage>();
        img.picture = picture;
        img.color = color ?? Vector4.One;
        img.preserveAspect = preserveAspect;
        return img;
    }

    public static UiText Label(World world, SceneObject? parent, string name, UiLayout layout, string text, float fontSize = 28f,
        Vector4? color = null, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var o = Element(world, parent, name, layout);
        var t = o.AddComponent<UiText>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Vector4.One;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with a centred caption (child "Text"); the caption may be empty.</summary>
    public static UiButton Button(World world, SceneObject? parent, string name, UiLayout layout, string caption,
        string picture = "button_green", float fontSize = 30f)
    {
        var o = Element(world, parent, name, layout);
        var img = o.AddComponent<UiImage>();
        img.picture = picture;
        var b = o.AddComponent<UiButton>();
        if (caption.Length > 0)
        {
            var t = Label(world, o, "Text", UiLayout.Fill(12, 4, 12, 10), caption, fontSize);
            t.outlineWidth = 2.5f;
            t.outlineColor = new Vector4(0f, 0f, 0.05f, 0.55f);
            t.wrap = false;
        }
        return b;
    }

    /// <summary>A round-cornered button showing an icon (child "Icon") on a coloured background.</summary>
    public static UiButton IconButton(World world, SceneObject? parent, string name, UiLayout layout, string icon,
        string picture = "button_blue", Vector4? iconColor = null)
    {
        var b = Button(world, parent, name, layout, "", picture);
        Image(world, b.Object, "Icon", UiLayout.Fill(layout.Size.X * 0.22f, layout.Size.Y * 0.18f, layout.Size.X * 0.22f, layout.Size.Y * 0.26f),
            icon, iconColor ?? Vector4.One).raycastTarget = false;
        return b;
    }

    /// <summary>A horizontal gauge: a dark rounded track and a fill image whose <see cref="UiImage.fillAmount"/> is the value.</summary>
    public static UiImage Gauge(World world, SceneObject? parent, string name, UiLayout layout, Vector4 fillColor, float value = 1f)
    {
        var track = Element(world, parent, name, layout);
        var back = track.AddComponent<UiImage>();
        back.picture = "bar";
        var fill = Image(world, track, "Fill", UiLayout.Fill(3, 3, 3, 3), "bar_fill", fillColor, preserveAspect: false);
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = value;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>An icon with a number beside it (the HUD's coin and boost counters); returns the number's label.</summary>
    public static UiText Counter(World world, SceneObject? parent, string name, UiLayout layout, string icon, string text, float fontSize = 34f)
    {
        var panel = Panel(world, parent, name, layout, "panel_dark");
        float h = layout.Size.Y;
        Image(world, panel, "Icon", UiLayout.At(UiAnchor.Left, 4, 0, h + 6, h + 6), icon).raycastTarget = false;
        var t = Label(world, panel, "Value", UiLayout.Fill(h + 14, 0, 12, 0), text, fontSize, null, TextAlign.MiddleLeft);
        t.wrap = false;
        return t;
    }

    // Fluent touches for scene code.

    /// <exception cref="BindingException">the target has no parameterless operation of that name.</exception>
    public static UiButton Bind(this UiButton button, Component target, string operation)
    {
        button.AddBinding(target, operation);
        return button;
    }

    /// <summary>Binds a one-argument operation, called with <paramref name="argument"/> (a look's index, a choice flag).</summary>
    /// <exception cref="BindingException">the target has no one-argument operation of that name taking the argument.</exception>
    public static UiButton Bind(this UiButton button, Component target, string operation, object argument)
    {
        button.AddBinding(target, operation, argument);
        return button;
    }

    public static UiButton OnClick(this UiButton button, Action listener)
    {
        button.AddListener(listener);
        return button;
    }

    public static T Hidden<T>(this T component) where T : Component
    {
        component.Object.SetActive(false);
        return component;
    }

    public static SceneObject Hidden(this SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>, if it has one.</summary>
    /// <summary>Escape and the pad's B click this button while it can be reached (a panel's back or close).</summary>
    public static UiButton AsBack(this UiButton button)
    {
        button.isBack = true;
        return button;
    }

    /// <summary>The focus starts here when its screen shows.</summary>
    public static UiButton AsFirst(this UiButton button)
    {
        button.focusFirst = true;
        return button;
    }

    public static UiText? Caption(this UiButton button) => button.Object.FindChild("Text")?.GetComponent<UiText>();
}
