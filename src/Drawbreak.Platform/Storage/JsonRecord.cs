using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Storage;

/// <summary>
/// Fills a plain record class from JSON text by field name: each JSON member sets the public
/// instance field of exactly the same name (case-sensitive); members without a field are
/// ignored and fields without a member keep the record's constructor defaults.
/// </summary>
/// <remarks>
/// Field types: <see cref="int"/>, <see cref="long"/>, <see cref="float"/>, <see cref="double"/>,
/// <see cref="bool"/>, <see cref="string"/>, <see cref="List{T}"/> or arrays of those, and nested
/// records of the same kind (public parameterless constructor, public fields). JSON null is
/// accepted only where the field (or list element) is declared nullable.
/// <para>
/// Any bad text gives <c>false</c> and never throws: null, empty or white space, invalid JSON, a
/// top level that is not an object, a value of the wrong type (<c>1.5</c> or <c>"x"</c> for an
/// int, a number beyond the field's range), a known member given twice, nesting deeper than
/// <see cref="MaxDepth"/> or text larger than <see cref="MaxTextBytes"/>. A record type with a
/// field of an unsupported type is a programming error and throws
/// <see cref="InvalidOperationException"/> whatever the text.
/// </para>
/// </remarks>
public static class JsonRecord
{
    /// <summary>Largest accepted text, in bytes of UTF-8.</summary>
    public const int MaxTextBytes = 1024 * 1024;

    /// <summary>Deepest accepted nesting of objects and arrays (the top-level object counts as 1).</summary>
    public const int MaxDepth = 32;

    // Reads one value or fails with the cursor's path and reason.
    private delegate object? ValueReader(JsonCursor json);

    // Members the record has no field for are skipped unread, even when given twice; a known
    // member given twice is refused by the plan.
    private static readonly JsonReadOptions ParseOptions = new() { MaxDepth = MaxDepth };

    private static readonly object PlansGate = new();
    private static readonly Dictionary<Type, RecordPlan> Plans = [];

    public static bool TryRead<T>(string? text, [NotNullWhen(true)] out T? record)
        where T : class, new()
    {
        if (TryRead(text, typeof(T), out var value))
        {
            record = (T)value;
            return true;
        }

        record = null;
        return false;
    }

