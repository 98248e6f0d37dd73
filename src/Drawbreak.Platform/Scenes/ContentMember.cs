using System.Collections.Concurrent;
using System.Reflection;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// A field of a component (or content record) that content sets by name: a public instance field,
/// or a public property with a public getter and setter, not marked <see cref="NotContentAttribute"/>.
/// The same members are what a copy of an object carries over.
/// </summary>
public sealed class ContentMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<ContentMember>> Cache = new();

    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private ContentMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private ContentMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public object? GetValue(object instance) => field is not null ? field.GetValue(instance) : property!.GetValue(instance);

    public void SetValue(object instance, object? value)
    {
        if (field is not null)
            field.SetValue(instance, value);
        else
            property!.SetValue(instance, value);
    }

    /// <summary>The content members of <paramref name="type"/>, base classes first, by declaration order.</summary>
    public static IReadOnlyList<ContentMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    public static ContentMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
        {
            if (m.Name == name)
                return m;
        }
        return null;
    }

    private static IReadOnlyList<ContentMember> Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        var list = new List<ContentMember>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NotContentAttribute>() is not null)
                    continue;
                list.Add(new ContentMember(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true })
                    continue;
                if (p.GetCustomAttribute<NotContentAttribute>() is not null)
                    continue;
                list.Add(new ContentMember(p));
            }
        }
        return list;
    }

    public override string ToString() => $"{Name}: {Type.Name}";
}
