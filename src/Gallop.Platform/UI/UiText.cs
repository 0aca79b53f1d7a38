using System.Numerics;

namespace Gallop.Platform;

/// <summary>A text label drawn in its element's rectangle.</summary>
public sealed class UiText : Component
{
    private string _text = "";

    /// <summary>Size in reference pixels (line height is about 1.2 ×).</summary>
    public float fontSize = 28f;
    public Vector4 color = Vector4.One;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool bold = true;
    /// <summary>Outline in reference pixels; 0 for none. Keeps labels readable over the 3D view.</summary>
    public float outlineWidth = 2f;
    public Vector4 outlineColor = new(0.08f, 0.1f, 0.18f, 0.9f);
    /// <summary>Drop shadow offset in reference pixels; zero for none.</summary>
    public Vector2 shadowOffset;
    public Vector4 shadowColor = new(0f, 0f, 0f, 0.45f);
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool wrap = true;
    /// <summary>Draw a text caret after the last character (a field being typed into; the field blinks it).</summary>
    public bool showCaret;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Bumps only when <see cref="text"/> changes, so the window re-encodes the label only then.</summary>
    public int Version { get; private set; }

    /// <summary>Reserved for the window's painter (its encoded copy of the text); game code leaves it alone.</summary>
    public object? RenderCache { get; set; }

    protected override void OnCopied() => RenderCache = null;
}
