using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>The race screen's look in one place: colours and the few framed pieces every panel is made of.</summary>
internal static class HudKit
{
    public static readonly Vector4 Ink = new(0.12f, 0.14f, 0.25f, 1f);
    public static readonly Vector4 SoftInk = new(0.33f, 0.37f, 0.5f, 1f);
    public static readonly Vector4 Gold = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Vector4 Orange = new(1f, 0.6f, 0.1f, 1f);
    public static readonly Vector4 Green = new(0.36f, 0.82f, 0.22f, 1f);
    public static readonly Vector4 Red = new(0.92f, 0.26f, 0.22f, 1f);
    public static readonly Vector4 Blue = new(0.2f, 0.56f, 0.96f, 1f);
    public static readonly Vector4 Dim = new(0.02f, 0.03f, 0.1f, 0.55f);
    public static readonly Vector4 DarkOutline = new(0.06f, 0.07f, 0.16f, 0.95f);

    /// <summary>White bold text with a dark outline: reads over the 3D view and over the coloured ribbons.</summary>
    public static UiText Text(World w, SceneObject parent, string name, UiLayout at, string text, float size,
        TextAlign align = TextAlign.MiddleCenter, Vector4? color = null, float outline = 3f)
    {
        var t = Ui.Label(w, parent, name, at, text, size, color ?? Vector4.One, align);
        t.outlineWidth = outline;
        t.outlineColor = DarkOutline;
        t.shadowOffset = outline > 0f ? new Vector2(0f, 3f) : Vector2.Zero;
        t.wrap = false;
        return t;
    }

    /// <summary>Dark text on a light card, no outline.</summary>
    public static UiText CardText(World w, SceneObject parent, string name, UiLayout at, string text, float size,
        TextAlign align = TextAlign.MiddleCenter, Vector4? color = null)
    {
        var t = Ui.Label(w, parent, name, at, text, size, color ?? Ink, align);
        t.outlineWidth = 0f;
        return t;
    }

    /// <summary>A full-screen dim layer that also keeps clicks off the race screen below.</summary>
    public static SceneObject Backdrop(World w, SceneObject parent, string name, float alpha = 0.55f)
    {
        var o = Ui.Element(w, parent, name, UiLayout.Fill());
        var img = o.AddComponent<UiImage>();
        img.picture = "white";
        img.color = Dim with { W = alpha };
        // The dim covers the whole window, letterbox bars included.
        o.GetComponent<UiRect>()!.fillWindow = true;
        return o;
    }

    /// <summary>A light rounded card with a coloured header ribbon carrying its title.</summary>
    public static SceneObject Card(World w, SceneObject parent, string name, UiLayout at, string title, string ribbon, out UiText titleText)
    {
        var card = Ui.Panel(w, parent, name, at);
        card.AddComponent<PopOnShow>().from = 0.7f;
        var band = Ui.Image(w, card, "Ribbon", UiLayout.At(UiAnchor.Top, 0, -28, at.Size.X * 0.78f, 74), ribbon, null, preserveAspect: false);
        band.raycastTarget = false;
        titleText = Text(w, band.Object, "Title", UiLayout.Fill(10, 2, 10, 10), title, 38f, outline: 3.5f);
        return card;
    }

    /// <summary>A coloured button with an icon and an optional caption beside it.</summary>
    public static UiButton Button(World w, SceneObject parent, string name, UiLayout at, string picture, string icon, string caption, float fontSize = 34f)
    {
        var b = Ui.Button(w, parent, name, at, "", picture);
        float h = at.Size.Y;
        if (caption.Length == 0)
        {
            float pad = h * 0.24f;
            Ui.Image(w, b.Object, "Icon", UiLayout.Fill(pad, pad * 0.8f, pad, pad * 1.2f), icon).raycastTarget = false;
            return b;
        }
        float iconSize = h * 0.5f;
        var row = Ui.Element(w, b.Object, "Row", UiLayout.Fill(8, 0, 8, 6));
        if (icon.Length > 0)
            Ui.Image(w, row, "Icon", UiLayout.At(UiAnchor.Left, 18, 0, iconSize, iconSize), icon).raycastTarget = false;
        float left = icon.Length > 0 ? 18 + iconSize : 0;
        var t = Text(w, row, "Text", UiLayout.Fill(left, 0, 0, 0), caption, fontSize, outline: 2.5f);
        t.outlineColor = new Vector4(0f, 0f, 0.05f, 0.5f);
        t.shadowOffset = new Vector2(0, 2);
        return b;
    }

    /// <summary>A round icon button (steer, speed, pause) with a small caption under its icon.</summary>
    public static UiButton RoundControl(World w, SceneObject parent, string name, UiLayout at, string picture, string icon, string caption)
    {
        var b = Ui.Button(w, parent, name, at, "", picture);
        float s = at.Size.X;
        float top = caption.Length > 0 ? s * 0.16f : s * 0.22f;
        float bottom = caption.Length > 0 ? s * 0.36f : s * 0.28f;
        Ui.Image(w, b.Object, "Icon", UiLayout.Fill(s * 0.24f, top, s * 0.24f, bottom), icon).raycastTarget = false;
        if (caption.Length > 0)
        {
            var t = Text(w, b.Object, "Text", UiLayout.BottomBand(s * 0.26f, -s * 0.1f), caption, s * 0.19f, outline: 2f);
            t.outlineColor = new Vector4(0f, 0f, 0.05f, 0.55f);
        }
        b.Object.GetComponent<UiImage>()!.color = new Vector4(1f, 1f, 1f, 0.92f);
        return b;
    }

    public static UiImage Icon(World w, SceneObject parent, string name, UiLayout at, string picture, Vector4? color = null)
    {
        var i = Ui.Image(w, parent, name, at, picture, color);
        i.raycastTarget = false;
        return i;
    }

    /// <summary>A row of a list on a light card: icon, caption on the left, and a value label on the right.</summary>
    public static UiText Row(World w, SceneObject parent, string name, float y, float width, string icon, string caption, float height = 52f)
    {
        var row = Ui.Panel(w, parent, name, UiLayout.At(UiAnchor.Top, 0, y, width, height), "rounded", new Vector4(0.86f, 0.89f, 0.96f, 1f));
        row.GetComponent<UiImage>()!.raycastTarget = false;
        Icon(w, row, "Icon", UiLayout.At(UiAnchor.Left, 8, 0, height - 8, height - 8), icon);
        if (caption.Length > 0) CardText(w, row, "Caption", UiLayout.Fill(height + 8, 0, width * 0.45f, 0), caption, 26f, TextAlign.MiddleLeft, SoftInk);
        return CardText(w, row, "Value", UiLayout.Fill(height + 8, 0, 16, 0), "", 30f, TextAlign.MiddleRight);
    }
}
