using System.Reflection;
using System.Text.Json;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// Builds object trees from nodes. Objects, components and their ids come first; field values
/// (and so every reference) are set by <see cref="ApplyFields"/> once the whole tree exists, in
/// the order the nodes were read, so a prefab's own values come before the overrides of the node
/// that uses it.
///
/// Template mode (no live engine) builds template objects and expands a prefab node by building the prefab's file
/// again (its own id scope, cycles detected); it makes prefab and level templates and dry-runs
/// scenes. Live mode builds scene objects of the given engine and makes a prefab node a copy of the finished template
/// (<see cref="Engine.Instantiate(GameObject, Transform?, bool)"/>); both give the same tree.
/// </summary>
internal sealed class TreeBuilder(ContentModel model, ProblemSink problems, Engine? live)
{
    private static readonly string[] NodeMembers =
        ["id", "name", "prefab", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];

    private static readonly string[] OverrideMembers =
        ["path", "id", "name", "layer", "active", "position", "rotation", "scale", "components", "children"];

    private static readonly string[] ComponentMembers = ["type", "id", "enabled", "fields"];

    /// <summary>Most children one object may list.</summary>
    public const int MaxChildren = 256;

    /// <summary>Most objects one top-level node may grow to, prefab copies included.</summary>
    public const int MaxObjects = 2000;

    /// <summary>Most rigid bodies one top-level node may grow to, prefab copies included: every
    /// one is simulated each physics step.</summary>
    public const int MaxBodies = 500;

    /// <summary>Most hinge joints one top-level node may grow to, prefab copies included.</summary>
    public const int MaxJoints = 200;

    private readonly ValueReader values = new(model, problems);
    private int nesting;
    private int objectsInTree;
    private int bodiesInTree;
    private int jointsInTree;

    // The file of the top-level node and its node being built now: a bound is the using file's
    // problem, named at the node (a prefab copy, say) that takes the tree past it.
    private FileScope? topScope;
    private string topPath = JsonPath.Root;
    private readonly List<(FileScope Scope, Component Target, JsonElement Fields, string Path)> fieldTasks = [];
    private readonly List<(FileScope Scope, IContentChecked Target, string Path)> checks = [];
    private readonly List<string> prefabStack = [];


    /// <summary>The template of prefab <paramref name="name"/> (template mode), or null when its
    /// root is not a node.</summary>
    public GameObject? BuildPrefabTemplate(string name)
    {
        var (file, _) = model.PrefabSources[name];
        return Expand(name, null, new FileScope(file), JsonPath.Root);
    }

    /// <summary>Sets every field value queued so far, then checks the components that check
    /// their own values (<see cref="IContentChecked"/>) against their final values.</summary>
    public void ApplyFields()
    {
        SetFieldValues();
        CheckComponents();
    }

    /// <summary>Sets every field value queued so far, in the order the nodes were read.</summary>
    public void SetFieldValues()
    {
        foreach (var (scope, target, fields, path) in fieldTasks)
            values.ApplyFields(target, fields, scope, path);
        fieldTasks.Clear();
    }

    /// <summary>Checks the components queued so far that check their own values
    /// (<see cref="IContentChecked"/>), once each, against the values they have now.</summary>
    public void CheckComponents()
    {
        var seen = new HashSet<IContentChecked>(ReferenceEqualityComparer.Instance);
        // The last entry of a component is the node that set its values last (an override).
        for (var i = checks.Count - 1; i >= 0; i--)
        {
            var (scope, target, path) = checks[i];
            if (!seen.Add(target))
                continue;
            // Field names are plain identifiers, so the path needs no quoting; an empty field names
            // the component as a whole (a sibling it needs is missing).
            foreach (var (field, problem) in target.ContentProblems())
                Fail(scope, field.Length == 0 ? path : $"{path}.fields.{field}", problem);
        }
        checks.Clear();
    }

