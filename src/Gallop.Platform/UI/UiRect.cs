using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Where a UI element sits, relative to its parent's rectangle (the 1280 × 720 reference screen for a root).
/// Reference space has its origin at the top left and y pointing down, like the pointer: an anchor of (0, 0) is
/// the parent's top-left corner and (1, 1) its bottom-right corner; a positive anchored y moves the element down.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Fractions of the parent's rectangle that the element's corners hang from.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of the element (fractions of its own size) placed at the anchors plus <see cref="anchoredPosition"/>.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    /// <summary>Size added to the span between the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>Scale of this element and everything below it about its pivot (fonts included), for pops and pulses.</summary>
    public float scale = 1f;
    /// <summary>Only on a root: roots draw in ascending sort order (ties in creation order), later ones on top.</summary>
    public int sortOrder;
    /// <summary>Laid out in the whole window rather than in its parent or the 16:9 reference screen: a backdrop or
    /// a panel's dim that must reach the window's edges at any size instead of stopping at the letterbox bars.</summary>
    public bool fillWindow;
    /// <summary>A root drawn only inside the reference screen: what it lays out past the edges stays hidden.</summary>
    public bool clipToReference;

    protected override void OnEnabled() => World.GetSystem<UiSystem>().Register(this);
    protected override void OnDisabled() => World.GetSystem<UiSystem>().Unregister(this);

    /// <summary>The element's rectangle for a parent rectangle, before any scale of its own is applied.</summary>
    public static RectF Compute(RectF parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ax1 = parent.X + anchorMax.X * parent.Width;
        float ay0 = parent.Y + anchorMin.Y * parent.Height, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>, its own scale applied about the pivot.</summary>
    public RectF ComputeIn(RectF parent)
    {
        var r = Compute(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        if (scale == 1f) return r;
        float px = r.X + pivot.X * r.Width, py = r.Y + pivot.Y * r.Height;
        float w = r.Width * scale, h = r.Height * scale;
        return new RectF(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>The element's rectangle in the 1280 × 720 reference space, from its ancestors' current layout.</summary>
    public RectF ReferenceRect
    {
        get
        {
            if (fillWindow) return ComputeIn(World.GetSystem<UiSystem>().WindowArea);
            var parent = ParentRect();
            return ComputeIn(parent == null ? UiSystem.ReferenceRect : parent.ReferenceRect);
        }
    }

    /// <summary>Product of this element's scale and its UI ancestors' (multiplies font sizes).</summary>
    public float CombinedScale
    {
        get
        {
            float s = scale;
            for (var p = ParentRect(); p != null; p = p.ParentRect()) s *= p.scale;
            return s;
        }
    }

    /// <summary>Nearest UI rectangle above this one (objects without one in between are skipped), or null for a root.</summary>
    public UiRect? ParentRect()
    {
        for (var o = Object.Parent; o != null; o = o.Parent)
        {
            var r = o.GetComponent<UiRect>();
            if (r != null) return r;
        }
        return null;
    }

    public void SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, top, right, bottom).</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }
}
