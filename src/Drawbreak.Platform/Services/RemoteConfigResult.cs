namespace Drawbreak.Platform.Services;

/// <summary>The outcome of one remote-configuration fetch: the values received, or why nothing
/// was received.</summary>
public sealed class RemoteConfigResult
{
    private RemoteConfigResult(IReadOnlyDictionary<string, string>? values, string? failure)
    {
        Values = values;
        Failure = failure;
    }

    /// <summary>Key → text; null when nothing was received.</summary>
    public IReadOnlyDictionary<string, string>? Values { get; }

    /// <summary>Why nothing was received, for the log; null when values were received.</summary>
    public string? Failure { get; }

    public bool Received => Values is not null;

    public static RemoteConfigResult Success(IReadOnlyDictionary<string, string> values) => new(values, null);

    public static RemoteConfigResult Failed(string reason) => new(null, reason);
}
