/*
 * Takes balloons and ropes through the editor as a user would: found in the palette, placed, tied
 * to a load and given field values. Edits go in by object index through LevelEditor, and results
 * are read from the built level template, so the tests show that the file text really becomes
 * working components. Values the pieces cannot work with must be refused without a change to the
 * document.
 */
using System.Numerics;
using Drawbreak.Desktop.Editor;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>Balloons and ropes are placed from the palette and set up in the inspector like
/// every piece, and the loader's checks guard their fields.</summary>
public sealed class HangingPieceEditorTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    [Fact]
    public void The_palette_offers_balloon_and_rope_by_their_card_art_but_not_a_rope_link()
    {
        var library = fixture.Content.Base.Library!;
        var entries = EditorPalette.Entries(library);
        foreach (var piece in new[] { "pieces/balloon", "pieces/rope" })
        {
            // Single demands exactly one entry for the piece. Its icon must be the very art object
            // on the prefab's intro card, not just an equal one.
            var (_, icon) = Assert.Single(entries, e => e.Prefab == piece);
            Assert.True(library.TryGetPrefab(piece, out var template));
            Assert.Same(template.GetComponent<PieceIntroCard>()!.art, icon);
        }
        Assert.DoesNotContain(entries, e => e.Prefab.Contains("rope_link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_placed_balloon_and_rope_take_a_load_picked_in_the_view_and_refuse_what_cannot_work()
    {
        var editor = fixture.Open("level07");
        // The indices returned here are used after further placements, so a later Place must not
        // shift the earlier ones.
        var boulder = editor.Place("pieces/boulder", new Vector2(1, -1));
        var balloon = editor.Place("pieces/balloon", new Vector2(1, 0));
        var rope = editor.Place("pieces/rope", new Vector2(-1, 3));

        Assert.Contains(editor.FieldsOf(balloon), f => f is { Component: "Balloon", Name: "lift", Kind: FieldKind.Number });
        Assert.Contains(editor.FieldsOf(rope), f => f is { Component: "Rope", Name: "tapToCut", Kind: FieldKind.Bool });
        editor.PickReference(balloon, "Balloon", "load", boulder);
        editor.PickReference(rope, "Rope", "body", boulder);
        editor.SetFieldText(balloon, "Balloon", "lift", "25");

        var built = editor.Level.Template;
        // The body is found by the object's name in the built level; Single would fail if two
        // bodies shared it. Balloon and rope must both refer to this same instance.
        var load = built.GetComponentsInChildren<Rigidbody2D>(true).Single(b => b.GameObject.Name == editor.Objects[boulder].Name);
        Assert.Same(load, built.GetComponentInChildren<Balloon>(true)!.load);
        Assert.Same(load, built.GetComponentInChildren<Rope>(true)!.body);
        Assert.Equal(25f, built.GetComponentInChildren<Balloon>(true)!.lift);

        // Taken after the accepted edits, so the comparison shows that the two refused ones left
        // no trace: a lift of 0 and a negative link length.
        var before = editor.Document.Text;
        var refused = Assert.Throws<EditRefusedException>(() => editor.SetFieldText(balloon, "Balloon", "lift", "0"));
        Assert.Contains("needs lift", refused.Message);
        refused = Assert.Throws<EditRefusedException>(() => editor.SetFieldText(rope, "Rope", "linkLength", "-1"));
        Assert.Contains("longer than 0", refused.Message);
        Assert.Equal(before, editor.Document.Text);
    }
}
