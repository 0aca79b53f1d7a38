namespace Gallop.Platform;

/// <summary>One named string value sent with an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>An event as the local analytics service recorded it.</summary>
public readonly record struct AnalyticsEvent(string Name, AnalyticsParameter[] Parameters, double GameTime, DateTimeOffset WallTime);
