namespace Quenzel.Platform;

/// <summary>An event as the analytics service received it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters);
