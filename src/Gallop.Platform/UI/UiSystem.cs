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
    private UiButton? _focused;
    private long _collectedFrame = -1;
    private int _candidateSignature;
    private bool _searchedEmpty;
    // The focus was put where it is by the screen, not by the player: a better first choice appearing takes it.
    private bool _focusByDefault;

    /// <summary>After the input facade has read the devices.</summary>
    public override int Order => -50;

    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;
    /// <summary>Window pixel where the reference screen's top-left corner sits.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The player's UI size, 0.5..1 of the largest that fits (the settings screen); centred in the window.</summary>
    public float UserScale
    {
        get => _userScale;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 1f);
            if (v == _userScale) return;
            _userScale = v;
            SetWindowSize(WindowWidth, WindowHeight);
        }
    }
    private float _userScale = 1f;

    /// <summary>
    /// A control waiting for the next key or pad button (a remap): while it is active and enabled the focus does
    /// not move and nothing is pressed by the keys.
    /// </summary>
    public Component? InputCapture { get; set; }

    /// <summary>Take pointer presses from the input facade each frame (off when a caller feeds <see cref="ProcessPointer"/> itself).</summary>
    public bool followInputFacade = true;

    /// <summary>Pointer position in reference space, as last processed.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The pointer is over an element that catches it (game code can ignore such presses).</summary>
    public bool PointerOverUi { get; private set; }
    public UiButton? HoveredButton => _hovered;

    /// <summary>The button the keyboard and pad act on (and the pointer last hovered), drawn with the focus ring.</summary>
    public UiButton? FocusedButton => _focused != null && _focused.IsAlive ? _focused : null;

    /// <summary>
    /// A text field being typed into: Space types rather than presses. Set by the field while it is enabled; one
    /// that is no longer active and enabled counts as absent.
    /// </summary>
    public Component? TextEntry { get; set; }

    private bool Typing => TextEntry != null && TextEntry.IsAlive && TextEntry.IsActiveAndEnabled;

    /// <summary>
    /// A race is being ridden: the arrows steer and Space or the pad's A jump, so the focus rests (and is not
    /// drawn) until a panel stops the riding. Set every frame by the race.
    /// </summary>
    public bool Playing { get; set; }

    /// <summary>Escape or the pad's B clicked a back button this frame; screens leave the back key alone then.</summary>
    public bool BackTaken { get; private set; }

    /// <summary>Enter, Space or the pad's A pressed the focused button this frame.</summary>
    public bool SubmitTaken { get; private set; }

    /// <summary>Moves the focus to <paramref name="button"/> (null clears it).</summary>
    public void Focus(UiButton? button)
    {
        _focused = button;
        _focusByDefault = false;
    }
    public UiButton? PressedButton => _pressed;

    /// <summary>The host tells the window size in pixels; sets the mapping and the immediate-mode GUI's screen size.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Scale = MathF.Min(WindowWidth / ReferenceWidth, WindowHeight / ReferenceHeight) * _userScale;
        Offset = new Vector2((WindowWidth - ReferenceWidth * Scale) * 0.5f, (WindowHeight - ReferenceHeight * Scale) * 0.5f);
        World.Gui.ScreenSize = new Vector2(WindowWidth, WindowHeight);
    }

    /// <summary>The whole window in reference units (wider or taller than the reference screen when letterboxed).</summary>
    public RectF WindowArea => new(-Offset.X / Scale, -Offset.Y / Scale, WindowWidth / Scale, WindowHeight / Scale);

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
        _collectedFrame = World.Time.FrameCount;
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
            AddNode(r.Object, r, r.ComputeIn(r.fillWindow ? WindowArea : ReferenceRect), r.scale, -1, null);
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
            else if (r.Enabled) AddNode(k, r, r.ComputeIn(r.fillWindow ? WindowArea : area), scale * r.scale, parent, owner);
        }
    }

    private static T? Live<T>(T? c) where T : Component => c != null && c.Enabled ? c : null;

    protected internal override void InputPhase(float unscaledDt)
    {
        BackTaken = SubmitTaken = false;
        if (!followInputFacade) return;
        var input = World.GetSystem<InputFacade>();
        bool down = input.GetMouseButtonDown(0), held = input.GetMouseButton(0), up = input.GetMouseButtonUp(0);
        if (input.PointerPresent || down || held || up || _held)
        {
            var p = input.PointerPosition;
            // A press and release between two frames still counts as a click.
            if (down && !held) ProcessPointer(p, true);
            ProcessPointer(p, held, input.PointerDelta != Vector2.Zero || down);
        }
        Navigate(input);
    }

    // ---- keyboard and pad focus ----

    private void Navigate(InputFacade input)
    {
        if (InputCapture != null && InputCapture.IsAlive && InputCapture.IsActiveAndEnabled)
        {
            // The capture answers the back key itself (it stops listening); no screen may take it as well.
            BackTaken = input.MenuBack;
            return;
        }
        if (Playing)
        {
            // Escape still reaches a back button (none shows while riding; the pause key is the race's).
            if (input.MenuBack) BackTaken = PressBack();
            return;
        }
        if (_collectedFrame != World.Time.FrameCount) Collect();
        if (_focused != null && (!_focused.IsAlive || !IsReachable(_focused))) _focused = null;
        if (_focused == null || (_focusByDefault && !_focused.focusFirst)) FocusDefault();

        int dx = input.MenuMoveX, dy = input.MenuMoveY, tab = input.MenuTab;
        if (_focused != null && (dx != 0 || dy != 0)) MoveFocus(dx, dy);
        else if (_focused != null && tab != 0) TabFocus(tab);

        bool submit = input.MenuSubmit || (!Typing && input.GetKeyDown(Key.Space));
        if (submit && _focused != null && _focused.CanBeClicked)
        {
            SubmitTaken = true;
            _focused.Press();
            return;
        }
        if (input.MenuBack) BackTaken = PressBack();
    }

    /// <summary>A button the pointer could press at its centre: clickable, navigable, not hidden under another panel.</summary>
    private bool IsReachable(UiButton b)
    {
        if (!b.navigable || !b.CanBeClicked) return false;
        for (int i = 0; i < _nodeCount; i++)
            if (_nodes[i].Button == b) return HitTest(_nodes[i].Area.Center, out _) == b;
        return false;
    }

    private bool IsCandidate(ref UiNode n) =>
        n.Button != null && n.Button.navigable && n.Button.CanBeClicked && HitTest(n.Area.Center, out _) == n.Button;

    // The search is repeated only when the buttons on screen change, so a screen with none costs nothing.
    private void FocusDefault()
    {
        int signature = 17;
        for (int i = 0; i < _nodeCount; i++)
        {
            var b = _nodes[i].Button;
            if (b != null && b.navigable && b.CanBeClicked) signature = signature * 31 + i * 7 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b);
        }
        if ((_searchedEmpty || _focused != null) && signature == _candidateSignature) return;
        _candidateSignature = signature;
        int best = -1;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (!IsCandidate(ref n)) continue;
            if (best < 0 || Better(ref n, ref _nodes[best])) best = i;
        }
        _searchedEmpty = best < 0;
        if (best >= 0)
        {
            _focused = _nodes[best].Button;
            _focusByDefault = true;
        }

        static bool Better(ref UiNode a, ref UiNode b)
        {
            if (a.Button!.focusFirst != b.Button!.focusFirst) return a.Button.focusFirst;
            float areaA = a.Area.Width * a.Area.Height, areaB = b.Area.Width * b.Area.Height;
            if (MathF.Abs(areaA - areaB) > 1f) return areaA > areaB;
            return ReadingOrder(a.Area.Center, b.Area.Center) < 0;
        }
    }

    /// <summary>The nearest reachable button in the direction, favouring ones straight ahead; stays put at an edge.</summary>
    private void MoveFocus(int dx, int dy)
    {
        var from = CentreOf(_focused!);
        var dir = new Vector2(dx, dy);
        if (dx != 0 && dy != 0) dir = Vector2.Normalize(dir);
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Button == null || n.Button == _focused || !IsCandidate(ref n)) continue;
            var d = n.Area.Center - from;
            float along = Vector2.Dot(d, dir);
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Only what lies that way, within a wide cone: a button level with this one is not "below" it.
            if (along <= 1f || along < across * 0.5f) continue;
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) Focus(_nodes[best].Button);
    }

    /// <summary>Tab goes through the reachable buttons in reading order, round to the first again.</summary>
    private void TabFocus(int step)
    {
        var from = CentreOf(_focused!);
        int next = -1, wrap = -1;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Button == null || n.Button == _focused || !IsCandidate(ref n)) continue;
            var c = n.Area.Center;
            int order = ReadingOrder(c, from) * step;
            if (order > 0 && (next < 0 || ReadingOrder(c, _nodes[next].Area.Center) * step < 0)) next = i;
            if (wrap < 0 || ReadingOrder(c, _nodes[wrap].Area.Center) * step < 0) wrap = i;
        }
        int to = next >= 0 ? next : wrap;
        if (to >= 0) Focus(_nodes[to].Button);
    }

    // Rows first (centres within a third of a small button's height count as one row), then left to right.
    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > 24f) return a.Y < b.Y ? -1 : 1;
        if (a.X != b.X) return a.X < b.X ? -1 : 1;
        return 0;
    }

    private Vector2 CentreOf(UiButton b)
    {
        for (int i = 0; i < _nodeCount; i++)
            if (_nodes[i].Button == b) return _nodes[i].Area.Center;
        return new Vector2(ReferenceWidth * 0.5f, ReferenceHeight * 0.5f);
    }

    /// <summary>Clicks the topmost reachable back button; false when there is none.</summary>
    private bool PressBack()
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (n.Button == null || !n.Button.isBack || !n.Button.CanBeClicked) continue;
            if (HitTest(n.Area.Center, out _) != n.Button) continue;
            n.Button.Press();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Feeds the pointer (reference space) and whether its button is held. A press picks the button under the
    /// pointer; a release clicks it when the pointer is still over that button and it can still be clicked.
    /// </summary>
    public void ProcessPointer(Vector2 position, bool held) => ProcessPointer(position, held, true);

    private void ProcessPointer(Vector2 position, bool held, bool moved)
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
        // Hover is the focus too, so the pointer and the keys share one highlight; a still pointer leaves the keys alone.
        if (moved && under != null && under.navigable) Focus(under);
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
        _focused = null;
        _searchedEmpty = false;
        TextEntry = null;
        InputCapture = null;
        Playing = false;
    }
}
