namespace Drawbreak.Platform.Services;

/// <summary>Builds the ordered values of one analytics call.</summary>
internal static class AnalyticsValues
{
    public static IReadOnlyDictionary<string, object?> Of(params (string Key, object? Value)[] values)
    {
        var map = new OrderedDictionary<string, object?>(values.Length, StringComparer.Ordinal);
        foreach (var (key, value) in values)
            map.Add(key, value);
        return map;
    }

    public static IReadOnlyDictionary<string, object?> None { get; } = Of();

    /// <summary>Refuses a text the services cannot send: stand-ins fail loudly where a real
    /// service would drop the call without telling.</summary>
    public static string Text(string? value, string what) =>
        string.IsNullOrEmpty(value) ? throw new ArgumentException($"{what} must be a non-empty text", what) : value;

    public static T Defined<T>(T value) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"not a {typeof(T).Name}");
}
