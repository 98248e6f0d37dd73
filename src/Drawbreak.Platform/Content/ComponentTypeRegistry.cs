using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// The component types content may name, by simple class name ("GameManager"). Only concrete
/// <see cref="Component"/> subclasses with a public parameterless constructor qualify. Two types
/// with the same simple name are a programming error: content could not say which it means, so
/// the registry refuses to be built and names both.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    /// <summary>A registry of exactly <paramref name="types"/>; throws <see cref="ArgumentException"/>
    /// for a type that is not a usable component type and for duplicate simple names.</summary>
    public ComponentTypeRegistry(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var clashes = new List<string>();
        foreach (var type in types)
        {
            if (!IsUsable(type))
                throw new ArgumentException($"{type.FullName} is not a concrete component type with a public parameterless constructor", nameof(types));
            if (byName.TryGetValue(type.Name, out var existing))
            {
                if (existing != type)
                    clashes.Add($"'{type.Name}' is both {existing.FullName} ({existing.Assembly.GetName().Name}) and {type.FullName} ({type.Assembly.GetName().Name})");
                continue;
            }
            byName.Add(type.Name, type);
        }
        if (clashes.Count > 0)
            throw new ArgumentException("component types must have unique simple names for content to name them; rename one of each pair:\n"
                + string.Join("\n", clashes), nameof(types));
    }

    /// <summary>Every usable component type of the assemblies.</summary>
    public static ComponentTypeRegistry FromAssemblies(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        return new ComponentTypeRegistry(assemblies.Distinct().SelectMany(LoadableTypes).Where(IsUsable));
    }

    public IReadOnlyCollection<string> Names => byName.Keys;

    /// <summary>Whether both registries name exactly the same types.</summary>
    internal bool SameTypes(ComponentTypeRegistry other) =>
        ReferenceEquals(this, other) || (byName.Count == other.byName.Count
            && byName.All(entry => other.byName.TryGetValue(entry.Key, out var type) && type == entry.Value));

    public bool TryGet(string name, [NotNullWhen(true)] out Type? type) => byName.TryGetValue(name, out type);

    private static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type is { IsAbstract: false, ContainsGenericParameters: false }
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types whose dependencies are missing cannot be components of this game anyway.
            return ex.Types.OfType<Type>();
        }
    }
}
