/*
 * Converts parsed JSON into typed values and stores them in component and record members through
 * reflection. ApplyFields hands an object's properties to SetMembers, which finds the member for
 * each name and calls TryRead; that picks a reader by C# type, and lists and records call back
 * into TryRead for their contents. The public node readers serve callers that want one string,
 * flag, layer, vector, rotation or scale directly. A reader answers true or false, and false means
 * at least one problem was added to the shared sink under the file and JSON path. Ids in the scope
 * and templates in the model have to be in place before a value that refers to them is read, since
 * references are looked up on the spot.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// Turns JSON values into member values by the member's C# type, reporting every fault with its
/// path. Supported: bool, int, long, float, double, string, enums by exact name, Vector2/Vector3
/// (<c>[x, y]</c> / <c>[x, y]</c> or <c>[x, y, z]</c>), Quaternion (z degrees or Euler degrees
/// <c>[x, y, z]</c>), nullable forms, arrays and lists, content records, references to objects,
/// transforms and components (<c>"#id"</c>, <c>"prefab:name"</c>, <c>"level:name"</c>), assets of
/// registered kinds, configurable events, and types with a registered reader.
/// </summary>
internal sealed class ValueReader(ContentModel model, ProblemSink problems)
{
    private static readonly string[] BindingMembers = ["target", "component", "action", "argument"];

    /// <summary>Sets the members named in <paramref name="fields"/> on a component; members left out
    /// keep the values the component already has.</summary>
    public void ApplyFields(Component target, JsonElement fields, FileScope scope, string path)
    {
        // The runtime type is used, so members of the concrete component class are found although
        // the parameter is a plain Component.
        var type = target.GetType();
        // SetMembers enumerates properties, which throws on anything but a JSON object, so the
        // kind is settled here. There is no return value: a caller learns of faults from the
        // problem sink only.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Fail(scope, path, $"expected an object of {type.Name} field values, found {StrictJson.Describe(fields)}");
            return;
        }
        SetMembers(target, type, fields, scope, path);
    }

    /// <summary>
    /// Applies properties in document order and carries on after a fault, so one pass reports the
    /// faults of all members. Nothing is rolled back: members set before or after a faulty one keep
    /// their new values. ReadRecord copes by dropping the whole record on false, while a component
    /// handed to ApplyFields stays partly updated.
    /// </summary>
    private bool SetMembers(object target, Type type, JsonElement json, FileScope scope, string path)
    {
        var ok = true;
        foreach (var property in json.EnumerateObject())
        {
            var memberPath = JsonPath.Member(path, property.Name);
            var member = ContentMember.Find(type, property.Name);
            if (member is null)
            {
                ok = Fail(scope, memberPath, UnknownMember(type, property.Name));
                continue;
            }
            // Nullability is asked for the member, not just its type, because string and string?
            // are the same runtime Type and only the annotation tells whether null may be stored.
            if (!TryRead(property.Value, member.Type, model.Facts.Nullability(type, member), scope, memberPath, out var value))
            {
                ok = false;
                continue;
            }
            // A setter that throws when called through reflection arrives wrapped in
            // TargetInvocationException. Its inner message is the useful one, and catching it here
            // lets the remaining members still be tried.
            try
            {
                member.SetValue(target, value);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                ok = Fail(scope, memberPath, $"{type.Name}.{member.Name} refused the value: {ex.InnerException.Message}");
            }
        }
        return ok;
    }

    /// <summary>
    /// Separates two mistakes: a public instance member that exists but is closed to content, and a
    /// name that does not exist at all. Only the second gets a spelling hint, drawn from the
    /// members content may set.
    /// </summary>
    private static string UnknownMember(Type type, string name)
    {
        var hidden = type.GetMember(name, BindingFlags.Public | BindingFlags.Instance).Length > 0;
        return hidden
            ? $"{type.Name}.{name} cannot be set from content (it is not a public settable field, or it is marked [NotContent])"
            : $"{type.Name} has no field '{StrictJson.Excerpt(name)}'{Spelling.Hint(name, ContentMember.Of(type).Select(m => m.Name))}";
    }

    /// <summary>
    /// The order of the tests matters. Null is settled first, so no reader below sees it; then int?
    /// is reduced to int, which works because a boxed int can be stored in an int? member. On
    /// success with an allowed null the result is true and value is null, so callers must go by the
    /// returned flag and not by value.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, NullabilityInfo? info, FileScope scope, string path, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
            return AllowsNull(type, info) || Fail(scope, path, $"null is not allowed here: expected {Expected(type)}");
        type = Nullable.GetUnderlyingType(type) ?? type;

        // Registered readers are asked before the built-in cases, so registering one for a type
        // handled below replaces that handling.
        if (model.Values.TryGet(type, out var custom))
            return ReadCustom(json, type, custom, scope, path, out value);
        if (type == typeof(bool))
            return Read(json, scope, path, static c => (object)c.AsBool(), out value);
        if (type == typeof(string))
            return Read(json, scope, path, static c => (object)c.AsString(), out value);
        if (type == typeof(int))
            return Read(json, scope, path, static c => (object)c.AsInt32(), out value);
        if (type == typeof(long))
            return Read(json, scope, path, static c => (object)c.AsInt64(), out value);
        if (type == typeof(float))
            return Read(json, scope, path, static c => (object)c.AsFloat(), out value);
        if (type == typeof(double))
            return Read(json, scope, path, static c => (object)c.AsNumber(), out value);
        if (type.IsEnum)
            return ReadEnum(json, type, scope, path, out value);
        if (type == typeof(Vector2))
        {
            // The array may be empty when the read fails, so its items are touched only when ok is
            // true.
            var ok = ReadFloats(json, 2, 2, "[x, y]", scope, path, out var xy);
            value = ok ? new Vector2(xy[0], xy[1]) : null;
            return ok;
        }
        if (type == typeof(Vector3))
        {
            // On failure value holds a boxed zero vector rather than null; the rotation case below
            // likewise leaves a boxed identity. The false result is what tells the caller to
            // ignore it.
            var ok = ReadVector3(json, scope, path, out var v);
            value = v;
            return ok;
        }
        if (type == typeof(Quaternion))
        {
            var ok = ReadRotation(json, scope, path, out var q);
            value = q;
            return ok;
        }
        if (IsSceneReference(type))
            return ReadReference(json, type, scope, path, out value);
        if (type == typeof(ActionEvent))
            return ReadEvent(json, scope, path, out value);
        // Arrays of arrays work through recursion: int[][] reads each inner array with element
        // type int. An array of higher rank such as int[,] does not match here.
        if (type.IsArray && type.GetArrayRank() == 1)
            return ReadList(json, type, type.GetElementType()!, info?.ElementType, scope, path, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The annotation of the list's type argument decides whether null items are accepted,
            // as in List<string?>. Without it, null items pass only for types AllowsNull accepts
            // regardless of annotation.
            var elementInfo = info is { GenericTypeArguments.Length: 1 } ? info.GenericTypeArguments[0] : null;
            return ReadList(json, type, type.GetGenericArguments()[0], elementInfo, scope, path, out value);
        }
        // Records are tested before assets, so a type that counts as both is read as an object and
        // not as a "prefix:name" string.
        if (model.Facts.IsRecord(type))
            return ReadRecord(json, type, scope, path, out value);
        if (model.Facts.AssetKinds(type).Count > 0)
            return ReadAsset(json, type, scope, path, out value);
        return Fail(scope, path, $"a member of type {type.Name} cannot be set from content (no reader is registered for {type.FullName})");
    }

    // ---- Node values ----

    public bool ReadString(JsonElement json, FileScope scope, string path, out string value)
    {
        // A failed read leaves text null, which becomes "" so that callers get a non-null string
        // either way.
        var ok = Read(json, scope, path, static c => c.AsString(), out var text);
        value = text ?? "";
        return ok;
    }

    public bool ReadBool(JsonElement json, FileScope scope, string path, out bool value) =>
        Read(json, scope, path, static c => c.AsBool(), out value);

    public bool ReadLayer(JsonElement json, FileScope scope, string path, out int layer)
    {
        layer = 0;
        // Reading as a 64-bit number lets a value too large for int, such as 5000000000, reach the
        // range check and get the message about layers. The cast to int further down cannot
        // overflow, because the range has been checked by then.
        if (!Read(json, scope, path, static c => c.AsInt64(), out var whole))
            return false;
        if (whole is < 0 or >= GameObject.LayerCount)
            return Fail(scope, path, $"a layer is 0 to {GameObject.LayerCount - 1}, found {whole}");
        layer = (int)whole;
        return true;
    }

    /// <summary>[x, y] (z = 0) or [x, y, z].</summary>
    public bool ReadVector3(JsonElement json, FileScope scope, string path, out Vector3 value)
    {
        value = default;
        if (!ReadFloats(json, 2, 3, "[x, y] or [x, y, z]", scope, path, out var v))
            return false;
        // ReadFloats has already limited the length to 2 or 3, so v[0] and v[1] exist: [3, 4]
        // gives (3, 4, 0).
        value = new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 0f);
        return true;
    }

    /// <summary>Degrees about z, or Euler degrees [x, y, z].</summary>
    public bool ReadRotation(JsonElement json, FileScope scope, string path, out Quaternion value)
    {
        // Identity is what the caller holds after a failure, as a default Quaternion is all zeros
        // and not a rotation.
        value = Quaternion.Identity;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!ReadFloat(json, scope, path, out var z))
                return false;
            value = Transform.FromEuler(new Vector3(0f, 0f, z));
            return true;
        }
        // Checked here although ReadFloats also refuses non-arrays, because its message would
        // mention only the array form and not the single angle.
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(scope, path, $"expected an angle in degrees or Euler degrees [x, y, z], found {StrictJson.Describe(json)}");
        if (!ReadFloats(json, 3, 3, "Euler degrees [x, y, z]", scope, path, out var e))
            return false;
        value = Transform.FromEuler(new Vector3(e[0], e[1], e[2]));
        return true;
    }

    /// <summary>A uniform number, [x, y] (z = 1) or [x, y, z].</summary>
    public bool ReadScale(JsonElement json, FileScope scope, string path, out Vector3 value)
    {
        // A failed read leaves a scale of one rather than zero. On success 2 gives (2, 2, 2),
        // while [2, 3] gives (2, 3, 1), so a flat scale leaves z unchanged.
        value = Vector3.One;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!ReadFloat(json, scope, path, out var s))
                return false;
            value = new Vector3(s);
            return true;
        }
        if (!ReadFloats(json, 2, 3, "a number, [x, y] or [x, y, z]", scope, path, out var v))
            return false;
        value = new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 1f);
        return true;
    }

    /// <summary>Reports each member of <paramref name="json"/> not in <paramref name="allowed"/>.</summary>
    public bool CheckMembers(JsonElement json, IReadOnlyCollection<string> allowed, string what, FileScope scope, string path)
    {
        // The element must already be known to be an object, since enumerating properties of
        // another kind throws; ReadBinding checks this before calling. The loop goes on after a
        // bad name so that each one is reported.
        var ok = true;
        foreach (var property in json.EnumerateObject())
        {
            if (!allowed.Contains(property.Name))
                ok = Fail(scope, JsonPath.Member(path, property.Name), StrictJson.UnknownMember(property.Name, allowed, what + " member"));
        }
        return ok;
    }

    // ---- Numbers ----

    /// <summary>One typed read of the shared strict reader; its fault becomes a problem here.</summary>
    private bool Read<T>(JsonElement json, FileScope scope, string path, Func<JsonCursor, T> read, out T value)
    {
        // Turns the cursor's exception into a recorded problem, so the callers can work with plain
        // flags. The path comes from the exception, as the cursor may have placed the fault more
        // precisely than the path passed in. Exceptions of other types pass through.
        try
        {
            value = read(new JsonCursor(scope.File, path, json));
            return true;
        }
        catch (JsonFileException ex)
        {
            value = default!;
            return Fail(scope, ex.JsonPath, ex.Reason);
        }
    }

    private bool ReadFloat(JsonElement json, FileScope scope, string path, out float value) =>
        Read(json, scope, path, static c => c.AsFloat(), out value);

    /// <summary>
    /// Both count limits are inclusive. A wrong kind or count yields an empty array; a bad item
    /// yields a full-length array with 0 in its place. If item 1 of three cannot be read, the
    /// result is false with values like [1, 0, 3], so values is usable only when the result is
    /// true.
    /// </summary>
    private bool ReadFloats(JsonElement json, int minCount, int maxCount, string expected, FileScope scope, string path, out float[] values)
    {
        values = [];
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(scope, path, $"expected {expected}, found {StrictJson.Describe(json)}");
        var count = json.GetArrayLength();
        if (count < minCount || count > maxCount)
            return Fail(scope, path, $"expected {expected}, found an array of {count}");
        var result = new float[count];
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The &= operator does not short-circuit, so later items are still read and their
            // faults reported after an earlier one failed.
            ok &= ReadFloat(item, scope, JsonPath.Index(path, i), out result[i]);
            i++;
        }
        values = result;
        return ok;
    }

    private bool ReadEnum(JsonElement json, Type type, FileScope scope, string path, out object? value)
    {
        value = null;
        var names = Enum.GetNames(type);
        if (json.ValueKind != JsonValueKind.String)
            return Fail(scope, path, $"expected the name of a {type.Name} ({string.Join(", ", names)}), found {StrictJson.Describe(json)}");
        var name = json.GetString()!;
        // The exact name is checked before parsing because Enum.Parse would also take numbers such
        // as "3" and comma-separated lists such as "A, B". After this check the parse is given a
        // declared name.
        if (!names.Contains(name, StringComparer.Ordinal))
            return Fail(scope, path, $"'{StrictJson.Excerpt(name)}' is not a {type.Name}: use one of {string.Join(", ", names)}{Spelling.Hint(name, names)}");
        value = Enum.Parse(type, name, ignoreCase: false);
        return true;
    }

    /// <summary>
    /// Runs a registered reader, which is code supplied from elsewhere and may fail in its own
    /// ways. A JsonFileException keeps its own path; the three general exception types are reported
    /// at the path of the value; others propagate.
    /// </summary>
    private bool ReadCustom(JsonElement json, Type type, Func<JsonCursor, object> read, FileScope scope, string path, out object? value)
    {
        value = null;
        try
        {
            value = read(new JsonCursor(scope.File, path, json));
        }
        catch (JsonFileException ex)
        {
            return Fail(scope, ex.JsonPath, ex.Reason);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            return Fail(scope, path, $"not a valid {type.Name}: {ex.Message}");
        }
        // The delegate promises only an object, so the result is tested against the type with any
        // nullable wrapper removed. Null fails this test too, which keeps a bad reader result from
        // reaching a member of another type.
        return type.IsInstanceOfType(value)
            || Fail(scope, path, $"the {type.Name} reader returned {value?.GetType().Name ?? "null"}");
    }

    // ---- Collections and records ----

    private bool ReadList(JsonElement json, Type type, Type elementType, NullabilityInfo? elementInfo, FileScope scope, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(scope, path, $"expected an array, found {StrictJson.Describe(json)}");
        // Items are collected loosely first, because the target array or list is built only once
        // all of them have been read without fault.
        var items = new List<object?>();
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The read sits on the right of &=, so it runs even when ok is already false. The
            // index moves on with each item, which keeps the paths of later faults correct.
            ok &= TryRead(item, elementType, elementInfo, scope, JsonPath.Index(path, i++), out var element);
            items.Add(element);
        }
        if (!ok)
            return false;
        // Array and List<T> are created by reflection from the member's own type, so the object
        // matches it exactly. An empty JSON array gives an empty collection, not null.
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (var k = 0; k < items.Count; k++)
                array.SetValue(items[k], k);
            value = array;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
                list.Add(item);
            value = list;
        }
        return true;
    }

    private bool ReadRecord(JsonElement json, Type type, FileScope scope, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(scope, path, $"expected an object (a {type.Name}), found {StrictJson.Describe(json)}");
        // Structs are exempt because reflection finds no parameterless constructor on a struct
        // that does not declare one, yet Activator can still create it.
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
            return Fail(scope, path, $"{type.Name} needs a public parameterless constructor to be read from content");
        // Held as object, so a struct stays in one box: SetMembers writes into that box and the
        // same box is returned. Unboxing it into a local in between would send the writes to a
        // copy. Members missing from the JSON keep what creation gave them and are not reported.
        var record = Activator.CreateInstance(type)!;
        if (!SetMembers(record, type, json, scope, path))
            return false;
        value = record;
        return true;
    }

    // ---- References ----

    private static bool IsSceneReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Finds what the text names, then leaves it to Adapt to turn that into the type the member
    /// wants.
    /// </summary>
    private bool ReadReference(JsonElement json, Type type, FileScope scope, string path, out object? value)
    {
        value = null;
        const string forms = "\"#id\" (this file), \"prefab:name\" or \"level:name\"";
        if (json.ValueKind != JsonValueKind.String)
            return Fail(scope, path, $"expected a reference to a {type.Name}: {forms}, found {StrictJson.Describe(json)}");
        var text = json.GetString()!;
        // Tested before the colon split, so an id that contains a colon is still looked up whole
        // in this file's scope.
        if (text.StartsWith('#'))
        {
            if (!scope.TryGet(text[1..], out var target))
                return Fail(scope, path, $"unknown id '{StrictJson.Excerpt(text)}': nothing in {scope.File} has that id");
            return Adapt(target, type, text, scope, path, out value);
        }
        // Splits at the first colon: "prefab:crate" gives prefix "prefab" and name "crate". Text
        // without a colon gives two empty strings and lands in the default case, which lists the
        // accepted forms.
        var colon = text.IndexOf(':');
        var prefix = colon < 0 ? "" : text[..colon];
        var name = colon < 0 ? "" : text[(colon + 1)..];
        switch (prefix)
        {
            case "prefab":
                // Templates and names are held apart so that two failures can be told apart: a
                // name that is known but has no template points to the problems of that other
                // file, while an unknown name gets a spelling hint. Levels follow the same
                // pattern.
                if (model.PrefabTemplates.TryGetValue(name, out var prefab))
                    return Adapt(prefab, type, text, scope, path, out value);
                return Fail(scope, path, model.PrefabNames.Contains(name)
                    ? $"prefab '{name}' could not be built (see the problems of prefabs/{name}.json)"
                    : $"unknown prefab '{StrictJson.Excerpt(name)}' (no prefabs/{name}.json){Spelling.Hint(name, model.PrefabNames)}");
            case "level":
                if (model.LevelTemplates.TryGetValue(name, out var level))
                    return Adapt(level, type, text, scope, path, out value);
                return Fail(scope, path, model.LevelNames.Contains(name)
                    ? $"level '{name}' could not be built (see the problems of levels/{name}.json)"
                    : $"unknown level '{StrictJson.Excerpt(name)}' (no levels/{name}.json){Spelling.Hint(name, model.LevelNames)}");
            default:
                return Fail(scope, path, $"a {type.Name} reference is {forms}, not '{StrictJson.Excerpt(text)}'");
        }
    }

    /// <summary>The object, transform or component the member's type asks for, given the object or
    /// component a reference names.</summary>
    private bool Adapt(object target, Type type, string text, FileScope scope, string path, out object? value)
    {
        value = null;
        // The target must be a GameObject or a Component; anything else makes the cast throw. A
        // component stands for its owner when the member wants an object or a transform.
        var go = target as GameObject ?? ((Component)target).GameObject;
        if (type == typeof(GameObject))
            value = go;
        else if (type == typeof(Transform))
            value = go.Transform;
        else if (target is Component component)
        {
            // A reference that names one component must match the member's type itself. Other
            // components on the same object are not searched, unlike the branch below, where the
            // reference names the whole object.
            if (!type.IsInstanceOfType(component))
                return Fail(scope, path, $"'{text}' is a {component.GetType().Name} component, not a {type.Name}");
            value = component;
        }
        else
        {
            value = go.GetComponent(type);
            if (value is null)
                return Fail(scope, path, $"'{text}' ({go.Name}) has no {type.Name} component");
        }
        return true;
    }

    private bool ReadAsset(JsonElement json, Type type, FileScope scope, string path, out object? value)
    {
        value = null;
        var kinds = model.Facts.AssetKinds(type);
        var forms = string.Join(" or ", kinds.Select(k => $"\"{k.Prefix}:name\""));
        if (json.ValueKind != JsonValueKind.String)
            return Fail(scope, path, $"expected a {type.Name} reference {forms}, found {StrictJson.Describe(json)}");
        var text = json.GetString()!;
        var colon = text.IndexOf(':');
        var prefix = colon < 0 ? "" : text[..colon];
        var name = colon < 0 ? "" : text[(colon + 1)..];
        // The prefix must match exactly, including case, and if two kinds share a prefix the first
        // is taken. An empty name, as in "prefix:", is refused before any resolver runs.
        var kind = kinds.FirstOrDefault(k => k.Prefix == prefix);
        if (kind is null || name.Length == 0)
            return Fail(scope, path, $"a {type.Name} reference is {forms}, not '{StrictJson.Excerpt(text)}'");
        // The key holds prefix and name but not the requested type, so the type check further down
        // also runs on cached values. A null answer goes through the cache as well, while a
        // resolver that throws stores nothing and is called again for the next reference.
        if (!model.AssetCache.TryGetValue((prefix, name), out value))
        {
            try
            {
                value = kind.Resolve(name);
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException or FormatException)
            {
                return Fail(scope, path, $"{prefix} '{name}' could not be loaded: {ex.Message}");
            }
            // Levels are read on several threads at once: the first answer is the one every reader uses.
            value = model.AssetCache.GetOrAdd((prefix, name), value);
        }
        if (value is null)
            return Fail(scope, path, $"unknown {prefix} '{StrictJson.Excerpt(name)}'");
        if (!kind.AssetType.IsInstanceOfType(value))
            return Fail(scope, path, $"the {prefix} resolver returned a {value.GetType().Name}, not a {kind.AssetType.Name}");
        return true;
    }

    // ---- Configurable events ----

    private bool ReadEvent(JsonElement json, FileScope scope, string path, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
            return Fail(scope, path, $"expected an array of action bindings, found {StrictJson.Describe(json)}");
        var result = new ActionEvent();
        var ok = true;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A faulty binding is left out and the rest are still read, so each gets its own
            // report. The event handed back then holds just the good ones, but with a false
            // result, which makes TryRead's caller discard it. An empty array gives an event
            // without bindings.
            if (ReadBinding(item, scope, JsonPath.Index(path, i++), out var binding))
                result.Add(binding!);
            else
                ok = false;
        }
        value = result;
        return ok;
    }

    /// <summary>
    /// Checks in dependency order: shape and member names, then the target id, then the component,
    /// then the action on that component's type, and last the argument. The first failing stage
    /// ends the binding, because later ones need its result.
    /// </summary>
    private bool ReadBinding(JsonElement json, FileScope scope, string path, out ActionBinding? binding)
    {
        binding = null;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(scope, path, $"expected a binding {{\"target\": \"#id\", \"component\": \"Type\", \"action\": \"Method\"}}, found {StrictJson.Describe(json)}");
        if (!CheckMembers(json, BindingMembers, "binding", scope, path))
            return false;
        if (!json.TryGetProperty("target", out var targetJson))
            return Fail(scope, path, "a binding needs \"target\": the \"#id\" of an object or component in this file");
        if (!json.TryGetProperty("action", out var actionJson))
            return Fail(scope, path, "a binding needs \"action\": the name of an [Action] method");
        var targetPath = JsonPath.Member(path, "target");
        if (!ReadString(targetJson, scope, targetPath, out var targetText) || !ReadString(actionJson, scope, JsonPath.Member(path, "action"), out var action))
            return false;
        if (!targetText.StartsWith('#'))
            return Fail(scope, targetPath, $"a binding target is the \"#id\" of an object or component in this file, not '{StrictJson.Excerpt(targetText)}'");
        if (!scope.TryGet(targetText[1..], out var target))
            return Fail(scope, targetPath, $"unknown id '{StrictJson.Excerpt(targetText)}': nothing in {scope.File} has that id");

        // The "component" member is required when the id names an object and optional when it
        // names a component. In the second case it only confirms the type and never selects a
        // different component.
        Type? componentType = null;
        var componentPath = JsonPath.Member(path, "component");
        if (json.TryGetProperty("component", out var componentJson))
        {
            if (!ReadString(componentJson, scope, componentPath, out var typeName))
                return false;
            if (!model.Types.TryGet(typeName, out componentType))
                return Fail(scope, componentPath, $"unknown component type '{StrictJson.Excerpt(typeName)}'{Spelling.Hint(typeName, model.Types.Names)}");
        }
        Component component;
        if (target is Component c)
        {
            if (componentType is not null && !componentType.IsInstanceOfType(c))
                return Fail(scope, componentPath, $"'{targetText}' is a {c.GetType().Name} component, not a {componentType.Name}");
            component = c;
        }
        else
        {
            var go = (GameObject)target;
            if (componentType is null)
                return Fail(scope, path, $"'{targetText}' is an object: add \"component\" to say which of its components to call");
            if (go.GetComponent(componentType) is not { } found)
                return Fail(scope, componentPath, $"'{targetText}' ({go.Name}) has no {componentType.Name} component");
            component = found;
        }

        var actionPath = JsonPath.Member(path, "action");
        // Looked up ahead of Create so that a bad action name is reported at "action" with its
        // reason, and is not mistaken for a fault of the argument.
        if (ActionBinding.FindAction(component.GetType(), action, out var reason) is null)
            return Fail(scope, actionPath, reason);
        object? argument = null;
        var hasArgument = json.TryGetProperty("argument", out var argumentJson);
        var argumentPath = JsonPath.Member(path, "argument");
        if (hasArgument)
        {
            switch (argumentJson.ValueKind)
            {
                case JsonValueKind.String:
                    argument = argumentJson.GetString();
                    break;
                case JsonValueKind.True or JsonValueKind.False:
                    argument = argumentJson.GetBoolean();
                    break;
                case JsonValueKind.Number:
                    // Takes the narrowest fit: 7 becomes an int, 5000000000 a long, and 1.5 or 2.0
                    // a double. The cast to object is needed, because without it the conditional
                    // would settle on double as the common type and turn the whole numbers into
                    // doubles.
                    argument = argumentJson.TryGetInt32(out var i) ? i
                        : argumentJson.TryGetInt64(out var l) ? (object)l
                        : argumentJson.GetDouble();
                    break;
                // An explicit null passes the same null argument to Create as leaving the member
                // out.
                case JsonValueKind.Null:
                    break;
                default:
                    return Fail(scope, argumentPath, $"an action argument is a number, a string or true/false, found {StrictJson.Describe(argumentJson)}");
            }
        }
        try
        {
            binding = ActionBinding.Create(component, action, argument);
            return true;
        }
        catch (ArgumentException ex)
        {
            // By now target and action have been verified, so a refusal is placed at the argument
            // if one was written, or at the binding as a whole if none was.
            return Fail(scope, hasArgument ? argumentPath : path, ex.Message);
        }
    }

    // ---- Nullability ----

    private bool AllowsNull(Type type, NullabilityInfo? info)
    {
        // Goes from certain to uncertain: nullable structs accept null, other value types cannot
        // hold it, and references to scene objects and assets accept it whatever their annotation.
        if (Nullable.GetUnderlyingType(type) is not null)
            return true;
        if (type.IsValueType)
            return false;
        // References to scene objects and assets may always be empty: content fills them or not.
        if (IsSceneReference(type) || model.Facts.AssetKinds(type).Count > 0)
            return true;
        // Remaining reference types need an explicit nullable annotation for writing. Missing or
        // unknown information counts as not nullable, so null is then refused.
        return info is { WriteState: NullabilityState.Nullable };
    }

    /// <summary>
    /// Wording for the message about a refused null only; it has no part in choosing a reader.
    /// Types without a phrase of their own are given by name.
    /// </summary>
    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(string))
            return "a string";
        if (type == typeof(int) || type == typeof(long))
            return "a whole number";
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        if (type.IsEnum)
            return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(ActionEvent))
            return "an array of action bindings (use [] for none)";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return "an array (use [] for none)";
        return $"a {type.Name}";
    }

    /// <summary>
    /// Returns false by design, so a caller can record a problem and yield its own failure in one
    /// expression, as in "return Fail(...)", "ok = Fail(...)" or "test || Fail(...)".
    /// </summary>
    private bool Fail(FileScope scope, string path, string message)
    {
        problems.Add(scope.File, path, message);
        return false;
    }
}
