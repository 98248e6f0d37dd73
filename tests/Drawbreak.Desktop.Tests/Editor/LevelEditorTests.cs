/*
 * Drives LevelEditor without a window, on levels opened from the fixture's content folder. An edit
 * changes the level's document, and the tests then look at three views of the result: the
 * document's text, the editor's object list with its built objects, and the level template with
 * its LevelManager. Objects are named by index, with −1 for the level's root. Nothing is saved
 * here, so the tests can open the same levels again and again from the shared folder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Editor;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>The editor's model, headless: every edit goes through the loader and can be taken back.</summary>
public sealed class LevelEditorTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    /// <summary>
    /// Single makes the lookup strict: a missing name or one used twice fails the test at once.
    /// </summary>
    private static int IndexOf(LevelEditor editor, string name) => editor.Objects.Single(o => o.Name == name).Index;

    /// <summary>Level 7 and the object a case names: −1 the level's root, −2 a block placed for
    /// it, −3 a bomb placed for it.</summary>
    private (LevelEditor Editor, int Index) Target(int target)
    {
        var editor = fixture.Open("level07");
        // A target of −1 falls through to the last arm and is used as the index itself. The other
        // two place an object first and give its new index, so the document already holds one edit
        // when the test begins.
        return (editor, target switch
        {
            -2 => editor.Place("terrain/block", Vector2.Zero),
            -3 => editor.Place("pieces/bomb", new Vector2(0, 2)),
            _ => target,
        });
    }

    /// <summary>
    /// Makes four edits and walks the history to both ends, so one edit must be one undo step.
    /// </summary>
    [Fact]
    public void PlaceMoveResizeRotateAndEachUndoesAndRedoes()
    {
        var editor = fixture.Open("level07");
        var original = editor.Document.Text;
        var count = editor.Objects.Count;

        // With snapping on, positions go to the nearest quarter: 0.6 becomes 0.5 and 1.1 becomes
        // 1.
        var block = editor.Place("terrain/block", new Vector2(0.6f, 1.1f));
        Assert.Equal(count + 1, editor.Objects.Count);
        Assert.Equal(new Vector2(0.5f, 1f), editor.Objects[block].Position);
        Assert.Equal([block], editor.Selection);
        // The hint stays last in the list, so the new block is put in before it and its index is
        // not simply the last one.
        Assert.Equal("hint", editor.Objects[^1].Prefab);

        editor.Move([block], new Vector2(1f, -0.5f));
        Assert.Equal(new Vector2(1.5f, 0.5f), editor.Objects[block].Position);
        editor.Resize(block, new Vector2(2f, 0.5f));
        // Collider and sprite must change together, or the block would look a different size from
        // what it collides as.
        Assert.Equal(new Vector2(2f, 0.5f), editor.Objects[block].Built.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(new Vector2(2f, 0.5f), editor.Objects[block].Built.GetComponent<SpriteRenderer>()!.TiledSize);
        // Rotation snaps too: 44 degrees becomes 45.
        editor.Rotate(block, 44f);
        Assert.Equal(45f, editor.Objects[block].Rotation, 3);
        var edited = editor.Document.Text;

        // Takes back the rotation, the resize and the move, which leaves the block where it was
        // first placed.
        for (var i = 0; i < 3; i++)
            Assert.True(editor.Undo());
        Assert.Equal(new Vector2(0.5f, 1f), editor.Objects[block].Position);
        // The fourth undo removes the block itself. The text is then the one opened, so the editor
        // is clean again, and a further undo has nothing to do and says so with false.
        Assert.True(editor.Undo());
        Assert.Equal(original, editor.Document.Text);
        Assert.False(editor.Dirty);
        Assert.False(editor.Undo());
        // Redo must rebuild the same text, character for character, and also answers false at its
        // end.
        for (var i = 0; i < 4; i++)
            Assert.True(editor.Redo());
        Assert.Equal(edited, editor.Document.Text);
        Assert.False(editor.Redo());
    }

    [Fact]
    public void AResizedGroundTakesItsGrassAlong()
    {
        var editor = fixture.Open("level07");
        var ground = editor.Objects.Single(o => o.Prefab == "themes/desert/ground").Index;
        editor.Resize(ground, new Vector2(4f, 2.5f));
        // The grass is a child of the ground's built object. It must take the new width of 4 and
        // move to the ground's new top instead of staying at its old height.
        var grass = editor.Objects[ground].Built.Transform.Find("Grass")!;
        Assert.Equal(4f, grass.GameObject.GetComponent<SpriteRenderer>()!.TiledSize.X, 4);
        Assert.Equal(0.85f + 0.35f, grass.LocalPosition.Y, 4);
        Assert.Equal(new Vector2(4f, 2.5f), editor.SizeOf(ground));
    }

    [Fact]
    public void SnappingToTheGridCanBeTurnedOff()
    {
        var editor = fixture.Open("level07");
        // Without snapping the typed position is kept; turning it on again affects the next move,
        // not the object already placed.
        editor.Snap = false;
        var free = editor.Place("terrain/block", new Vector2(0.61f, 1.13f));
        Assert.Equal(0.61f, editor.Objects[free].Position.X, 4);
        editor.Snap = true;
        editor.MoveTo(free, new Vector2(0.61f, 1.13f));
        // In quarters 0.61 is 2.44 and 1.13 is 4.52, so they round to 2 and 5, giving 0.5 and
        // 1.25.
        Assert.Equal(new Vector2(0.5f, 1.25f), editor.Objects[free].Position);
    }

    [Fact]
    public void PlacedTargetsAndFiguresJoinTheJudgeAndLeaveItWhenDeleted()
    {
        var editor = fixture.Open("level07");
        var figures = editor.Level.Template.GetComponent<LevelManager>()!.goodWatermelons.Length;
        var target = editor.Place("pieces/smash_item", new Vector2(0, 1));
        var figure = editor.Place("pieces/buddy", new Vector2(1, 1));
        // The judge is read from the template again after the edits, so the checks look at the
        // level as now built and not at an instance held from before.
        var judge = editor.Level.Template.GetComponent<LevelManager>()!;
        Assert.Equal(2, judge.smashItems.Length);
        // New entries go to the end of the judge's lists: the target follows the one already
        // there, and the figure lands at the old count.
        Assert.Same(editor.Objects[target].Built.GetComponent<SmashSelector>(), judge.smashItems[1]);
        Assert.Equal(figures + 1, judge.goodWatermelons.Length);
        Assert.Same(editor.Objects[figure].Built.GetComponent<Good>(), judge.goodWatermelons[figures]);

        editor.Select(target);
        // Delete works on the selection, and add: true keeps the target in it, so both objects go
        // in one call. Their entries must leave the judge's lists as well, or the level would
        // refer to objects it no longer has.
        editor.Select(figure, add: true);
        editor.Delete();
        judge = editor.Level.Template.GetComponent<LevelManager>()!;
        Assert.Single(judge.smashItems);
        Assert.Equal(figures, judge.goodWatermelons.Length);
        Assert.DoesNotContain(editor.Objects, o => o.Name is "Target2" or "Buddy4");
    }

    [Fact]
    public void DuplicatesGetFreshIdsAndNamesWhileReferencesStay()
    {
        var editor = fixture.Open("level07");
        var target = IndexOf(editor, "Target1");
        // The judge must still find its target after the rename, so its reference may not hang on
        // the object's name.
        editor.Rename(target, "Melon Cup");
        var judge = editor.Level.Template.GetComponent<LevelManager>()!;
        Assert.Equal("Melon Cup", judge.smashItems[0].GameObject.Name);

        editor.Select(IndexOf(editor, "Melon Cup"));
        editor.Select(IndexOf(editor, "Buddy1"), add: true);
        var copies = editor.Duplicate();
        Assert.Equal(2, copies.Count);
        Assert.Equal(copies, editor.Selection);
        judge = editor.Level.Template.GetComponent<LevelManager>()!;
        // The copied target joins the judge's list as a placed one does, while the first entry
        // goes on pointing at the original.
        Assert.Equal(2, judge.smashItems.Length);
        Assert.Equal("Melon Cup", judge.smashItems[0].GameObject.Name);
        Assert.NotSame(judge.smashItems[0], judge.smashItems[1]);
        // Copies keep the file's order of their originals: Buddy1 comes before the target.
        Assert.Equal(["Buddy4", "Melon Cup1"], copies.Select(i => editor.Objects[i].Name));
        Assert.Contains(editor.Objects[copies[1]].Built.GetComponent<SmashSelector>(), judge.smashItems);
        // A copy is shifted by half a unit right and down so that it does not hide its original.
        // The comparer allows for rounding in the sum.
        Assert.Equal(editor.Objects[IndexOf(editor, "Buddy1")].Position + new Vector2(0.5f, -0.5f), editor.Objects[copies[0]].Position, new Vector2Comparer());
        // The copies carry ids of their own in the file; a repeated id would leave references
        // unable to tell copy from original.
        Assert.Contains("\"#t2\"", editor.Document.Text);
        Assert.Contains("\"#g4\"", editor.Document.Text);
    }

    /// <summary>
    /// A row gives the target (see Target), the component and field, the text typed and the text
    /// the inspector must then show. The rows cover numbers, switches, vectors, colours with alpha,
    /// enum names and lists of layers.
    /// </summary>
    [Theory]
    [InlineData(-1, "LevelManager", "totalLevelTime", "7.5", "7.5")]
    [InlineData(-1, "LevelManager", "useReverseLogic", "true", "true")]
    [InlineData(-2, "BoxCollider2D", "Offset", "0.25, -0.5", "0.25, -0.5")]
    [InlineData(-2, "SpriteRenderer", "Color", "#FF000080", "#FF000080")]
    [InlineData(-2, "SpriteRenderer", "DrawMode", "Simple", "Simple")]
    [InlineData(-2, "SpriteRenderer", "SortingOrder", "7", "7")]
    [InlineData(-3, "Bomb", "explosionMask", "8, 9, 12", "8, 9, 12")]
    public void FieldsAreEditedByType(int target, string component, string field, string typed, string shown)
    {
        var (editor, index) = Target(target);
        editor.SetFieldText(index, component, field, typed);
        // Reads the value back through the editor instead of trusting the call. SetInFile must
        // report it as a value the level's file states.
        var value = editor.FieldsOf(index).Single(f => f.Component == component && f.Name == field);
        Assert.Equal(shown, value.Value);
        Assert.True(value.SetInFile);
    }

    [Theory]
    [InlineData(-1, "LevelManager", "totalLevelTime", "soon", "expected a number")]
    [InlineData(-1, "LevelManager", "useReverseLogic", "yes", "true or false")]
    [InlineData(-2, "SpriteRenderer", "DrawMode", "Wavy", "'Wavy' is not a SpriteDrawMode")]
    [InlineData(-2, "SpriteRenderer", "Color", "#12", "is not a colour")]
    [InlineData(-2, "BoxCollider2D", "Size", "1", "expected [x, y]")]
    [InlineData(-1, "LevelManager", "hint", "#nobody", "unknown id '#nobody'")]
    [InlineData(-3, "Bomb", "explosionMask", "8, 40", "not a layer")]
    public void ABadValueIsRefusedWithTheLoadersMessageAndChangesNothing(int target, string component, string field, string typed, string message)
    {
        var (editor, index) = Target(target);
        // Taken after Target, since placing a block or bomb is an edit of its own and would
        // otherwise look like a change made by the refused value.
        var before = editor.Document.Text;
        var undoable = editor.UndoName;
        var refused = Assert.Throws<EditRefusedException>(() => editor.SetFieldText(index, component, field, typed));
        // The message starts with the file and the path inside it, so the user can find the place.
        Assert.Contains("levels/level07.json: $.root.", refused.Message);
        Assert.Contains(message, refused.Message);
        Assert.Equal(before, editor.Document.Text);
        // The newest undo step must be the same as before: a refused edit may not leave an empty
        // step in the history.
        Assert.Equal(undoable, editor.UndoName);
    }

    [Fact]
    public void ReferencesArePickedAndLayerMasksTyped()
    {
        var editor = fixture.Open("level07");
        var hint = IndexOf(editor, "Hint");
        var buddy = IndexOf(editor, "Buddy2");
        var figures = editor.Level.Template.GetComponent<LevelManager>()!.goodWatermelons.Length;
        // Picking for a list field works as a switch. Buddy2 is already listed, so the first pick
        // takes it out and the second puts it back.
        editor.PickReference(-1, "LevelManager", "goodWatermelons", buddy);
        Assert.Equal(figures - 1, editor.Level.Template.GetComponent<LevelManager>()!.goodWatermelons.Length);
        editor.PickReference(-1, "LevelManager", "goodWatermelons", buddy);
        Assert.Equal(figures, editor.Level.Template.GetComponent<LevelManager>()!.goodWatermelons.Length);
        // A field that holds a single reference is simply set to the picked object.
        editor.PickReference(-1, "LevelManager", "watermelonsParent", hint);
        Assert.Equal("Hint", editor.Level.Template.GetComponent<LevelManager>()!.watermelonsParent!.Name);

        var drawer = fixture.Open("level21");
        var spline = drawer.Objects.Single(o => o.Name == "SplineDrawer").Index;
        var mask = drawer.FieldsOf(spline).Single(f => f.Name == "contactFilter");
        Assert.Equal(FieldKind.Json, mask.Kind);
        // A field without an editor of its own is typed as JSON. Two different layers are accepted
        // first, so the refusal below can only come from naming layer 10 twice.
        drawer.SetFieldText(spline, "SplineDrawer", "contactFilter", "{\"UseLayerMask\": true, \"LayerMask\": [10, 11]}");
        var refused = Assert.Throws<EditRefusedException>(() => drawer.SetFieldText(spline, "SplineDrawer", "contactFilter", "{\"UseLayerMask\": true, \"LayerMask\": [10, 10]}"));
        Assert.Contains("layer 10 is listed twice", refused.Message);
    }

    [Fact]
    public void LevelSettingsThemeAndDrawer()
    {
        var editor = fixture.Open("level03");
        Assert.Equal(LevelEditor.DefaultTheme, editor.Theme);
        editor.SetTheme("snow");
        Assert.Equal("snow", editor.Theme);
        // The theme is more than a setting: the ground's prefab in the document changes with it.
        Assert.Contains("\"themes/snow/ground\"", editor.Document.Text);
        // An unknown theme is refused like any other bad edit.
        Assert.Throws<EditRefusedException>(() => editor.SetTheme("lava"));

        Assert.Equal(DrawerKind.Freehand, editor.Drawer);
        // Switching to the spline drawer must also give the judge its reference and one area to
        // draw in, since the level could not be played without them.
        editor.SetDrawer(DrawerKind.Spline);
        Assert.Equal(DrawerKind.Spline, editor.Drawer);
        var judge = editor.Level.Template.GetComponent<LevelManager>()!;
        Assert.NotNull(judge.splineDrawer);
        Assert.Single(judge.splineDrawer!.drawAreaColliders);
        // The area is found by its component, not by a name, and resizes like other objects.
        var area = editor.Objects.Single(o => o.Built.GetComponent<Drawbreak.Game.Drawing.DrawArea>() is not null).Index;
        editor.Resize(area, new Vector2(3f, 1.5f));
        Assert.Equal(new Vector2(3f, 1.5f), editor.SizeOf(area));
        // Going back must remove the area and the judge's reference together, so nothing of the
        // spline drawer is left behind.
        editor.SetDrawer(DrawerKind.Freehand);
        Assert.DoesNotContain(editor.Objects, o => o.Built.GetComponent<Drawbreak.Game.Drawing.DrawArea>() is not null);
        Assert.Null(editor.Level.Template.GetComponent<LevelManager>()!.splineDrawer);

        editor.SetTitle("Cold Open");
        editor.SetFieldText(-1, "LevelManager", "startTotalLevelTime", "true");
        Assert.Equal("Cold Open", editor.Level.Title);
        Assert.True(editor.Level.Template.GetComponent<LevelManager>()!.startTotalLevelTime);
    }

    [Fact]
    public void ASolutionIsStoredWithItsHint()
    {
        var editor = fixture.Open("level07");
        var stroke = new Vector2[] { new(-1.5f, -1.5f), new(0f, -1.25f), new(1.5f, -1.5f) };
        // Stores two strokes with the frames they start at, the second being a single point. The
        // hint guide must show the points of the first.
        editor.SetSolution([(40, stroke), (200, [new Vector2(0, 2)])]);
        Assert.Equal(2, editor.Solution.Count);
        Assert.Equal(40, editor.Solution[0].Frame);
        Assert.Equal(stroke, editor.Solution[0].Points);
        // The guide may be inactive in the template, so the search has to include inactive
        // objects.
        var guide = editor.Level.Template.GetComponentInChildren<Drawbreak.Game.Drawing.HintGuide>(includeInactive: true)!;
        Assert.Equal(stroke, guide.points);
    }

    [Fact]
    public void HitTestPicksTheSmallestObjectUnderThePoint()
    {
        var editor = fixture.Open("level07");
        var target = IndexOf(editor, "Target1");
        Assert.Equal(target, editor.HitTest(editor.Objects[target].Position));
        // An empty spot gives null, which callers can tell apart from the root's index −1.
        Assert.Null(editor.HitTest(new Vector2(0, 3.5f)));
    }

    /// <summary>
    /// Compares positions within 1e-4, because adding an offset to a float position need not give
    /// the exact expected bits.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors that count as equal here can differ in their bits, so a hash made from those
        /// would break the rule that equal values have equal hashes. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