    public GameObject? BuildNode(JsonElement node, string path, Transform? parent, FileScope scope)
    {
        if (nesting == 0)
        {
            (objectsInTree, bodiesInTree, jointsInTree) = (0, 0, 0);
            topScope = scope;
        }
        if (ReferenceEquals(scope, topScope))
            topPath = path;
        // A live build copies templates already held to the limit.
        if (live is null && ++objectsInTree > MaxObjects)
        {
            if (objectsInTree == MaxObjects + 1)
                Fail(scope, path, $"the tree grows past {MaxObjects} objects (prefab copies included), the most one level, prefab or scene object may have");
            return null;
        }
        nesting++;
        try
        {
            return BuildCountedNode(node, path, parent, scope);
        }
        finally
        {
            nesting--;
        }
    }

    private GameObject? BuildCountedNode(JsonElement node, string path, Transform? parent, FileScope scope)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            Fail(scope, path, $"expected a node (an object), found {StrictJson.Describe(node)}");
            return null;
        }
        values.CheckMembers(node, NodeMembers, "node", scope, path);

        GameObject go;
        var isInstance = node.TryGetProperty("prefab", out var prefabJson);
        var instanceBuilt = false;
        if (isInstance)
        {
            var prefabPath = JsonPath.Member(path, "prefab");
            GameObject? copy = null;
            if (values.ReadString(prefabJson, scope, prefabPath, out var prefabName))
                copy = live is not null ? Instantiate(prefabName, parent, scope, prefabPath) : Expand(prefabName, parent, scope, prefabPath);
            instanceBuilt = copy is not null;
            // A stand-in keeps the rest of the node checked when the prefab itself is at fault.
            go = copy ?? Create("GameObject", parent);
        }
        else
        {
            go = Create("GameObject", parent);
        }

        ApplyObject(node, go, isInstance, scope, path);

        if (node.TryGetProperty("overrides", out var overrides))
        {
            var overridesPath = JsonPath.Member(path, "overrides");
            if (!isInstance)
                Fail(scope, overridesPath, "overrides change the children of a prefab copy; this node has no \"prefab\"");
            else if (instanceBuilt && ExpectArray(overrides, scope, overridesPath))
            {
                var i = 0;
                foreach (var entry in overrides.EnumerateArray())
                    ApplyOverride(entry, go, scope, JsonPath.Index(overridesPath, i++));
            }
        }
        return go;
    }

    /// <summary>Members a node and an override share: name, layer, active, pose, id, components
    /// and added children.</summary>
    private void ApplyObject(JsonElement node, GameObject go, bool mergeComponents, FileScope scope, string path)
    {
        if (node.TryGetProperty("name", out var nameJson) && ReadName(nameJson, scope, JsonPath.Member(path, "name"), out var name))
            go.Name = name;
        if (node.TryGetProperty("layer", out var layerJson) && values.ReadLayer(layerJson, scope, JsonPath.Member(path, "layer"), out var layer))
            go.Layer = layer;
        if (node.TryGetProperty("active", out var activeJson) && values.ReadBool(activeJson, scope, JsonPath.Member(path, "active"), out var active))
            go.SetActive(active);
        if (node.TryGetProperty("position", out var positionJson) && values.ReadVector3(positionJson, scope, JsonPath.Member(path, "position"), out var position))
            go.Transform.LocalPosition = position;
        if (node.TryGetProperty("rotation", out var rotationJson) && values.ReadRotation(rotationJson, scope, JsonPath.Member(path, "rotation"), out var rotation))
            go.Transform.LocalRotation = rotation;
        if (node.TryGetProperty("scale", out var scaleJson) && values.ReadScale(scaleJson, scope, JsonPath.Member(path, "scale"), out var scale))
            go.Transform.LocalScale = scale;
        if (node.TryGetProperty("id", out var idJson))
            RegisterId(idJson, go, scope, JsonPath.Member(path, "id"));

        if (node.TryGetProperty("components", out var components))
        {
            var componentsPath = JsonPath.Member(path, "components");
            if (ExpectArray(components, scope, componentsPath))
            {
                var i = 0;
                foreach (var entry in components.EnumerateArray())
                    AddComponent(entry, go, mergeComponents, scope, JsonPath.Index(componentsPath, i++));
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            var childrenPath = JsonPath.Member(path, "children");
            if (ExpectArray(children, scope, childrenPath) && children.GetArrayLength() > MaxChildren)
                Fail(scope, childrenPath, $"an object has at most {MaxChildren} children, this one {children.GetArrayLength()}; group them under child objects");
            else if (children.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var child in children.EnumerateArray())
                    BuildNode(child, JsonPath.Index(childrenPath, i++), go.Transform, scope);
            }
        }
    }

    private void ApplyOverride(JsonElement entry, GameObject instance, FileScope scope, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Fail(scope, path, $"expected an override {{\"path\": \"Child/Grandchild\", ...}}, found {StrictJson.Describe(entry)}");
            return;
        }
        values.CheckMembers(entry, OverrideMembers, "override", scope, path);
        var pathPath = JsonPath.Member(path, "path");
        if (!entry.TryGetProperty("path", out var pathJson))
        {
            Fail(scope, path, "an override needs \"path\": names of children from the copy's root, separated by '/'");
            return;
        }
        if (!values.ReadString(pathJson, scope, pathPath, out var childPath))
            return;
        var target = FindByPath(instance, childPath, scope, pathPath);
        if (target is not null)
            ApplyObject(entry, target, mergeComponents: true, scope, path);
    }

    private GameObject? FindByPath(GameObject root, string childPath, FileScope scope, string path)
    {
        var segments = childPath.Split('/');
        if (segments.Any(s => s.Length == 0))
        {
            Fail(scope, path, $"'{StrictJson.Excerpt(childPath)}' is not a path of child names such as \"Face/Eyes\"");
            return null;
        }
        var current = root.Transform;
        var walked = root.Name;
        foreach (var segment in segments)
        {
            var matches = current.Children.Where(c => c.GameObject.Name == segment).ToList();
            if (matches.Count == 0)
            {
                var names = current.Children.Select(c => c.GameObject.Name).ToList();
                var have = names.Count == 0 ? "it has no children" : $"its children are {string.Join(", ", names.Select(n => $"'{n}'"))}";
                Fail(scope, path, $"no child named '{segment}' under '{walked}' ({have})");
                return null;
            }
            if (matches.Count > 1)
            {
                Fail(scope, path, $"'{walked}' has {matches.Count} children named '{segment}'; rename them so the path is unambiguous");
                return null;
            }
            current = matches[0];
            walked += "/" + segment;
        }
        return current.GameObject;
    }

    /// <summary>Adds a component, or with <paramref name="merge"/> (prefab copies and their
    /// children) sets fields on the first component of exactly that type when there is one.</summary>
    private void AddComponent(JsonElement entry, GameObject go, bool merge, FileScope scope, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Fail(scope, path, $"expected a component {{\"type\": \"Name\", \"fields\": {{...}}}}, found {StrictJson.Describe(entry)}");
            return;
        }
        values.CheckMembers(entry, ComponentMembers, "component", scope, path);
        if (!entry.TryGetProperty("type", out var typeJson))
        {
            Fail(scope, path, "a component needs \"type\": the name of its class");
            return;
        }
        var typePath = JsonPath.Member(path, "type");
        if (!values.ReadString(typeJson, scope, typePath, out var typeName))
            return;
        if (!model.Types.TryGet(typeName, out var type))
        {
            Fail(scope, typePath, $"unknown component type '{StrictJson.Excerpt(typeName)}'{Spelling.Hint(typeName, model.Types.Names)}");
            return;
        }

        Component? component = merge ? go.Components.FirstOrDefault(c => c.GetType() == type) : null;
        if (component is null)
        {
            try
            {
                component = go.AddComponent(type);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Fail(scope, typePath, $"creating {type.Name} failed: {ex.InnerException.Message}");
                return;
            }
        }
        if (live is null)
            CountCost(type);
        if (component is IContentChecked checkedComponent)
            checks.Add((scope, checkedComponent, path));
        if (entry.TryGetProperty("id", out var idJson))
            RegisterId(idJson, component, scope, JsonPath.Member(path, "id"));
        if (entry.TryGetProperty("enabled", out var enabledJson) && values.ReadBool(enabledJson, scope, JsonPath.Member(path, "enabled"), out var enabled))
            component.Enabled = enabled;
        if (entry.TryGetProperty("fields", out var fields))
            fieldTasks.Add((scope, component, fields, JsonPath.Member(path, "fields")));
    }

    /// <summary>Counts what a tree costs each physics step; past a bound the first component
    /// beyond it is the problem.</summary>
    private void CountCost(Type type)
    {
        var (scope, path) = (topScope!, topPath);
        if (type == typeof(Physics.Rigidbody2D) && ++bodiesInTree == MaxBodies + 1)
            Fail(scope, path, $"the tree grows past {MaxBodies} rigid bodies (prefab copies included), the most one level, prefab or scene object may have");
        else if (type == typeof(Physics.HingeJoint2D) && ++jointsInTree == MaxJoints + 1)
            Fail(scope, path, $"the tree grows past {MaxJoints} hinge joints (prefab copies included), the most one level, prefab or scene object may have");
    }

    private GameObject? Expand(string name, Transform? parent, FileScope scope, string path)
    {
        if (!model.PrefabSources.TryGetValue(name, out var source))
        {
            Fail(scope, path, model.PrefabNames.Contains(name)
                ? $"prefab '{name}' could not be built (see the problems of prefabs/{name}.json)"
                : $"unknown prefab '{StrictJson.Excerpt(name)}' (no prefabs/{name}.json){Spelling.Hint(name, model.PrefabNames)}");
            return null;
        }
        var start = prefabStack.IndexOf(name);
        if (start >= 0)
        {
            Fail(scope, path, $"prefab cycle: {string.Join(" → ", prefabStack.Skip(start).Append(name))}");
            return null;
        }
        prefabStack.Add(name);
        try
        {
            return BuildNode(source.Root, JsonPath.Member(JsonPath.Root, "root"), parent, new FileScope(source.File));
        }
        finally
        {
            prefabStack.RemoveAt(prefabStack.Count - 1);
        }
    }

    private GameObject? Instantiate(string name, Transform? parent, FileScope scope, string path)
    {
        if (!model.PrefabTemplates.TryGetValue(name, out var template))
        {
            Fail(scope, path, $"unknown prefab '{StrictJson.Excerpt(name)}'");
            return null;
        }
        var copy = live!.Instantiate(template, parent);
        copy.Name = template.Name;
        return copy;
    }

    private GameObject Create(string name, Transform? parent) =>
        live is not null ? live.CreateObject(name, parent) : model.Templates.CreateTemplateObject(name, parent);

    private bool ReadName(JsonElement json, FileScope scope, string path, out string name)
    {
        if (!values.ReadString(json, scope, path, out name))
            return false;
        if (name.Length == 0 || name.Contains('/'))
        {
            Fail(scope, path, "a name is not empty and has no '/' (override paths are names joined by '/')");
            return false;
        }
        return true;
    }

    private void RegisterId(JsonElement json, object target, FileScope scope, string path)
    {
        if (!values.ReadString(json, scope, path, out var id))
            return;
        if (id.Length == 0 || id.Any(c => char.IsWhiteSpace(c) || c == '#'))
        {
            Fail(scope, path, $"'{StrictJson.Excerpt(id)}' is not an id: use letters, digits and punctuation other than '#', no spaces");
            return;
        }
        if (!scope.TryAdd(id, target, path, out var firstPath))
            Fail(scope, path, $"duplicate id '{id}' (first used at {firstPath})");
    }

    private bool ExpectArray(JsonElement json, FileScope scope, string path) =>
        json.ValueKind == JsonValueKind.Array || Fail(scope, path, $"expected an array, found {StrictJson.Describe(json)}");

    private bool Fail(FileScope scope, string path, string message)
    {
        problems.Add(scope.File, path, message);
        return false;
    }
}
