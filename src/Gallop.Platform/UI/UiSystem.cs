using System.Numerics;

namespace Gallop.Platform;

/// <summary>One element as drawn this frame: its rectangle in reference space and what it shows.</summary>
public struct UiNode
{
    public UiRect Rect;
    public RectF Area;
    /// <summary>Combined scale of the element and its ancestors (fonts are multiplied by it).</summary>
    public float Scale;
    public UiImage? Image;
    public UiText? Text;
    public UiButton? Button;
    /// <summary>Nearest button on this element or above it: the one a press here goes to.</summary>
    public UiButton? OwnerButton;
    /// <summary>Index of the parent element's node, or -1 for a root.</summary>
    public int Parent;
}

/// <summary>
/// The UI tree's layout, draw order and pointer. The 1280 × 720 reference screen is scaled uniformly to fit the
/// window and centred (<see cref="Scale"/>, <see cref="Offset"/>). Draw order is tree order, parents before
/// children, roots by <see cref="UiRect.sortOrder"/>. Pointer: a press goes to the topmost interactable button
/// under it (see <see cref="HitTest"/>), which is clicked when the pointer is released over that same button.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    public static readonly RectF ReferenceRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    private readonly List<UiRect> _rects = new();
    private readonly List<UiRect> _roots = new();
    private UiNode[] _nodes = new UiNode[64];
    private int _nodeCount;
    private bool _held;
    private UiButton? _pressed;
    private UiButton? _hovered;

    /// <summary>After the input facade has read the devices.</summary>
    public override int Order => -50;

    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Window pixel where the reference screen's top-left corner sits.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Take pointer presses from the input facade each frame (off when a caller feeds <see cref="ProcessPointer"/> itself).</summary>
    public bool followInputFacade = true;

    /// <summary>Pointer position in reference space, as last processed.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The pointer is over an element that catches it (game code can ignore such presses).</summary>
    public bool PointerOverUi { get; private set; }
    public UiButton? HoveredButton => _hovered;
    public UiButton? PressedButton => _pressed;

    /// <summary>The host tells the window size in pixels; sets the mapping and the immediate-mode GUI's screen size.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Scale = MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight);
        Offset = new Vector2((WindowWidth - ReferenceWidth * Scale) * 0.5f, (WindowHeight - ReferenceHeight * Scale) * 0.5f);
        World.Gui.ScreenSize = new Vector2(WindowWidth, WindowHeight);
    }

    public Vector2 ReferenceToWindow(Vector2 p) => Offset + p * Scale;
    public Vector2 WindowToReference(Vector2 p) => (p - Offset) / Scale;
    public RectF ReferenceToWindow(RectF r) => new(Offset.X + r.X * Scale, Offset.Y + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The element's rectangle in window pixels.</summary>
    public RectF WindowRect(UiRect rect) => ReferenceToWindow(rect.ReferenceRect);

    internal void Register(UiRect r) { if (!_rects.Contains(r)) _rects.Add(r); }
    internal void Unregister(UiRect r)
    {
        _rects.Remove(r);
        if (_pressed != null && _pressed.Object == r.Object) _pressed = null;
        if (_hovered != null && _hovered.Object == r.Object) _hovered = null;
    }

    /// <summary>The elements in draw order, as of the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<UiNode> Nodes => _nodes.AsSpan(0, _nodeCount);

    /// <summary>Lays out every active element and lists them in draw order. Allocates nothing once warm.</summary>
    public ReadOnlySpan<UiNode> Collect()
    {
        _roots.Clear();
        for (int i = 0; i < _rects.Count; i++)
        {
            var r = _rects[i];
            if (r.IsActiveAndEnabled && r.ParentRect() == null) InsertRoot(r);
        }
        _nodeCount = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            AddNode(r.Object, r, r.ComputeIn(ReferenceRect), r.scale, -1, null);
        }
        return Nodes;
    }

    // Insertion keeps equal sort orders in creation order, without a comparer allocation.
    private void InsertRoot(UiRect r)
    {
        int at = _roots.Count;
        while (at > 0 && Before(r, _roots[at - 1])) at--;
        _roots.Insert(at, r);

        static bool Before(UiRect a, UiRect b) =>
            a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.Object.BuildOrder < b.Object.BuildOrder);
    }

    private void AddNode(SceneObject obj, UiRect rect, RectF area, float scale, int parent, UiButton? owner)
    {
        var button = Live(obj.GetComponent<UiButton>());
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodeCount * 2);
        int index = _nodeCount++;
        _nodes[index] = new UiNode
        {
            Rect = rect,
            Area = area,
            Scale = scale,
            Image = Live(obj.GetComponent<UiImage>()),
            Text = Live(obj.GetComponent<UiText>()),
            Button = button,
            OwnerButton = button ?? owner,
            Parent = parent,
        };
        AddChildren(obj, area, scale, index, button ?? owner);
    }

    // Objects without a rectangle in between are looked through with the same parent area.
    private void AddChildren(SceneObject obj, RectF area, float scale, int parent, UiButton? owner)
    {
        var kids = obj.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveInHierarchy || !k.IsAlive) continue;
            var r = k.GetComponent<UiRect>();
            if (r == null) AddChildren(k, area, scale, parent, owner);
            else if (r.Enabled) AddNode(k, r, r.ComputeIn(area), scale * r.scale, parent, owner);
        }
    }

    private static T? Live<T>(T? c) where T : Component => c != null && c.Enabled ? c : null;

    protected internal override void InputPhase(float unscaledDt)
    {
        if (!followInputFacade) return;
        var input = World.GetSystem<InputFacade>();
        bool down = input.GetMouseButtonDown(0), held = input.GetMouseButton(0), up = input.GetMouseButtonUp(0);
        if (!input.PointerPresent && !down && !held && !up && !_held) return;
        var p = input.PointerPosition;
        // A press and release between two frames still counts as a click.
        if (down && !held) ProcessPointer(p, true);
        ProcessPointer(p, held);
    }

    /// <summary>
    /// Feeds the pointer (reference space) and whether its button is held. A press picks the button under the
    /// pointer; a release clicks it when the pointer is still over that button and it can still be clicked.
    /// </summary>
    public void ProcessPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        Collect();
        var under = HitTest(position, out bool overUi);
        PointerOverUi = overUi;
        bool wasHeld = _held;
        _held = held;

        if (held && !wasHeld) _pressed = under;
        UiButton? clicked = null;
        if (!held && wasHeld)
        {
            if (_pressed != null && _pressed == under && _pressed.CanBeClicked) clicked = _pressed;
            _pressed = null;
        }

        SetState(_hovered, ButtonState.Normal);
        _hovered = under;
        if (_pressed != null) SetState(_pressed, _pressed == under ? ButtonState.Pressed : ButtonState.Normal);
        else SetState(under, ButtonState.Highlighted);

        clicked?.Press();
    }

    private static void SetState(UiButton? b, ButtonState s) { if (b != null) b.PointerState = s; }

    /// <summary>
    /// The clickable button that a press at <paramref name="position"/> goes to, or null: the topmost interactable
    /// button under the pointer (anything inside a button counts as the button). Buttons that cannot be clicked are
    /// looked through; an image that catches the pointer (<see cref="UiImage.raycastTarget"/>) blocks what lies beneath.
    /// </summary>
    public UiButton? HitTest(Vector2 position, out bool overUi)
    {
        overUi = false;
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.Area.Contains(position)) continue;
            var owner = n.OwnerButton;
            if (owner != null)
            {
                if (n.Button == null && (n.Image == null || !n.Image.raycastTarget)) continue;
                overUi = true;
                if (owner.CanBeClicked) return owner;
                continue;
            }
            if (n.Image != null && n.Image.raycastTarget)
            {
                overUi = true;
                return null;
            }
        }
        return null;
    }

    protected internal override void SceneUnloading()
    {
        _pressed = null;
        _hovered = null;
    }
}
