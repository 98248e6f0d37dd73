using System.Text.Json;

namespace Drawbreak.Platform.Content;

/// <summary>
/// Readers for value types that other parts of the game define (a colour, a curve): each turns
/// the JSON of one field value into a value of its type, or throws
/// <see cref="ContentValueException"/> with the reason. A registered reader takes precedence over
/// the built-in conversions, and applies wherever its type appears: a field, an array or list
/// element, a member of a content record.
/// </summary>
public sealed class ContentValueReaders
{
    private readonly Dictionary<Type, Func<JsonElement, object>> readers = [];

    public void Register<T>(Func<JsonElement, T> read) where T : notnull
    {
        ArgumentNullException.ThrowIfNull(read);
        Register(typeof(T), json => read(json));
    }

    public void Register(Type type, Func<JsonElement, object> read)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(read);
        if (!readers.TryAdd(type, read))
            throw new ArgumentException($"a content reader for {type.FullName} is already registered", nameof(type));
    }

    internal bool TryGet(Type type, out Func<JsonElement, object> read) => readers.TryGetValue(type, out read!);
}
