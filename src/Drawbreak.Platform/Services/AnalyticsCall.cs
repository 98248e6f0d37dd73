namespace Drawbreak.Platform.Services;

/// <summary>One call made on an analytics service, as its journal keeps it: the call's kind, its
/// exact values (in the order the service names them), the wall-clock time it was made and the
/// session (one run of the game) that made it.</summary>
public sealed record AnalyticsCall(string Service, string Call, IReadOnlyDictionary<string, object?> Values,
    DateTimeOffset Time, string Session);
