/*
 * Turns lifecycle callbacks into text entries, so tests can compare call order as a plain list,
 * and offers two hooks for acting inside a callback.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

/// <summary>Logs every lifecycle call it gets into a shared journal, as "name:call".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnCreatedHook;
    public Action<Recorder>? OnFrameHook;

    private void Note(string call) => Journal.Add($"{Label}:{call}");

    /// <summary>
    /// The entry is written before the hook runs, so calls the hook sets off appear after it.
    /// </summary>
    protected override void OnCreated() { Note("created"); OnCreatedHook?.Invoke(this); }
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStarted() => Note("started");
    protected override void OnFrame() { Note("frame"); OnFrameHook?.Invoke(this); }
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
