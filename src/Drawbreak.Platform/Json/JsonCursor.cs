using System.Globalization;
using System.Text.Json;

namespace Drawbreak.Platform.Json;

/// <summary>
/// One value of a file and where it is: reads it strictly as the type asked for, and reports any
/// fault as a <see cref="JsonFileException"/> with the file, the JSON path of this value, the
/// reason and the file's hint. Numbers must be finite and within the range asked for; objects
/// may be held to a list of known members.
/// </summary>
public readonly struct JsonCursor(string file, string path, JsonElement element, string hint = "")
{
    public string File { get; } = file;

    public string Path { get; } = path;

    public JsonElement Element { get; } = element;

    /// <summary>Appended to every error (see <see cref="JsonFileException.Hint"/>).</summary>
    public string Hint { get; } = hint;

    public JsonValueKind Kind => Element.ValueKind;

    public JsonFileException Fail(string reason) => new(File, Path, reason, Hint);

    /// <summary>"expected {expected}, found {what this is}".</summary>
    public JsonFileException Expected(string expected) => Fail($"expected {expected}, found {StrictJson.Describe(Element)}");

    // ---- Structure ----

    /// <summary>This value, which must be an object (<paramref name="expected"/> describes it in the error).</summary>
    public JsonCursor ExpectObject(string expected = "an object") =>
        Kind == JsonValueKind.Object ? this : throw Expected(expected);

    /// <summary>This value, which must be an object whose members are all in <paramref name="known"/>;
    /// an unknown member fails at its own path with a spelling hint.</summary>
    public JsonCursor ExpectMembers(IReadOnlyCollection<string> known, string noun = "member", string expected = "an object")
    {
        ExpectObject(expected);
        foreach (var property in Element.EnumerateObject())
        {
            if (!known.Contains(property.Name))
                throw At(property).Fail(StrictJson.UnknownMember(property.Name, known, noun));
        }
        return this;
    }

    public JsonCursor ExpectArray(string expected = "an array") =>
        Kind == JsonValueKind.Array ? this : throw Expected(expected);

    /// <summary>The members of this object, in file order.</summary>
    public IEnumerable<(string Name, JsonCursor Value)> Members()
    {
        ExpectObject();
        return Enumerate(this);

        static IEnumerable<(string, JsonCursor)> Enumerate(JsonCursor cursor)
        {
            foreach (var property in cursor.Element.EnumerateObject())
                yield return (property.Name, cursor.At(property));
        }
    }

    /// <summary>The items of this array, in order.</summary>
    public IEnumerable<JsonCursor> Items()
    {
        ExpectArray();
        return Enumerate(this);

        static IEnumerable<JsonCursor> Enumerate(JsonCursor cursor)
        {
            var count = cursor.Element.GetArrayLength();
            for (var i = 0; i < count; i++)
                yield return cursor.Item(i);
        }
    }

    /// <summary>The number of items of this array.</summary>
    public int Count => ExpectArray().Element.GetArrayLength();

    public JsonCursor Item(int index) => new(File, JsonPath.Index(Path, index), Element[index], Hint);

    /// <summary>Member <paramref name="name"/> of this object when it is there (null included).</summary>
    public bool TryMember(string name, out JsonCursor value)
    {
        if (Kind == JsonValueKind.Object && Element.TryGetProperty(name, out var member))
        {
            value = new JsonCursor(File, JsonPath.Member(Path, name), member, Hint);
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>Whether member <paramref name="name"/> is there and not null.</summary>
    public bool Has(string name) => TryMember(name, out var value) && value.Kind != JsonValueKind.Null;

    /// <summary>Member <paramref name="name"/>, which must be there and not null; missing fails at its path.</summary>
    public JsonCursor Required(string name)
    {
        if (!TryMember(name, out var value))
            throw new JsonCursor(File, JsonPath.Member(Path, name), default, Hint).Fail("missing");
        return value.Kind != JsonValueKind.Null ? value : throw value.Fail("missing (it is null)");
    }

    // ---- Scalars ----

    public string AsString() => Kind == JsonValueKind.String ? Element.GetString()! : throw Expected("a string");

    public bool AsBool() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false"),
    };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>;
    /// <paramref name="expected"/> replaces "a number from min to max" in errors.</summary>
    public double AsNumber(double min = double.NegativeInfinity, double max = double.PositiveInfinity, string? expected = null)
    {
        var bounded = double.IsFinite(min) || double.IsFinite(max);
        expected ??= bounded ? $"a number from {Format(min)} to {Format(max)}" : "a number";
        if (Kind != JsonValueKind.Number)
            throw Expected(expected);
        if (!Element.TryGetDouble(out var value) || !double.IsFinite(value))
            throw bounded ? Fail($"expected {expected}, found {StrictJson.Excerpt(Element.GetRawText())}") : Fail($"{StrictJson.Excerpt(Element.GetRawText())} is out of range for a number");
        if (!(value >= min && value <= max))
            throw Fail($"expected {expected}, found {StrictJson.Excerpt(Element.GetRawText())}");
        return value;
    }

    /// <summary>A finite number that fits a float.</summary>
    public float AsFloat()
    {
        var value = AsNumber();
        return Math.Abs(value) <= float.MaxValue
            ? (float)value
            : throw Fail($"{StrictJson.Excerpt(Element.GetRawText())} is out of range for float (±{float.MaxValue.ToString(CultureInfo.InvariantCulture)})");
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>. With
    /// <paramref name="allowFractionForm"/>, 2.0 and 1e3 count as the whole numbers they are;
    /// without, only digits do.</summary>
    public long AsInteger(long min, long max, string? expected = null, bool allowFractionForm = true) =>
        Whole(min, max, expected ?? $"a whole number from {min} to {max}", null, allowFractionForm);

    public int AsInt32() => (int)Whole(int.MinValue, int.MaxValue, "a whole number", "int", allowFractionForm: true);

    public long AsInt64() => Whole(long.MinValue, long.MaxValue, "a whole number", "long", allowFractionForm: true);

    /// <summary>One of the named <paramref name="choices"/>, given as a string.</summary>
    public T AsChoice<T>(params (string Name, T Value)[] choices)
    {
        var text = AsString();
        foreach (var (name, value) in choices)
        {
            if (name == text)
                return value;
        }
        var names = choices.Select(c => c.Name).ToList();
        throw Fail($"'{StrictJson.Excerpt(text)}' is not one of: {string.Join(", ", names)}{Spelling.Hint(text, names)}");
    }

    // ---- Optional members with defaults ----

    public double Number(string name, double fallback, double min, double max) =>
        Has(name) ? Required(name).AsNumber(min, max) : fallback;

    public double? OptionalNumber(string name, double min, double max) =>
        Has(name) ? Required(name).AsNumber(min, max) : null;

    public int Integer(string name, int fallback, int min, int max) =>
        Has(name) ? (int)Required(name).AsInteger(min, max) : fallback;

    public T Choice<T>(string name, T fallback, params (string Name, T Value)[] choices) =>
        Has(name) ? Required(name).AsChoice(choices) : fallback;

    private JsonCursor At(JsonProperty property) => new(File, JsonPath.Member(Path, property.Name), property.Value, Hint);

    private long Whole(long min, long max, string expected, string? typeName, bool allowFractionForm)
    {
        if (Kind != JsonValueKind.Number)
            throw Expected(expected);
        var raw = StrictJson.Excerpt(Element.GetRawText());
        if (!Element.TryGetInt64(out var value))
        {
            // 2.0 or 1e3 are whole numbers written another way; 2.5 is not.
            if (!allowFractionForm || !Element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) >= 9.2e18)
                throw OutOfRange(raw, min, max, expected, typeName, allowFractionForm);
            if (d != Math.Floor(d))
                throw Fail($"expected {expected}, found {raw}");
            value = (long)d;
        }
        return value >= min && value <= max ? value : throw OutOfRange(raw, min, max, expected, typeName, allowFractionForm);
    }

    private JsonFileException OutOfRange(string raw, long min, long max, string expected, string? typeName, bool allowFractionForm) =>
        typeName is not null && allowFractionForm
            ? Fail($"{raw} is out of range for {typeName} ({min} to {max})")
            : Fail($"expected {expected}, found {raw}");

    private static string Format(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);
}
