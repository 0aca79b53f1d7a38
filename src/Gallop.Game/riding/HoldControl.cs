using Gallop.Platform;

namespace Gallop.Game.Riding;

public enum HoldTarget { Axis, Button, Key }

/// <summary>
/// Makes an on-screen button act like a held key: while the pointer holds it down, it holds the input facade's
/// virtual axis, button or key, and lets go when released. The riding code then reads one set of names whatever
/// the device (keyboard, gamepad, these buttons).
/// </summary>
public sealed class HoldControl : Component
{
    public UiButton? button;
    public HoldTarget target;
    /// <summary>Axis or button name ("Horizontal", "Jump").</summary>
    public string inputName = InputFacade.Horizontal;
    /// <summary>Value held on the axis (−1 steers left, +1 right).</summary>
    public float axisValue = 1f;
    public Key key = Key.P;

    private InputFacade? _input;
    private UiSystem? _ui;
    private bool _holding;

    public bool Holding => _holding;

    protected override void OnStarted()
    {
        button ??= GetComponent<UiButton>();
        // A held control is not a menu choice: the focus passes it by.
        if (button != null) button.navigable = false;
        _input = World.GetSystem<InputFacade>();
        _ui = World.GetSystem<UiSystem>();
    }

    protected override void OnFrame()
    {
        if (_input == null || _ui == null) return;
        bool down = IsDown();
        // Re-asserted every frame while held, so letting go of a neighbouring control on the same axis
        // does not cancel this one; released once on let-go, so other drivers of the same name are left alone.
        if (down) Hold(true);
        else if (_holding) Hold(false);
    }

    private bool IsDown()
    {
        var b = button;
        if (b == null || !b.IsActiveAndEnabled || !b.interactable) return false;
        return b.State == ButtonState.Pressed || _ui!.PressedButton == b;
    }

    private void Hold(bool held)
    {
        _holding = held;
        var input = _input!;
        switch (target)
        {
            case HoldTarget.Axis:
                if (held) input.SetVirtualAxis(inputName, axisValue);
                else input.ReleaseVirtualAxis(inputName);
                break;
            case HoldTarget.Button:
                input.SetVirtualButton(inputName, held);
                break;
            default:
                input.SetVirtualKey(key, held);
                break;
        }
    }

    // Hidden mid-press (the controls panel closes at the finish): never leave the rider steering.
    protected override void OnDisabled()
    {
        if (_holding && _input != null) Hold(false);
    }
}
