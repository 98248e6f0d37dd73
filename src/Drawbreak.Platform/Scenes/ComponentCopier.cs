/*
 * Carries content from an original object tree to its copy, one component pair at a time.
 * Engine.CopyTree first creates every object and component of the copy and records them in two
 * maps, then calls CopyMembers for each pair; with a half-filled map, a reference inside the tree
 * would still point at the original. CopyValue recurses through containers and records with those
 * same maps.
 */
using System.Collections;
using System.Reflection;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Copies the content members of one component onto its copy. Objects, transforms and components
/// of the copied tree are replaced by their copies; lists, arrays, configurable events and content
/// records are copied; assets and anything outside the tree are shared.
/// </summary>
internal static class ComponentCopier
{
    public static void CopyMembers(Component from, Component to,
        Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        // Both components must have the same runtime type. Property setters run here, before Awake
        // of the copy.
        foreach (var member in ContentMember.Of(from.GetType()))
            member.SetValue(to, CopyValue(member.GetValue(from), objects, components));
    }

    private static object? CopyValue(object? value, Dictionary<GameObject, GameObject> objects,
        Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return objects.GetValueOrDefault(go, go);
            case Transform t:
                return objects.TryGetValue(t.GameObject, out var mapped) ? mapped.Transform : t;
            case Component c:
                return components.GetValueOrDefault(c, c);
            case ActionEvent e:
                return e.CopyWith(c => components.GetValueOrDefault(c, c));
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
            return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), objects, components), i);
            return copy;
        }
        // Only List<T> itself matches; a subclass falls through to the checks below. Two members
        // sharing one list end up with separate copies.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, objects, components));
            return list;
        }
        if (type.GetCustomAttribute<ContentRecordAttribute>() is not null)
        {
            // Held as object so that a struct record stays in one box, which SetValue fills in
            // place.
            var record = Activator.CreateInstance(type)!;
            foreach (var member in ContentMember.Of(type))
                member.SetValue(record, CopyValue(member.GetValue(value), objects, components));
            return record;
        }
        // Unmarked classes, dictionaries included, stay shared by reference.
        return value;
    }
}
