using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Content;

/// <summary>
/// Readers for value types that other parts of the game define (a colour, a curve): each turns
/// the JSON of one field value (a <see cref="JsonCursor"/> on it) into a value of its type, or
/// fails with the cursor's <see cref="JsonCursor.Fail"/> (or any of its typed reads), whose
/// path and reason the content check reports. A registered reader takes precedence over
/// the built-in conversions, and applies wherever its type appears: a field, an array or list
/// element, a member of a content record.
/// </summary>
public sealed class ContentValueReaders
{
    private readonly Dictionary<Type, Func<JsonCursor, object>> readers = [];

    public void Register<T>(Func<JsonCursor, T> read) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(read);
        Register(typeof(T), json => read(json));
    }

    public void Register(Type type, Func<JsonCursor, object> read)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        if (!readers.TryAdd(type, read))
            throw new ArgumentException($"a content reader for {type.FullName} is already registered", nameof(type));
    }

    internal bool TryGet(Type type, out Func<JsonCursor, object> read) => readers.TryGetValue(type, out read!);
}
