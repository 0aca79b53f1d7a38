/*
 * Turns button presses on the settings screen into new values for GameSettings and keeps the
 * labels in step: Refresh is subscribed to Settings.Changed while the component is enabled.
 * Remapping spans several frames: Listen marks a slot and takes the UI's InputCapture, OnFrame
 * waits for the first key or pad button, and Done ends the wait and reports the result. _listening
 * is the state these share, and StopListening clears it and gives the capture back, on closing,
 * disabling and resetting too.
 */
using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The settings screen's operations: volumes, UI size, window mode, frame cap and vertical sync, camera shake,
/// colour cues, and remapping (a slot listens for the next key or pad button; Escape, or B, stops listening; a
/// key another action uses is refused with the reason shown). Values live in <see cref="GameSettings"/>.
/// </summary>
public sealed class SettingsMenu : Component
{
    public const float VolumeStep = 0.1f, ScaleStep = 0.1f;

    /// <summary>The screen's root, shown by <see cref="Open"/>.</summary>
    public SceneObject? panel;
    public UiText? masterText, musicText, effectsText, scaleText, windowText, capText, vsyncText, shakeText, cuesText;
    /// <summary>The ghost of the best run in races (on unless switched off).</summary>
    public UiText? ghostText;
    /// <summary>Says what a remap did or why it was refused.</summary>
    public UiText? message;
    /// <summary>
    /// Refresh rewrites the captions of the slots in this list; one left out can still listen but
    /// keeps its old caption.
    /// </summary>
    public List<RemapSlot> slots = new();

    private GameSettings? _settings;
    private InputFacade? _input;
    /// <summary>
    /// Null unless a remap is waiting for input.
    /// </summary>
    private RemapSlot? _listening;
    /// <summary>
    /// Frame in which Listen ran; OnFrame ignores input during it.
    /// </summary>
    private long _listenFrame;

    /// <summary>
    /// Looked up on first use, so OnEnabled and Refresh don't depend on OnStarted having run.
    /// </summary>
    private GameSettings Settings => _settings ??= World.GetSystem<GameSettings>();

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnEnabled() => Settings.Changed += Refresh;

    public void Open()
    {
        panel?.SetActive(true);
        if (message != null) message.text = "";
        Refresh();
    }

    public void Close()
    {
        // Ends a pending remap first, otherwise the capture would outlive the closed panel.
        StopListening();
        panel?.SetActive(false);
    }

    /// <summary>
    /// Step rounds to tenths and clamps to 0..1: 0.72 up gives 0.8, and 0 down stays 0.
    /// </summary>
    public void MasterDown() => Settings.SetMasterVolume(Step(Settings.MasterVolume, -VolumeStep));
    public void MasterUp() => Settings.SetMasterVolume(Step(Settings.MasterVolume, VolumeStep));
    public void MusicDown() => Settings.SetMusicVolume(Step(Settings.MusicVolume, -VolumeStep));
    public void MusicUp() => Settings.SetMusicVolume(Step(Settings.MusicVolume, VolumeStep));
    public void EffectsDown() => Settings.SetEffectsVolume(Step(Settings.EffectsVolume, -VolumeStep));
    public void EffectsUp() => Settings.SetEffectsVolume(Step(Settings.EffectsVolume, VolumeStep));
    /// <summary>
    /// The floor is 0.7: from there Step gives 0.6 and Max restores 0.7. ScaleUp needs no bound of
    /// its own, since Step stops at 1.
    /// </summary>
    public void ScaleDown() => Settings.SetUiScale(Math.Max(0.7f, Step(Settings.UiScale, -ScaleStep)));
    public void ScaleUp() => Settings.SetUiScale(Step(Settings.UiScale, ScaleStep));
    public void ToggleFullscreen() => Settings.SetFullscreen(!Settings.Fullscreen);
    public void CapDown() => Settings.SetFrameCap(NextCap(-1));
    public void CapUp() => Settings.SetFrameCap(NextCap(1));
    public void ToggleVSync() => Settings.SetVSync(!Settings.VSync);
    public void ToggleShake() => Settings.SetCameraShake(!Settings.CameraShake);
    public void ToggleCues() => Settings.SetColourCues(!Settings.ColourCues);

    public void ToggleGhost()
    {
        // This value is written to World.Settings and not through GameSettings, hence the explicit
        // Refresh.
        Replay.BestTimes.SetGhost(World.Settings, !Replay.BestTimes.GhostOn(World.Settings));
        Refresh();
    }

