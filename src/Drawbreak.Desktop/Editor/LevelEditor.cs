using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// The level editor without its window: a level file's tree, the objects the loader builds from
/// it, a selection, and every edit a designer makes (place, move, resize, rotate, duplicate,
/// delete, rename, field values, level settings, the reference solution), each undoable. Every
/// edit is loaded by the strict loader before it is kept: one the level would not load with is
/// refused with the loader's message (<see cref="EditRefusedException"/>) and changes nothing.
/// The objects edited are the children of the level's root, in file order.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Grid step of snapping, in world units.</summary>
    public const float DefaultGrid = 0.25f;

    /// <summary>How far a duplicate lands from its original, in world units (right and down).</summary>
    public const float DuplicateOffset = 0.5f;

    /// <summary>The theme whose prefabs sit directly under prefabs/ (the first levels').</summary>
    public const string DefaultTheme = "meadow";

    private static readonly string[] ThemedParts = ["background", "ground", "block"];

    private readonly List<(JsonObject Tree, string What)> undo = [];
    private readonly List<(JsonObject Tree, string What)> redo = [];
    private readonly List<int> selection = [];
    private List<EditorObject> objects = [];
    private string savedText;
    private int dirtyVersion = -1;
    private bool dirty;

    public LevelEditor(EditorContent content, LevelDocument document, bool saved = true)
    {
        EditorContent = content;
        Document = document;
        savedText = saved ? document.Text : "";
        var (game, level) = Load();
        Content = game;
        Level = level;
        MapObjects();
    }

    public EditorContent EditorContent { get; }

    public LevelDocument Document { get; }

    /// <summary>The content with the level as edited: what a play-test plays.</summary>
    public GameContent Content { get; private set; }

    /// <summary>The level as the loader built it from the edited tree.</summary>
    public LevelDefinition Level { get; private set; }

    public IReadOnlyList<EditorObject> Objects => objects;

    public IReadOnlyList<int> Selection => selection;

    public bool Snap { get; set; } = true;

    public float Grid { get; set; } = DefaultGrid;

    /// <summary>The file differs from what was last saved or opened.</summary>
    public bool Dirty
    {
        get
        {
            if (dirtyVersion != Version)
            {
                dirty = Document.Text != savedText;
                dirtyVersion = Version;
            }
            return dirty;
        }
    }

    /// <summary>Counts the changes of the tree (edits, undo, redo, saves): what is derived from
    /// it can be kept until this moves.</summary>
    public int Version { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>What the next undo takes back, or null.</summary>
    public string? UndoName => undo.Count > 0 ? undo[^1].What : null;

    public string? RedoName => redo.Count > 0 ? redo[^1].What : null;

    /// <summary>Raised after every kept edit, undo and redo.</summary>
    public event Action? Changed;

    /// <summary>Raised after every successful save.</summary>
    public event Action? Saved;

    private JsonObject RootNode => Document.Root["root"] as JsonObject
        ?? throw new InvalidOperationException($"{Document.File} has no root node");

    private JsonArray Children => RootNode["children"] as JsonArray ?? (JsonArray)(RootNode["children"] = new JsonArray());

    // ---- Selection and picking ----

    public void Select(int index, bool add = false)
    {
        CheckIndex(index);
        if (!add)
            selection.Clear();
        if (selection.Contains(index))
        {
            if (add)
                selection.Remove(index);
        }
        else
        {
            selection.Add(index);
        }
    }

    public void ClearSelection() => selection.Clear();

    /// <summary>The object under <paramref name="world"/>: of those whose box holds the point, the
    /// smallest (a piece wins over a wall behind it); null when none. The theme's backdrop fills
    /// the view and is never picked: a click beside every piece selects nothing.</summary>
    public int? HitTest(Vector2 world)
    {
        int? best = null;
        var bestArea = float.MaxValue;
        foreach (var o in objects)
        {
            if (!o.Built.ActiveSelf || !o.Contains(world) || (o.Prefab is { } p && ThemeOf(p) is not null && p.EndsWith("background", StringComparison.Ordinal)))
                continue;
            var (min, max) = o.LocalBox;
            var area = (max.X - min.X) * (max.Y - min.Y) * MathF.Abs(o.Scale.X * o.Scale.Y);
            if (area <= bestArea)
            {
                best = o.Index;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary><paramref name="world"/> on the grid when snapping is on.</summary>
    public Vector2 Snapped(Vector2 world) =>
        Snap && Grid > 0f ? new Vector2(MathF.Round(world.X / Grid) * Grid, MathF.Round(world.Y / Grid) * Grid) : world;

    // ---- Placing and shaping ----

    /// <summary>Places a copy of <paramref name="prefab"/> at <paramref name="at"/> (snapped),
    /// selects it and returns its index. A target, a figure or a draw area joins the judge's or
    /// the drawer's list.</summary>
    public int Place(string prefab, Vector2 at)
    {
        if (!EditorContent.Base.Library!.TryGetPrefab(prefab, out var template))
            throw new EditRefusedException($"unknown prefab '{prefab}': place one of prefabs/");
        var index = -1;
        Apply($"place {prefab}", () =>
        {
            var node = new JsonObject
            {
                ["prefab"] = ContentJson.String(prefab),
                ["name"] = ContentJson.String(FreshName(BaseName(template))),
                ["position"] = Vector(Snapped(at)),
            };
            if (NeedsId(template))
                node["id"] = ContentJson.String(LevelTree.FreshId(IdStem(template), LevelTree.Ids(Document.Root)));
            index = InsertionIndex();
            Children.Insert(index, node);
            SyncLists();
        });
        selection.Clear();
        selection.Add(index);
        return index;
    }

    /// <summary>Moves the objects by <paramref name="delta"/>; with snapping each lands on the grid.</summary>
    public void Move(IReadOnlyList<int> indices, Vector2 delta)
    {
        foreach (var i in indices)
            CheckIndex(i);
        if (indices.Count == 0)
            return;
        Apply(indices.Count == 1 ? $"move {objects[indices[0]].Name}" : $"move {indices.Count} objects", () =>
        {
            foreach (var i in indices)
                SetPosition(objects[i], Snapped(objects[i].Position + delta));
        });
    }

    public void MoveTo(int index, Vector2 world)
    {
        CheckIndex(index);
        Apply($"move {objects[index].Name}", () => SetPosition(objects[index], Snapped(world)));
    }

    /// <summary>Turns the object to <paramref name="degrees"/> about z (snapped to 15° steps with
    /// snapping on).</summary>
    public void Rotate(int index, float degrees)
    {
        CheckIndex(index);
        if (Snap)
            degrees = MathF.Round(degrees / 15f) * 15f;
        degrees = ((degrees % 360f) + 540f) % 360f - 180f;
        Apply($"rotate {objects[index].Name}", () =>
        {
            var node = objects[index].Node;
            if (MathF.Abs(degrees) < 1e-4f)
                node.Remove("rotation");
            else
                Put(node, "rotation", ContentJson.Number(degrees), after: "position");
        });
    }

    /// <summary>The object's size in world units before rotation: its box.</summary>
    public Vector2 SizeOf(int index)
    {
        CheckIndex(index);
        var (min, max) = objects[index].LocalBox;
        return (max - min) * Vector2.Abs(objects[index].Scale);
    }

    /// <summary>Resizes the object to <paramref name="size"/> (world units, snapped): a tiled
    /// sprite and a box collider take the size itself, as the terrain does, and a prefab's tiled
    /// strip as wide as the object (the grass on a ground) keeps its width and its edge; anything
    /// else is scaled.</summary>
    public void Resize(int index, Vector2 size)
    {
        CheckIndex(index);
        if (Snap)
            size = Vector2.Max(new Vector2(Grid), new Vector2(MathF.Round(size.X / Grid) * Grid, MathF.Round(size.Y / Grid) * Grid));
        if (!(size.X > 0f && size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new EditRefusedException("a size is above 0 both ways");
        var o = objects[index];
        Apply($"resize {o.Name}", () =>
        {
            var sized = false;
            var (oldMin, oldMax) = o.LocalBox;
            var old = oldMax - oldMin;
            if (o.Prefab is not null && (o.Built.GetComponent<BoxCollider2D>() is not null || o.Built.GetComponent<SpriteRenderer>() is { DrawMode: SpriteDrawMode.Tiled }))
                ResizeStrips(o, old, size);
            if (o.Built.GetComponent<SpriteRenderer>() is { DrawMode: SpriteDrawMode.Tiled })
            {
                Fields(o.Node, "SpriteRenderer")["TiledSize"] = Vector(size);
                sized = true;
            }
            if (o.Built.GetComponent<BoxCollider2D>() is not null)
            {
                Fields(o.Node, "BoxCollider2D")["Size"] = Vector(size);
                sized = true;
            }
            if (!sized)
            {
                var (min, max) = o.LocalBox;
                var natural = max - min;
                var scale = size / Vector2.Max(natural, new Vector2(1e-3f));
                Put(o.Node, "scale", MathF.Abs(scale.X - scale.Y) < 1e-4f ? ContentJson.Number(scale.X) : Vector(scale), after: "rotation");
            }
        });
    }

    /// <summary>The prefab's tiled children as wide as the object follow its new width, and stay on
    /// the edge they sit on (overrides of the copy).</summary>
    private static void ResizeStrips(EditorObject o, Vector2 old, Vector2 size)
    {
        foreach (var child in o.Built.Transform.Children)
        {
            if (child.GameObject.GetComponent<SpriteRenderer>() is not { DrawMode: SpriteDrawMode.Tiled } strip || MathF.Abs(strip.TiledSize.X - old.X) > 1e-3f)
                continue;
            var overrides = o.Node["overrides"] as JsonArray;
            if (overrides is null)
            {
                overrides = [];
                o.Node["overrides"] = overrides;
            }
            var entry = overrides.OfType<JsonObject>().FirstOrDefault(e => ContentJson.AsString(e["path"]) == child.GameObject.Name);
            if (entry is null)
            {
                entry = new JsonObject { ["path"] = ContentJson.String(child.GameObject.Name) };
                overrides.Add(entry);
            }
            var at = child.LocalPosition;
            var y = at.Y + MathF.Sign(at.Y) * (size.Y - old.Y) / 2f;
            entry["position"] = ContentJson.Vector(at.X, y);
            Fields(entry, nameof(SpriteRenderer), merge: true)["TiledSize"] = Vector(new Vector2(size.X, strip.TiledSize.Y));
        }
    }

    /// <summary>Copies the selection beside itself with fresh names and ids (references inside a
    /// copy follow the copy; references to the rest of the level stay), selects the copies.</summary>
    public IReadOnlyList<int> Duplicate()
    {
        if (selection.Count == 0)
            return [];
        var originals = selection.Order().ToList();
        var copies = new List<int>();
        Apply(originals.Count == 1 ? $"duplicate {objects[originals[0]].Name}" : $"duplicate {originals.Count} objects", () =>
        {
            var taken = LevelTree.Ids(Document.Root);
            var at = InsertionIndex();
            foreach (var i in originals)
            {
                var copy = (JsonObject)objects[i].Node.DeepClone();
                LevelTree.Reidentify(copy, taken);
                copy["name"] = ContentJson.String(FreshName(StemOf(objects[i].Name)));
                var p = objects[i].Position + new Vector2(DuplicateOffset, -DuplicateOffset);
                Put(copy, "position", Vector(p), after: "name");
                Children.Insert(at, copy);
                copies.Add(at++);
            }
            SyncLists();
        });
        selection.Clear();
        selection.AddRange(copies);
        return copies;
    }

    /// <summary>Deletes the selection; every reference to what it held is removed with it (list
    /// items dropped, single references emptied).</summary>
    public void Delete()
    {
        if (selection.Count == 0)
            return;
        var doomed = selection.OrderDescending().ToList();
        Apply(doomed.Count == 1 ? $"delete {objects[doomed[0]].Name}" : $"delete {doomed.Count} objects", () =>
        {
            var gone = new HashSet<string>(StringComparer.Ordinal);
            foreach (var i in doomed)
            {
                gone.UnionWith(LevelTree.Ids(objects[i].Node));
                Children.RemoveAt(i);
            }
            LevelTree.RemoveReferences(Document.Root, gone);
            SyncLists();
        });
        selection.Clear();
    }

    /// <summary>Renames an object; references name ids, never names, so they all stay.</summary>
    public void Rename(int index, string name)
    {
        CheckIndex(index);
        Apply($"rename {objects[index].Name} to {name}", () => Put(objects[index].Node, "name", ContentJson.String(name), after: "prefab"));
    }

    // ---- Fields ----

    /// <summary>The content fields of every component of object <paramref name="index"/> (−1: the
    /// level's root), with their current values.</summary>
    public IReadOnlyList<EditorField> FieldsOf(int index)
    {
        var (node, built) = Target(index);
        var list = new List<EditorField>();
        foreach (var component in built.Components)
        {
            var type = component.GetType();
            var entry = Entry(node, type.Name);
            foreach (var member in ContentMember.Of(type))
            {
                var kind = KindOf(member.Type);
                var options = kind == FieldKind.Enum ? Enum.GetNames(Nullable.GetUnderlyingType(member.Type) ?? member.Type) : [];
                var set = entry?["fields"] is JsonObject fields && fields.ContainsKey(member.Name);
                list.Add(new EditorField(type.Name, member.Name, kind, Format(member.GetValue(component)), options, set));
            }
        }
        return list;
    }

    /// <summary>Sets a field of a component of object <paramref name="index"/> (−1: the root) to
    /// <paramref name="value"/>, as the file writes it.</summary>
    public void SetField(int index, string component, string field, JsonNode? value)
    {
        var (node, built) = Target(index);
        if (!built.Components.Any(c => c.GetType().Name == component))
            throw new EditRefusedException($"{built.Name} has no {component} component");
        Apply($"set {component}.{field} of {built.Name}", () => Fields(node, component)[field] = value);
    }

    /// <summary>Sets a field from what was typed into its editor: numbers, true/false, vectors as
    /// "x, y" or [x, y], colours as "#RRGGBB(AA)", layer masks as "8, 9", names of an enumeration,
    /// "#id" references; anything else as JSON. A value the loader refuses is refused with its message.</summary>
    public void SetFieldText(int index, string component, string field, string text)
    {
        var kind = FieldsOf(index).FirstOrDefault(f => f.Component == component && f.Name == field)?.Kind
            ?? throw new EditRefusedException($"{component} has no field '{field}'");
        SetField(index, component, field, Parse(text.Trim(), kind));
    }

    /// <summary>Takes the field back to what the prefab or the component gives.</summary>
    public void ResetField(int index, string component, string field)
    {
        var (node, built) = Target(index);
        if (Entry(node, component)?["fields"] is not JsonObject fields || !fields.ContainsKey(field))
            return;
        Apply($"reset {component}.{field} of {built.Name}", () => fields.Remove(field));
    }

    /// <summary>Points a reference field at object <paramref name="target"/> (null: empty); on a
    /// list field, adds the object or, when listed already, takes it out. The target gets an id
    /// when it has none.</summary>
    public void PickReference(int index, string component, string field, int? target)
    {
        var kind = FieldsOf(index).FirstOrDefault(f => f.Component == component && f.Name == field)?.Kind;
        if (kind is not (FieldKind.Reference or FieldKind.ReferenceList))
            throw new EditRefusedException($"{component}.{field} is not a reference to an object of the level");
        var (node, built) = Target(index);
        if (target is { } t)
            CheckIndex(t);
        Apply($"set {component}.{field} of {built.Name}", () =>
        {
            var fields = Fields(node, component);
            var ids = target is { } t1 ? IdsOn(objects[t1].Node) : [];
            JsonNode? reference = target is { } t2 && !(kind == FieldKind.ReferenceList && (fields[field] as JsonArray)?.Any(item => LevelTree.Names(item, ids)) == true)
                ? ContentJson.String("#" + EnsureId(objects[t2]))
                : null;
            if (kind == FieldKind.Reference)
            {
                fields[field] = reference;
                return;
            }
            var list = fields[field] as JsonArray ?? [];
            fields[field] = list;
            // The object may be listed by its own id or by the id of one of its components.
            var at = list.ToList().FindIndex(item => LevelTree.Names(item, ids));
            if (at >= 0)
                list.RemoveAt(at);
            else if (reference is not null)
                list.Add(reference);
        });
    }

    // ---- Level settings ----

    public string Title => ContentJson.AsString(Document.Root["title"]) ?? "";

    public string Note => ContentJson.AsString(Document.Root["note"]) ?? "";

    public void SetTitle(string title) => Apply("set the title", () => Document.Root["title"] = ContentJson.String(title));

    public void SetNote(string note) => Apply("set the note", () => Put(Document.Root, "note", ContentJson.String(note), after: "title"));

    /// <summary>The theme of the level's backdrop: <see cref="DefaultTheme"/> or a folder of prefabs/themes/.</summary>
    public string Theme
    {
        get
        {
            foreach (var o in objects)
            {
                if (o.Prefab is { } p && ThemeOf(p) is { } theme)
                    return theme;
            }
            return DefaultTheme;
        }
    }

    /// <summary>Every theme the content has.</summary>
    public IReadOnlyList<string> Themes =>
        [DefaultTheme, .. EditorContent.Prefabs.Where(p => p.StartsWith("themes/", StringComparison.Ordinal)).Select(p => p.Split('/')[1]).Distinct().Order(StringComparer.Ordinal)];

    /// <summary>Gives the backdrop, the ground and the blocks the prefabs of <paramref name="theme"/>.</summary>
    public void SetTheme(string theme)
    {
        if (!Themes.Contains(theme))
            throw new EditRefusedException($"no theme '{theme}': use one of {string.Join(", ", Themes)}");
        Apply($"theme {theme}", () =>
        {
            foreach (var o in objects)
            {
                if (o.Prefab is { } p && ThemeOf(p) is not null)
                    o.Node["prefab"] = ContentJson.String(ThemedPrefab(theme, p.Split('/')[^1]));
            }
        });
    }

    public DrawerKind Drawer => objects.Any(o => o.Built.GetComponent<SplineDrawer>() is not null) ? DrawerKind.Spline : DrawerKind.Freehand;

    /// <summary>Switches the drawer: a spline drawer gets a draw area when the level has none (every
    /// draw area placed is in its list); a freehand drawer takes the draw areas away.</summary>
    public void SetDrawer(DrawerKind kind)
    {
        if (kind == Drawer)
            return;
        Apply($"drawer {kind.ToString().ToLowerInvariant()}", () =>
        {
            var at = objects.FirstOrDefault(o => o.Built.GetComponent<LineCreator>() is not null || o.Built.GetComponent<SplineDrawer>() is not null)?.Index
                ?? InsertionIndex();
            if (at < Children.Count && (objects.ElementAtOrDefault(at)?.Built is { } old)
                && (old.GetComponent<LineCreator>() is not null || old.GetComponent<SplineDrawer>() is not null))
            {
                LevelTree.RemoveReferences(Document.Root, LevelTree.Ids(Children[at]));
                Children.RemoveAt(at);
            }
            var judge = Fields(RootNode, nameof(LevelManager));
            if (kind == DrawerKind.Spline)
            {
                var id = LevelTree.FreshId("drawer", LevelTree.Ids(Document.Root));
                Children.Insert(at, new JsonObject
                {
                    ["prefab"] = ContentJson.String("spline_drawer"),
                    ["name"] = ContentJson.String("SplineDrawer"),
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = ContentJson.String(nameof(SplineDrawer)),
                        ["id"] = ContentJson.String(id),
                        ["fields"] = new JsonObject { ["drawAreaColliders"] = new JsonArray() },
                    }),
                });
                judge["splineDrawer"] = ContentJson.String("#" + id);
                if (!objects.Any(o => o.Built.GetComponent<DrawArea>() is not null))
                {
                    Children.Insert(InsertionIndex(), new JsonObject
                    {
                        ["prefab"] = ContentJson.String("draw_area"),
                        ["name"] = ContentJson.String(FreshName("DrawArea")),
                        ["id"] = ContentJson.String(LevelTree.FreshId("area1", LevelTree.Ids(Document.Root))),
                        ["position"] = ContentJson.Vector(0, 0),
                    });
                }
            }
            else
            {
                Children.Insert(at, new JsonObject
                {
                    ["prefab"] = ContentJson.String("drawer"),
                    ["name"] = ContentJson.String("LineCreator"),
                });
                judge.Remove("splineDrawer");
                var areas = objects.Where(o => o.Built.GetComponent<DrawArea>() is not null).Select(o => o.Node).ToList();
                var gone = new HashSet<string>(StringComparer.Ordinal);
                foreach (var area in areas)
                {
                    gone.UnionWith(LevelTree.Ids(area));
                    Children.Remove(area);
                }
                LevelTree.RemoveReferences(Document.Root, gone);
            }
            SyncLists();
        });
        selection.Clear();
    }

    // ---- Reference solution ----

    /// <summary>The level's reference solution as (first frame, points), or none.</summary>
    public IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> Solution
    {
        get
        {
            if (!Level.Members.TryGetValue(SolutionFormat.Member, out var json))
                return [];
            return SolutionFormat.Read(json, Document.File);
        }
    }

    /// <summary>Stores <paramref name="strokes"/> as the level's reference solution and its first
    /// stroke as the hint's points (the dotted guide a hint shows).</summary>
    public void SetSolution(IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> strokes)
    {
        if (strokes.Count == 0)
            throw new EditRefusedException("a solution needs at least one stroke");
        Apply("record the solution", () =>
        {
            var list = new JsonArray();
            foreach (var (frame, points) in strokes)
            {
                list.Add(new JsonObject
                {
                    ["frame"] = ContentJson.Integer(frame),
                    ["points"] = Points(points),
                });
            }
            Document.Root[SolutionFormat.Member] = new JsonObject { ["strokes"] = list };
            if (HintNode() is { } hint)
                Fields(hint, nameof(HintGuide))["points"] = Points(strokes[0].Points);
        });
    }

    // ---- Undo, redo, save ----

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    /// <summary>Whether the last save also rewrote the levels' design table.</summary>
    public bool TableUpdated { get; private set; }

    /// <summary>Where a save keeps the file it replaces (null: no backup is kept).</summary>
    public string? BackupPath { get; set; }

    /// <summary>What check-content would still refuse in the level as last saved (its pieces under
    /// an interface band, a tip the font cannot show), one problem a line, each naming its object;
    /// empty before the first save and when there is nothing to say.</summary>
    public IReadOnlyList<string> SaveProblems { get; private set; } = [];

    /// <summary>Saves the level (see <see cref="LevelDocument.Save"/>), keeping the replaced file
    /// at <see cref="BackupPath"/>, brings the levels' design table up to date and runs the checks
    /// of check-content on the level (<see cref="SaveProblems"/>); returns the path written.</summary>
    public string Save(bool overwrite = false)
    {
        string path;
        try
        {
            path = Document.Save(EditorContent, overwrite, BackupPath);
        }
        catch (ContentException ex)
        {
            throw new EditRefusedException(Message(ex));
        }
        savedText = Document.Text;
        Version++;
        // The levels' design table is generated from the level files: a saved title, note or
        // piece shows there at once, and check-content keeps accepting the folder.
        var saved = EditorContent.With(Document.File, Document.Text);
        TableUpdated = EditorContent.SavesIntoContent
            && Levels.LevelTable.Refresh(Path.Combine(EditorContent.Root, Levels.LevelTable.ReadmeFile), saved);
        if (EditorContent.SavesIntoContent && Document.ReplacedText is { } replaced)
        {
            try
            {
                // A save that only changes the file's form keeps the level's measured difficulty.
                Levels.LevelCurve.CarryOver(EditorContent.Root, Document.Name, Document.File, replaced, Document.Text);
            }
            catch (InvalidDataException)
            {
                // check-content reports an unreadable curve file, with what to do.
            }
        }
        SaveProblems = [.. Launch.ContentCheck.LevelProblems(saved, saved.Library!.Level(Document.Name)).Select(p => p.Message)];
        Saved?.Invoke();
        return path;
    }

    private bool Step(List<(JsonObject Tree, string What)> from, List<(JsonObject Tree, string What)> to)
    {
        if (from.Count == 0)
            return false;
        var (tree, what) = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(((JsonObject)Document.Root.DeepClone(), what));
        Document.Replace(tree);
        (Content, Level) = Load();
        MapObjects();
        selection.RemoveAll(i => i >= objects.Count);
        Version++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Runs <paramref name="change"/> on the tree and keeps it only when the level loads.</summary>
    private void Apply(string what, Action change)
    {
        var before = (JsonObject)Document.Root.DeepClone();
        try
        {
            change();
            (Content, Level) = Load();
        }
        catch (Exception ex) when (ex is ContentException or EditRefusedException or InvalidOperationException or JsonException or FormatException)
        {
            Document.Replace(before);
            MapObjects();
            throw ex is ContentException content ? new EditRefusedException(Message(content)) : ex is EditRefusedException ? ex : new EditRefusedException(ex.Message);
        }
        undo.Add((before, what));
        redo.Clear();
        MapObjects();
        Version++;
        Changed?.Invoke();
    }

    private (GameContent, LevelDefinition) Load()
    {
        var game = EditorContent.With(Document.File, Document.Text);
        return (game, game.Library!.Level(Document.Name));
    }

    /// <summary>The loader's problems of this level's file (or all, when none is in it), one a line.</summary>
    private string Message(ContentException ex)
    {
        var own = ex.Problems.Where(p => p.File == Document.File).ToList();
        return string.Join("\n", (own.Count > 0 ? own : ex.Problems).Select(p => p.ToString()));
    }

    private void MapObjects()
    {
        var root = Level.Template.Transform;
        var nodes = Children;
        // A prefab root's own children come before the node's.
        var offset = root.ChildCount - nodes.Count;
        objects = [.. nodes.Select((n, i) => new EditorObject(i, (JsonObject)n!, root.GetChild(offset + i).GameObject))];
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= objects.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the level has {objects.Count} objects");
    }

    private (JsonObject Node, GameObject Built) Target(int index)
    {
        if (index == -1)
            return (RootNode, Level.Template);
        CheckIndex(index);
        return (objects[index].Node, objects[index].Built);
    }

    // ---- Tree helpers ----

    /// <summary>New objects go before the hint, which the files keep last.</summary>
    private int InsertionIndex()
    {
        var count = Children.Count;
        return count > 0 && Children[count - 1] is JsonObject last && ContentJson.AsString(last["prefab"]) == "hint" ? count - 1 : count;
    }

    private void SetPosition(EditorObject o, Vector2 world)
    {
        var parent = o.Built.Transform.Parent;
        var local = parent is null ? new Vector3(world, 0f) : parent.InverseTransformPoint(new Vector3(world, 0f));
        // A depth the file or the prefab gives stays: only x and y are the editor's.
        var depth = o.Built.Transform.LocalPosition.Z;
        JsonNode position = o.Node["position"] is JsonArray { Count: 3 } old
            ? new JsonArray(ContentJson.Number(local.X), ContentJson.Number(local.Y), old[2]!.DeepClone())
            : depth != 0f ? new JsonArray(ContentJson.Number(local.X), ContentJson.Number(local.Y), ContentJson.Number(depth))
            : ContentJson.Vector(local.X, local.Y);
        Put(o.Node, "position", position, after: "name");
    }

    private static JsonArray Vector(Vector2 v) => ContentJson.Vector(v.X, v.Y);

    private static JsonArray Points(IReadOnlyList<Vector2> points) => [.. points.Select(p => (JsonNode)Vector(p))];

    /// <summary>Sets a member, placing a new one after <paramref name="after"/> (or the members
    /// before it in a node's usual order) so that files read the way they are written by hand.</summary>
    private static void Put(JsonObject obj, string key, JsonNode? value, string after)
    {
        if (obj.ContainsKey(key))
        {
            obj[key] = value;
            return;
        }
        string[] order = ["id", "prefab", "name", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
        var members = obj.Select(p => p.Key).ToList();
        var anchor = Array.IndexOf(order, after) is var a && a >= 0 ? order[..(a + 1)] : [after];
        var at = 0;
        for (var i = 0; i < members.Count; i++)
        {
            if (anchor.Contains(members[i]) || (Array.IndexOf(order, key) is var k && k >= 0 && Array.IndexOf(order, members[i]) is var m && m >= 0 && m < k))
                at = i + 1;
        }
        obj.Insert(at, key, value);
    }

    /// <summary>The component entry of <paramref name="type"/> in a node, or null.</summary>
    private static JsonObject? Entry(JsonObject node, string type) =>
        (node["components"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => ContentJson.AsString(c["type"]) == type);

    /// <summary>The field values of the node's component of <paramref name="type"/>, made when
    /// missing (on a prefab copy an entry sets the fields of the copy's component).</summary>
    private static JsonObject Fields(JsonObject node, string type, bool merge = false)
    {
        var entry = Entry(node, type);
        if (entry is null)
        {
            if (node["prefab"] is null && !merge)
                throw new EditRefusedException($"the node has no {type} component to set");
            var list = node["components"] as JsonArray;
            if (list is null)
            {
                list = [];
                Put(node, "components", list, after: "scale");
            }
            entry = new JsonObject { ["type"] = ContentJson.String(type) };
            list.Add(entry);
        }
        if (entry["fields"] is JsonObject fields)
            return fields;
        fields = [];
        entry["fields"] = fields;
        return fields;
    }

    private JsonObject? HintNode()
    {
        var id = ContentJson.AsString(Entry(RootNode, nameof(LevelManager))?["fields"]?["hint"]);
        if (id is not { Length: > 1 })
            return objects.FirstOrDefault(o => o.Built.GetComponent<HintGuide>() is not null)?.Node;
        var wanted = id[1..];
        return objects.FirstOrDefault(o => o.Id == wanted || Entry(o.Node, nameof(HintGuide)) is { } e && ContentJson.AsString(e["id"]) == wanted)?.Node
            ?? objects.FirstOrDefault(o => o.Built.GetComponent<HintGuide>() is not null)?.Node;
    }

    /// <summary>The ids an object is referred to by: its node's and its components'.</summary>
    private static HashSet<string> IdsOn(JsonObject node)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        if (ContentJson.AsString(node["id"]) is { } id)
            ids.Add(id);
        foreach (var entry in (node["components"] as JsonArray)?.OfType<JsonObject>() ?? [])
        {
            if (ContentJson.AsString(entry["id"]) is { } componentId)
                ids.Add(componentId);
        }
        return ids;
    }

    private string EnsureId(EditorObject o)
    {
        if (o.Id is { } id)
            return id;
        var fresh = LevelTree.FreshId(char.ToLowerInvariant(o.Name[0]) + o.Name[1..], LevelTree.Ids(Document.Root));
        Put(o.Node, "id", ContentJson.String(fresh), after: "name");
        return fresh;
    }

    /// <summary>The judge's targets and figures and the spline drawer's draw areas are what is
    /// placed: each placed one is listed (in placing order after those listed already).</summary>
    private void SyncLists()
    {
        var library = EditorContent.Base.Library!;
        bool Has<T>(JsonObject node) where T : class =>
            (ContentJson.AsString(node["prefab"]) is { } p && library.TryGetPrefab(p, out var t) && t.GetComponent<T>() is not null)
            || Entry(node, typeof(T).Name) is not null;
        string? ReferenceOf<T>(JsonObject node)
        {
            if (ContentJson.AsString(Entry(node, typeof(T).Name)?["id"]) is { } componentId)
                return "#" + componentId;
            return ContentJson.AsString(node["id"]) is { } id ? "#" + id : null;
        }
        void Sync<T>(JsonObject fields, string field) where T : class
        {
            var list = fields[field] as JsonArray ?? [];
            fields[field] = list;
            var listed = list.Select(ContentJson.AsString).ToHashSet(StringComparer.Ordinal);
            foreach (var node in Children.OfType<JsonObject>().Where(Has<T>))
            {
                var reference = ReferenceOf<T>(node);
                if (reference is null)
                {
                    var stem = ContentJson.AsString(node["name"]) ?? typeof(T).Name;
                    var id = LevelTree.FreshId(char.ToLowerInvariant(stem[0]) + stem[1..], LevelTree.Ids(Document.Root));
                    Put(node, "id", ContentJson.String(id), after: "name");
                    reference = "#" + id;
                }
                if (listed.Add(reference))
                    list.Add(ContentJson.String(reference));
            }
        }
        var judge = Fields(RootNode, nameof(LevelManager));
        Sync<SmashSelector>(judge, nameof(LevelManager.smashItems));
        Sync<Good>(judge, nameof(LevelManager.goodWatermelons));
        if (Children.OfType<JsonObject>().FirstOrDefault(Has<SplineDrawer>) is { } drawer && drawer["prefab"] is not null)
            Sync<DrawArea>(Fields(drawer, nameof(SplineDrawer)), nameof(SplineDrawer.drawAreaColliders));
    }

    private static bool NeedsId(GameObject template) =>
        template.GetComponent<SmashSelector>() is not null || template.GetComponent<Good>() is not null || template.GetComponent<DrawArea>() is not null;

    private static string BaseName(GameObject template) =>
        template.GetComponent<SmashSelector>() is not null ? "Target"
        : template.GetComponent<Good>() is not null ? "Buddy"
        : template.Name;

    private static string IdStem(GameObject template) =>
        template.GetComponent<SmashSelector>() is not null ? "t1"
        : template.GetComponent<Good>() is not null ? "g1"
        : template.GetComponent<DrawArea>() is not null ? "area1"
        : char.ToLowerInvariant(template.Name[0]) + template.Name[1..];

    private static string StemOf(string name) => name.TrimEnd("0123456789".ToCharArray()) is { Length: > 0 } stem ? stem : name;

    /// <summary>The first of stem1, stem2 … that no object of the level is called.</summary>
    private string FreshName(string stem)
    {
        var names = objects.Select(o => o.Name).Concat(Children.OfType<JsonObject>().Select(n => ContentJson.AsString(n["name"]) ?? "")).ToHashSet(StringComparer.Ordinal);
        for (var n = 1; ; n++)
        {
            if (!names.Contains(stem + n))
                return stem + n;
        }
    }

    private static string? ThemeOf(string prefab)
    {
        var parts = prefab.Split('/');
        if (parts.Length == 3 && parts[0] == "themes" && ThemedParts.Contains(parts[2]))
            return parts[1];
        if (prefab == "background" || prefab is "terrain/ground" or "terrain/block")
            return DefaultTheme;
        return null;
    }

    private static string ThemedPrefab(string theme, string part) =>
        theme == DefaultTheme ? (part == "background" ? "background" : $"terrain/{part}") : $"themes/{theme}/{part}";

    // ---- Values ----

    private static FieldKind KindOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
            return FieldKind.Bool;
        if (type == typeof(float) || type == typeof(double))
            return FieldKind.Number;
        if (type == typeof(int) || type == typeof(long))
            return FieldKind.Integer;
        if (type == typeof(string))
            return FieldKind.Text;
        if (type == typeof(Vector2) || type == typeof(Vector3))
            return FieldKind.Vector;
        if (type == typeof(Color))
            return FieldKind.Color;
        if (type == typeof(LayerMask))
            return FieldKind.LayerMask;
        if (type.IsEnum)
            return FieldKind.Enum;
        if (IsObjectReference(type))
            return FieldKind.Reference;
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        return element is not null && IsObjectReference(element) ? FieldKind.ReferenceList : FieldKind.Json;
    }

    private static bool IsObjectReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static JsonNode? Parse(string text, FieldKind kind)
    {
        switch (kind)
        {
            case FieldKind.Text or FieldKind.Enum:
                return ContentJson.String(text);
            case FieldKind.Color when text.StartsWith('#'):
                return ContentJson.String(text);
            case FieldKind.Reference:
                return text.Length == 0 || text == "null" ? null : ContentJson.String(text);
            case FieldKind.Vector or FieldKind.LayerMask or FieldKind.ReferenceList when !text.StartsWith('['):
                return TryJson($"[{text}]") ?? ContentJson.String(text);
            default:
                return TryJson(text) ?? ContentJson.String(text);
        }
    }

    private static JsonNode? TryJson(string text)
    {
        try
        {
            return JsonNode.Parse(text) ?? ContentJson.Raw("null");
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        int or long => Convert.ToString(value, CultureInfo.InvariantCulture)!,
        string s => s,
        Vector2 v => $"{Format(v.X)}, {Format(v.Y)}",
        Vector3 v => $"{Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}",
        Color c => c.ToString(),
        LayerMask m => string.Join(", ", Enumerable.Range(0, PhysicsLayers.Count).Where(m.Contains)),
        Enum e => e.ToString(),
        GameObject go => go.Name,
        Transform t => t.GameObject.Name,
        Component c => c.GameObject.Name,
        Sprite s => $"sprite:{s.Name}",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Format)) + "]",
        _ => value.ToString() ?? "",
    };
}