    /// <summary>The same as <see cref="TryRead{T}"/> for a record type known only at run time.</summary>
    /// <exception cref="ArgumentException"><paramref name="recordType"/> is not a record class.</exception>
    public static bool TryRead(string? text, Type recordType, [NotNullWhen(true)] out object? record)
    {
        ArgumentNullException.ThrowIfNull(recordType);
        var plan = GetPlan(recordType);
        record = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            record = Read(text, plan, "record");
            return true;
        }
        catch (JsonFileException)
        {
            return false;
        }
    }

    /// <summary>Reads a record of <typeparamref name="T"/> from <paramref name="text"/>, naming
    /// <paramref name="file"/> and the JSON path of the first fault when the text is refused
    /// (for the same reasons <see cref="TryRead{T}"/> gives false).</summary>
    /// <exception cref="JsonFileException">The text is refused.</exception>
    public static T Read<T>(string text, string file)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(text);
        return (T)Read(text, GetPlan(typeof(T)), file);
    }

    private static object Read(string text, RecordPlan plan, string file)
    {
        if (text.Length > MaxTextBytes || Encoding.UTF8.GetByteCount(text) > MaxTextBytes)
        {
            throw new JsonFileException(file, JsonPath.Root, $"the text is larger than {MaxTextBytes} bytes");
        }

        using var document = StrictJson.ParseSyntax(text, file, ParseOptions);
        return plan.Read(new JsonCursor(file, JsonPath.Root, document.RootElement));
    }

    private static RecordPlan GetPlan(Type type)
    {
        lock (PlansGate)
        {
            if (Plans.TryGetValue(type, out var known))
            {
                return known;
            }

            if (!IsRecordType(type))
            {
                throw new ArgumentException($"{type.Name} is not a record class: it needs to be a non-abstract class with a public parameterless constructor", nameof(type));
            }

            // Plans are built into a pending set so a failure leaves nothing half-built behind,
            // and so a record that refers to itself finds its own plan while being built.
            var pending = new Dictionary<Type, RecordPlan>();
            var plan = Build(type, pending, new NullabilityInfoContext());
            foreach (var (pendingType, pendingPlan) in pending)
            {
                Plans[pendingType] = pendingPlan;
            }

            return plan;
        }
    }

    private static RecordPlan Build(Type type, Dictionary<Type, RecordPlan> pending, NullabilityInfoContext nullability)
    {
        if (Plans.TryGetValue(type, out var known) || pending.TryGetValue(type, out known))
        {
            return known;
        }

        var plan = new RecordPlan(type);
        pending[type] = plan;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.IsLiteral)
            {
                continue;
            }

            var reader = ReaderFor(field.FieldType, nullability.Create(field), pending, nullability)
                ?? throw new InvalidOperationException($"{type.Name}.{field.Name} is a {field.FieldType.Name}, which a JSON record cannot hold; use int, long, float, double, bool, string, a list or array, or a nested record");
            plan.Fields[field.Name] = (field, reader);
        }

        return plan;
    }

    private static ValueReader? ReaderFor(Type type, NullabilityInfo info, Dictionary<Type, RecordPlan> pending, NullabilityInfoContext nullability)
    {
        // Whole-number fields take digits only: 1.0 is refused, as it would not round-trip.
        if (type == typeof(int))
        {
            return static c => (int)c.AsInteger(int.MinValue, int.MaxValue, allowFractionForm: false);
        }

        if (type == typeof(long))
        {
            return static c => c.AsInteger(long.MinValue, long.MaxValue, allowFractionForm: false);
        }

        if (type == typeof(float))
        {
            return static c => c.AsFloat();
        }

        if (type == typeof(double))
        {
            return static c => c.AsNumber();
        }

        if (type == typeof(bool))
        {
            return static c => c.AsBool();
        }

        var mayBeNull = info.ReadState != NullabilityState.NotNull;
        if (type == typeof(string))
        {
            return OrNull(mayBeNull, static c => c.AsString());
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var elementType = type.GetElementType()!;
            var element = ReaderFor(elementType, info.ElementType!, pending, nullability);
            return element is null ? null : OrNull(mayBeNull, Sequence(element, n => Array.CreateInstance(elementType, n), static (list, i, x) => ((Array)list).SetValue(x, i)));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = ReaderFor(type.GetGenericArguments()[0], info.GenericTypeArguments[0], pending, nullability);
            return element is null ? null : OrNull(mayBeNull, Sequence(element, n => (IList)Activator.CreateInstance(type, n)!, static (list, _, x) => list.Add(x)));
        }

        if (IsRecordType(type))
        {
            var plan = Build(type, pending, nullability);
            return OrNull(mayBeNull, plan.Read);
        }

        return null;
    }

    private static ValueReader OrNull(bool mayBeNull, ValueReader read) =>
        c => c.Kind != JsonValueKind.Null ? read(c)
            : mayBeNull ? null
            : throw c.Fail("null is not allowed here");

    private static ValueReader Sequence(ValueReader element, Func<int, IList> create, Action<IList, int, object?> store) =>
        c =>
        {
            var list = create(c.Count);
            var index = 0;
            foreach (var item in c.Items())
            {
                store(list, index++, element(item));
            }

            return list;
        };

    private static bool IsRecordType(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && !type.IsArray
        && !typeof(IEnumerable).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private sealed class RecordPlan(Type type)
    {
        public Dictionary<string, (FieldInfo Field, ValueReader Reader)> Fields { get; } = new(StringComparer.Ordinal);

        public object Read(JsonCursor json)
        {
            var instance = Activator.CreateInstance(type)!;
            HashSet<string>? seen = null;
            foreach (var (name, value) in json.Members())
            {
                if (!Fields.TryGetValue(name, out var slot))
                {
                    continue;
                }

                seen ??= new HashSet<string>(StringComparer.Ordinal);
                if (!seen.Add(name))
                {
                    throw value.Fail($"'{name}' is given twice in this object; keep one");
                }

                slot.Field.SetValue(instance, slot.Reader(value));
            }

            return instance;
        }
    }
}
