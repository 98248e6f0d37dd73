using System.Text.RegularExpressions;

namespace Drawbreak.Platform.Content;

/// <summary>
/// The asset kinds content may reference by prefix: <c>"sprite:star"</c> in a field whose type
/// accepts the kind's asset type is handed to that kind's resolver. A resolver returns the asset,
/// or null when there is none of that name (reported as an unknown asset). Each reference is
/// resolved once per load and the result reused.
/// </summary>
public sealed partial class AssetResolvers
{
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="prefix"/> (lower-case letters, digits and '-'; not
    /// "prefab" or "level") for assets of <paramref name="assetType"/>.</summary>
    public void Register(string prefix, Type assetType, Func<string, object?> resolve)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(resolve);
        if (!PrefixPattern().IsMatch(prefix))
            throw new ArgumentException($"asset prefix '{prefix}' must be lower-case letters, digits or '-'", nameof(prefix));
        if (prefix is "prefab" or "level")
            throw new ArgumentException($"'{prefix}:' references are built in and cannot be registered", nameof(prefix));
        if (!kinds.TryAdd(prefix, new Kind(prefix, assetType, resolve)))
            throw new ArgumentException($"asset prefix '{prefix}' is already registered", nameof(prefix));
    }

    public void Register<T>(string prefix, Func<string, T?> resolve) where T : class =>
        Register(prefix, typeof(T), resolve);

    internal bool TryGet(string prefix, out Kind kind) => kinds.TryGetValue(prefix, out kind!);

    /// <summary>The kinds whose assets a member of <paramref name="memberType"/> can hold.</summary>
    internal IReadOnlyList<Kind> KindsFor(Type memberType) =>
        kinds.Values.Where(k => memberType.IsAssignableFrom(k.AssetType)).OrderBy(k => k.Prefix, StringComparer.Ordinal).ToList();

    internal sealed record Kind(string Prefix, Type AssetType, Func<string, object?> Resolve);

    [GeneratedRegex("^[a-z][a-z0-9-]*$")]
    private static partial Regex PrefixPattern();
}
