using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Menu;

/// <summary>The front end's house style on top of the UI builders: titles, cards, modal boxes, captioned icons.</summary>
internal static class MenuUi
{
    public static readonly Vector4 Dim = new(0.03f, 0.05f, 0.14f, 0.55f);
    public static readonly Vector4 Sky = new(0.55f, 0.85f, 1f, 1f);

    public static UiText Title(World w, SceneObject parent, string name, UiLayout at, string text, float size = 56f, Vector4? color = null)
    {
        var t = Ui.Label(w, parent, name, at, text, size, color ?? Ui.White);
        t.outlineWidth = size * 0.07f;
        t.outlineColor = new Vector4(0.10f, 0.12f, 0.30f, 1f);
        t.shadowOffset = new Vector2(0, size * 0.06f);
        t.wrap = false;
        return t;
    }

    /// <summary>Dark text for light panels.</summary>
    public static UiText Ink(World w, SceneObject parent, string name, UiLayout at, string text, float size = 26f, TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Ui.Label(w, parent, name, at, text, size, Ui.Ink, align);
        t.outlineWidth = 0f;
        return t;
    }

    /// <summary>A full-screen dimmed layer that catches the pointer, with a rounded box and a ribbon title.</summary>
    public static (SceneObject Root, SceneObject Box) Modal(World w, SceneObject parent, string name, float width, float height, string title, string ribbon = "button_orange")
    {
        var root = Ui.Element(w, parent, name, UiLayout.Fill());
        Ui.Image(w, root, "Dim", UiLayout.Fill(), "white", Dim, preserveAspect: false).Object.GetComponent<UiRect>()!.fillWindow = true;
        var box = Ui.Panel(w, root, "Box", UiLayout.Centered(width, height, 0, 20));
        var band = Ui.Image(w, box, "Ribbon", UiLayout.At(UiAnchor.Top, 0, -34, width * 0.7f, 76), ribbon, null, preserveAspect: false);
        Title(w, band.Object, "Title", UiLayout.Fill(10, 2, 10, 8), title, 38f);
        return (root, box);
    }

    /// <summary>A big captioned button with a shadow under it.</summary>
    public static UiButton BigButton(World w, SceneObject parent, string name, UiLayout at, string caption, string picture, float size = 40f, string? icon = null)
    {
        var b = Ui.Button(w, parent, name, at, icon == null ? caption : "", picture, size);
        if (icon != null)
        {
            float h = at.Size.Y;
            Ui.Image(w, b.Object, "Icon", UiLayout.At(UiAnchor.Left, h * 0.25f, -h * 0.04f, h * 0.62f, h * 0.62f), icon).raycastTarget = false;
            var t = Ui.Label(w, b.Object, "Text", UiLayout.Fill(h * 0.95f, 4, 14, 10), caption, size);
            t.outlineWidth = 2.5f;
            t.outlineColor = new Vector4(0f, 0f, 0.05f, 0.55f);
            t.wrap = false;
        }
        return b;
    }

    /// <summary>A round icon button with a small caption under it; the icon is the button's image, so the menu can swap it.</summary>
    public static UiButton CaptionedIcon(World w, SceneObject parent, string name, UiLayout at, string icon, string caption, string picture = "button_blue")
    {
        var b = Ui.IconButton(w, parent, name, at, icon, picture);
        var iconImage = b.Object.FindChild("Icon")!.GetComponent<UiImage>()!;
        b.targetImage = iconImage;
        var t = Ui.Label(w, b.Object, "Caption", UiLayout.At(UiAnchor.Bottom, 0, 26, at.Size.X + 40, 26), caption, 20f);
        t.outlineWidth = 2.5f;
        t.wrap = false;
        return b;
    }
}
