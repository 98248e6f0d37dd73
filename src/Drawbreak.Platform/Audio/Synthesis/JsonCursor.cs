/*
 * Walks a parsed JSON tree while building the path that error messages quote. Moving to a key or
 * an array item yields a new cursor and leaves the old one unchanged. The keyed readers look the
 * key up with Has, step to it with Child and let the As methods check kind and range. Content
 * faults they detect become an AudioContentException made from the file, the path and a reason.
 */
using System.Globalization;
using System.Text.Json;

namespace Drawbreak.Platform.Audio.Synthesis;

/// <summary>A position in a parameter file: reads values strictly and reports any fault with the
/// file, the JSON path and what was expected.</summary>
internal readonly struct JsonCursor(string file, string path, JsonElement element)
{
    public string File { get; } = file;

    public string Path { get; } = path;

    public JsonElement Element { get; } = element;

    public AudioContentException Fail(string reason) => new(File, Path, reason);

    /// <summary>
    /// Throws the JSON library's own exception when the key is absent, so the readers here check
    /// Has first. From path a, Child("b") and then Item(2) give a.b[2].
    /// </summary>
    public JsonCursor Child(string key) => new(File, Path + "." + key, Element.GetProperty(key));

    public JsonCursor Item(int index) => new(File, $"{Path}[{index}]", Element[index]);

    /// <summary>Requires an object whose keys are all in <paramref name="known"/>.</summary>
    public JsonCursor ExpectObject(params string[] known)
    {
        // Stops at the first key that is not listed, which catches misspellings; listed keys may
        // still be missing. Returns the same cursor so that calls can be chained.
        if (Element.ValueKind != JsonValueKind.Object)
            throw Fail($"expected an object, got {Describe(Element)}");
        foreach (var property in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
                throw new AudioContentException(File, Path + "." + property.Name,
                    $"unknown key '{property.Name}'; the keys here are: {string.Join(", ", known)}");
        }
        return this;
    }

    /// <summary>
    /// Runs lazily: the kind check throws at the first step of the enumeration, not at the call.
    /// </summary>
    public IEnumerable<(string Name, JsonCursor Value)> Members()
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Fail($"expected an object, got {Describe(Element)}");
        foreach (var property in Element.EnumerateObject())
            yield return (property.Name, new JsonCursor(File, Path + "." + property.Name, property.Value));
    }

    public IEnumerable<JsonCursor> Items()
    {
        if (Element.ValueKind != JsonValueKind.Array)
            throw Fail($"expected an array, got {Describe(Element)}");
        var count = Element.GetArrayLength();
        for (var i = 0; i < count; i++)
            yield return Item(i);
    }

    /// <summary>
    /// An explicit null counts as absent, so it selects the fallback, or fails in Required.
    /// </summary>
    public bool Has(string key) =>
        Element.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null;

    public JsonCursor Required(string key) =>
        Has(key) ? Child(key) : throw Fail($"'{key}' is missing");

    /// <summary>
    /// The fallback is returned as given, without a check against min and max.
    /// </summary>
    public double Number(string key, double fallback, double min, double max) =>
        Has(key) ? Child(key).AsNumber(min, max) : fallback;

    public double? OptionalNumber(string key, double min, double max) =>
        Has(key) ? Child(key).AsNumber(min, max) : null;

    public double RequiredNumber(string key, double min, double max) => Required(key).AsNumber(min, max);

    public int RequiredInteger(string key, int min, int max)
    {
        var cursor = Required(key);
        var value = cursor.AsNumber(min, max);
        // Accepts 3.0 as 3 and rejects 2.5. The range check has already passed, so the cast cannot
        // overflow.
        if (value != Math.Floor(value))
            throw cursor.Fail($"expected a whole number from {min} to {max}, got {value.ToString(CultureInfo.InvariantCulture)}");
        return (int)value;
    }

    public int Integer(string key, int fallback, int min, int max) => Has(key) ? RequiredInteger(key, min, max) : fallback;

    public string RequiredString(string key) => Required(key).AsString();

    public string AsString() =>
        Element.ValueKind == JsonValueKind.String ? Element.GetString()! : throw Fail($"expected a text, got {Describe(Element)}");

    public bool AsBoolean() => Element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail($"expected true or false, got {Describe(Element)}"),
    };

    public double AsNumber(double min, double max)
    {
        if (Element.ValueKind != JsonValueKind.Number)
            throw Fail($"expected a number from {Format(min)} to {Format(max)}, got {Describe(Element)}");
        var value = Element.GetDouble();
        // Written as a negation so that NaN, for which both comparisons are false, would fail too.
        if (!(value >= min && value <= max))
            throw Fail($"expected a number from {Format(min)} to {Format(max)}, got {Format(value)}");
        return value;
    }

    /// <summary>
    /// Names match exactly, including case; a missing or null key gives the fallback, while an
    /// unknown name fails with the list of choices.
    /// </summary>
    public T Enum<T>(string key, T fallback, params (string Name, T Value)[] choices)
    {
        if (!Has(key))
            return fallback;
        var cursor = Child(key);
        var text = cursor.AsString();
        foreach (var (name, value) in choices)
        {
            if (name == text)
                return value;
        }
        throw cursor.Fail($"'{text}' is not one of: {string.Join(", ", choices.Select(c => c.Name))}");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine; at most six decimals
    /// are shown, so 0.12345678 reads 0.123457.
    /// </summary>
    private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => $"{element.GetRawText()}",
        _ => "null",
    };
}