    public void ResetControls()
    {
        StopListening();
        Settings.ResetControls();
        Say("Controls are back as they came.");
    }

    // Steps land on tenths, so ten presses always reach the end.
    private static float Step(float v, float by) => Math.Clamp(MathF.Round((v + by) * 10f) / 10f, 0f, 1f);

    private int NextCap(int by)
    {
        var caps = GameSettings.FrameCaps;
        // IndexOf gives -1 for a cap that isn't in the list; the clamp below then picks the first
        // entry in either direction. At either end of the list the cap stays put.
        int i = Array.IndexOf(caps, Settings.FrameCap);
        return caps[Math.Clamp(i + by, 0, caps.Length - 1)];
    }

    public void Listen(RemapSlot slot)
    {
        // Drops an earlier slot that is still waiting, so one slot listens at a time.
        StopListening();
        _listening = slot;
        _listenFrame = Time.FrameCount;
        World.GetSystem<UiSystem>().InputCapture = this;
        Say(slot.slot == RemapSlot.PadSlot ? "Press a pad button (B to stop)." : "Press a key (Esc to stop).");
        Refresh();
    }

    protected override void OnFrame()
    {
        // Skipping the starting frame keeps the press that activated the slot's button from being
        // bound as its new key.
        if (_listening == null || _input == null || Time.FrameCount == _listenFrame) return;
        var slot = _listening;
        if (slot.slot == RemapSlot.PadSlot)
        {
            var b = _input.FirstPadDown;
            if (b == PadButton.None) return;
            // East is the B of the prompt; it cancels, so it can't be bound from here.
            if (b == PadButton.East) { StopListening(); Say(""); return; }
            Done(Settings.SetPad(slot.action, b), InputBindings.Describe(b), slot.action);
            return;
        }
        var k = _input.FirstKeyDown;
        if (k == Key.None) return;
        if (k == Key.Escape) { StopListening(); Say(""); return; }
        Done(Settings.SetKey(slot.action, slot.slot, k), InputBindings.Describe(k), slot.action);
    }

    /// <summary>
    /// A null refused means the binding was accepted; otherwise it holds the reason, shown as it
    /// is.
    /// </summary>
    private void Done(string? refused, string what, GameAction action)
    {
        StopListening();
        Say(refused ?? $"{what} now does {InputBindings.Describe(action)}.");
    }

    private void StopListening()
    {
        // Cleared before Refresh, so the slot's caption goes from "…" back to its binding.
        _listening = null;
        var ui = World.GetSystem<UiSystem>();
        // Released only if still held here, so another component's capture is left alone.
        if (ui.InputCapture == this) ui.InputCapture = null;
        Refresh();
    }

    protected override void OnDisabled()
    {
        // Pairs with OnEnabled; without it each reopening would add another Refresh to the event.
        Settings.Changed -= Refresh;
        StopListening();
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>Shows every value; words as well as colours (ON/OFF), so no state is told by colour alone.</summary>
    public void Refresh()
    {
        var s = Settings;
        Set(masterText, Percent(s.MasterVolume));
        Set(musicText, Percent(s.MusicVolume));
        Set(effectsText, Percent(s.EffectsVolume));
        Set(scaleText, Percent(s.UiScale));
        Set(windowText, s.Fullscreen ? "FULLSCREEN" : "WINDOWED");
        Set(capText, s.FrameCap == 0 ? "NO CAP" : s.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS");
        Set(vsyncText, s.VSync ? "ON" : "OFF");
        Set(shakeText, s.CameraShake ? "ON" : "OFF");
        Set(cuesText, s.ColourCues ? "ON" : "OFF");
        Set(ghostText, Replay.BestTimes.GhostOn(World.Settings) ? "ON" : "OFF");
        // Fetched from the world because Refresh can run while _input is still null.
        var bindings = World.GetSystem<InputFacade>().Bindings;
        foreach (var slot in slots)
        {
            if (slot.caption == null) continue;
            string text = slot == _listening ? "…"
                : slot.slot == RemapSlot.PadSlot ? InputBindings.Describe(bindings.PadOf(slot.action))
                : InputBindings.Describe(bindings.KeyOf(slot.action, slot.slot));
            Set(slot.caption, text);
        }
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut 69.99 down to 69.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Set(UiText? label, string text)
    {
        // Writes only on a difference, so a refresh leaves unchanged labels untouched.
        if (label != null && label.text != text) label.text = text;
    }
}
