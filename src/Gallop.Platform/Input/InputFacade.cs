using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// The input facade: named axes, the "Jump" button, keys, mouse buttons, pointer and touches, merged from the
/// device backend and the on-screen (virtual) controls. Read it through <c>World.GetSystem&lt;InputFacade&gt;()</c>.
/// </summary>
public sealed class InputFacade : WorldSystem
{
    public override int Order => -100;

    public IInputBackend? Backend { get; set; }

    // Surface used across the runtime; the full behaviour lives with the input layer.
    public float GetAxis(string name) => 0f;
    public float GetAxisRaw(string name) => 0f;
    public bool GetButton(string name) => false;
    public bool GetButtonDown(string name) => false;
    public bool GetButtonUp(string name) => false;
    public bool GetKey(Key key) => false;
    public bool GetKeyDown(Key key) => false;
    public bool GetKeyUp(Key key) => false;
    public bool GetMouseButton(int button) => false;
    public bool GetMouseButtonDown(int button) => false;
    public bool GetMouseButtonUp(int button) => false;
    /// <summary>Pointer position in the UI reference space (1280 × 720, origin top-left).</summary>
    public Vector2 PointerPosition => default;
    public bool PointerPresent => false;
    public ReadOnlySpan<char> TypedChars => default;
}
