using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>
/// The game's analytics: checks the service's dependencies on a worker thread, then forwards named events.
/// Events logged before the check has passed are dropped, as are all events after a failed check.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    private int _initialized;
    private Task? _check;

    /// <summary>Collection is on. Set by the check's continuation (release), read on every logging call (acquire).</summary>
    public bool isInitialized => Volatile.Read(ref _initialized) != 0;

    private LocalAnalytics Sdk => World.GetSystem<LocalAnalytics>();

    // The check starts as soon as the manager exists, so a mission that starts in the same frame can be counted.
    protected override void OnRegistered()
    {
        var sdk = Sdk;
        var log = World.Log;
        _check = sdk.CheckDependenciesAsync().ContinueWith(task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                sdk.SetAnalyticsCollectionEnabled(true);
                Volatile.Write(ref _initialized, 1);
            }
            else log.Error("Could not resolve all analytics dependencies: " + status);
        }, TaskScheduler.Default);
    }

    /// <summary>Waits at most <paramref name="timeout"/> for the dependency check (start-up only); true when it finished.</summary>
    public bool WaitForDependencyCheck(TimeSpan timeout)
    {
        var check = _check;
        return check == null || check.Wait(timeout);
    }

    public void LogEvent(string eventName)
    {
        if (!isInitialized) return;
        World.Trace.Event("analytics", "name", eventName);
        Sdk.LogEvent(eventName);
    }

    public void LogEvent(string eventName, string paramName, string paramValue)
    {
        if (!isInitialized) return;
        World.Trace.Event("analytics", "name", eventName, paramName, paramValue);
        Sdk.LogEvent(eventName, [new AnalyticsParameter(paramName, paramValue)]);
    }

    public void LogLevelStart(int levelNum) => LogEvent(LevelEvent("level_start_", levelNum));
    public void LogLevelComplete(int levelNum) => LogEvent(LevelEvent("level_complete_", levelNum));
    public void LogLevelFail(int levelNum) => LogEvent(LevelEvent("level_fail_", levelNum));
    public void LogLevelStart(int levelNum, string modeName) => LogEvent(LevelEvent("level_start_" + modeName + "_", levelNum));
    public void LogLevelComplete(int levelNum, string modeName) => LogEvent(LevelEvent("level_complete_" + modeName + "_", levelNum));
    public void LogLevelFail(int levelNum, string modeName) => LogEvent(LevelEvent("level_fail_" + modeName + "_", levelNum));

    /// <summary>The prefix and the level number with at least two digits: 1 → 01, 123 → 123, −1 → -01.</summary>
    public static string LevelEvent(string prefix, int levelNum) => prefix + levelNum.ToString("00", CultureInfo.InvariantCulture);
}
