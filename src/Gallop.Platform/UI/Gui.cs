using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Immediate-mode GUI: components draw labels and pictures in pixel rectangles of the window from their GUI call.
/// The world collects the commands each frame; the window draws them over everything else.
/// </summary>
public sealed class Gui
{
    public enum CommandKind { Label, Texture }

    public struct Command
    {
        public CommandKind Kind;
        public RectF Rect;
        public string Text;
        public string Picture;
        public GuiStyle? Style;
        public Vector4 Color;
    }

    private Command[] _commands = new Command[16];

    public int Count { get; private set; }
    public ReadOnlySpan<Command> Commands => _commands.AsSpan(0, Count);

    /// <summary>Window size in pixels, set by the host; GUI rectangles are in these pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    internal void Begin() => Count = 0;

    public void Label(RectF rect, string text, GuiStyle? style = null) =>
        Push(new Command { Kind = CommandKind.Label, Rect = rect, Text = text, Picture = "", Style = style, Color = style?.Color ?? Vector4.One });

    public void Label(RectF rect, string text, GuiStyle style, Vector4 color) =>
        Push(new Command { Kind = CommandKind.Label, Rect = rect, Text = text, Picture = "", Style = style, Color = color });

    public void DrawTexture(RectF rect, string picture, Vector4? color = null) =>
        Push(new Command { Kind = CommandKind.Texture, Rect = rect, Text = "", Picture = picture, Color = color ?? Vector4.One });

    private void Push(in Command c)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, Count * 2);
        _commands[Count++] = c;
    }
}

/// <summary>How an immediate-mode label is drawn.</summary>
public sealed class GuiStyle
{
    public int FontSize = 20;
    public Vector4 Color = Vector4.One;
    public TextAlign Alignment = TextAlign.UpperLeft;
    public bool Bold;
    /// <summary>Outline in pixels around each glyph; 0 for none.</summary>
    public float OutlineWidth;
    public Vector4 OutlineColor = new(0f, 0f, 0f, 0.85f);
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap = true;
}

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A rectangle: position of its top-left corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}
