/*
 * Writes small content trees, sound or deliberately broken, to a temporary folder and asserts
 * which problems the content check reports for them. A test builds a level as JSON text, through
 * Drawer or a literal of its own, and hands it to Check together with named prefabs; Check lays
 * out the folder, runs the library's check and returns its problems. The tests then compare JSON
 * paths and pieces of the messages, so the order of children and components in the level text
 * matters: moving one changes the expected index. Sound variants take the same route and must come
 * back with no problem.
 */
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Content;

/// <summary>Broken spline, path, gear, tap, seesaw, spring pad and intro-card content is a content problem with its file and
/// place, found by the same check as <c>drawbreak check-content</c>.</summary>
public sealed class PieceContentCheckTests
{
    /// <summary>
    /// Each call builds its own folder, so theory cases share nothing. The level text becomes the
    /// value of "root" in level1.json, which is why the expected paths begin with $.root.
    /// </summary>
    private static IReadOnlyList<ContentProblem> Check(string level, params (string Name, string Json)[] prefabs)
    {
        using var folder = new TempFolder();
        var root = folder.Path;
        // File.WriteAllText does not create missing folders, so these three must exist before the
        // files are written.
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "scenes", "build.json"), """{"scenes": ["Game"]}""");
        File.WriteAllText(Path.Combine(root, "scenes", "Game.json"), """{"name": "Game", "objects": []}""");
        // The name becomes the file name, so a prefab passed as "shape" is what "prefab:shape" in
        // a level refers to.
        foreach (var (name, json) in prefabs)
            File.WriteAllText(Path.Combine(root, "prefabs", name + ".json"), json);
        File.WriteAllText(Path.Combine(root, "levels", "level1.json"), $$"""{"title": "T", "root": {{level}}}""");
        // SplineDrawer and Rigidbody2D only serve to reach their two assemblies, whose types the
        // JSON may name as components.
        var types = GameAssets.Types([typeof(SplineDrawer).Assembly, typeof(Rigidbody2D).Assembly]);
        return ContentLibrary.Check(root, types, new AssetResolvers(), GameAssets.Values());
    }

    /// <summary>
    /// Kept as separate strings so that Shape can leave one out and still join the rest into valid
    /// JSON.
    /// </summary>
    private static readonly string[] ShapeParts =
    [
        """{"type": "SplineShape", "fields": {"Points": [[0, 0], [0.1, 0]]}}""",
        """{"type": "Rigidbody2D", "fields": {"BodyType": "Kinematic"}}""",
        """{"type": "EdgeCollider2D"}""",
        """{"type": "LineDraw"}""",
    ];

    /// <summary>The shape prefab, without the part of type <paramref name="missing"/> when given.</summary>
    private static string Shape(string? missing = null) =>
        "{\"root\": {\"name\": \"Shape\", \"components\": ["
        + string.Join(", ", ShapeParts.Where(p => missing is null || !p.Contains($"\"{missing}\"")))
        + "]}}";

    /// <summary>
    /// Must stay below ShapeParts: static fields are initialised in textual order, and Shape()
    /// would otherwise filter a null array and fail the whole class.
    /// </summary>
    private static readonly string GoodShape = Shape();

    /// <summary>
    /// Four dollar signs make four braces an insertion, so the run of three closing braces in the
    /// JSON stays literal text. The area is children[0] and the drawer children[1]; tests below
    /// rely on those indexes and replace parts of this text by exact match.
    /// </summary>
    private static string Drawer(string template) => $$$$"""
        {"name": "Level", "children": [
          {"name": "Area", "id": "area", "components": [{"type": "BoxCollider2D", "fields": {"IsTrigger": true}}]},
          {"name": "Drawer", "components": [{"type": "SplineDrawer", "fields": {
            "shapeTemplate": "{{{{template}}}}", "drawAreaColliders": ["#area"],
            "contactFilter": {"UseLayerMask": true, "LayerMask": [10]}}}]}
          ]}
        """;

    /// <summary>
    /// The baseline for the spline tests: the same level and shape without a fault give no problem,
    /// so what the others find comes from their one change.
    /// </summary>
    [Fact]
    public void A_complete_spline_level_has_no_problem()
    {
        Assert.Empty(Check(Drawer("prefab:shape"), ("shape", GoodShape)));
    }

    /// <summary>
    /// Each case drops one component from the shape. The name is matched with its quotes, so only
    /// the part that has it as a whole JSON string goes.
    /// </summary>
    [Theory]
    [InlineData("SplineShape", "no SplineShape")]
    [InlineData("EdgeCollider2D", "no EdgeCollider2D")]
    [InlineData("Rigidbody2D", "no Rigidbody2D")]
    [InlineData("LineDraw", "no LineDraw")]
    public void A_shape_template_without_a_part_is_named_at_the_drawer(string missing, string reason)
    {
        var problems = Check(Drawer("prefab:shape"), ("shape", Shape(missing)));
        var problem = Assert.Single(problems);
        // The fault lies in the prefab, yet it is reported in the level file, at the drawer's
        // field that refers to the prefab.
        Assert.Equal("levels/level1.json", problem.File);
        Assert.Equal("$.root.children[1].components[0].fields.shapeTemplate", problem.JsonPath);
        Assert.Contains(reason, problem.Message);
    }

    [Fact]
    public void A_dynamic_template_a_missing_template_and_a_draw_area_that_is_no_collider_are_problems()
    {
        // Only the body type changes; the shape keeps its four parts, so the missing-part cases
        // above do not apply.
        var dynamicShape = GoodShape.Replace("\"Kinematic\"", "\"Dynamic\"");
        Assert.Contains(Check(Drawer("prefab:shape"), ("shape", dynamicShape)), p => p.Message.Contains("dynamic body"));
        // The object keeps its id, so "#area" still points to an existing object, but one with no
        // collider.
        var noArea = Drawer("prefab:shape").Replace("""{"type": "BoxCollider2D", "fields": {"IsTrigger": true}}""", """{"type": "LineDraw"}""");
        Assert.Contains(Check(noArea, ("shape", GoodShape)), p => p.JsonPath.Contains("drawAreaColliders"));
    }

    [Theory]
    [InlineData("0", "changedMass")]
    [InlineData("-2", "changedMass")]
    public void A_mass_that_no_body_can_take_is_a_problem(string mass, string field)
    {
        // The field is slipped in just before drawAreaColliders, giving for example "changedMass":
        // -2, "drawAreaColliders": ... inside the drawer's fields.
        var level = Drawer("prefab:shape").Replace("\"drawAreaColliders\"", $"\"changedMass\": {mass}, \"drawAreaColliders\"");
        var problem = Assert.Single(Check(level, ("shape", GoodShape)));
        Assert.EndsWith("fields." + field, problem.JsonPath);
    }

    /// <summary>
    /// Three independent faults in one level show that the check goes on after the first problem it
    /// finds.
    /// </summary>
    [Fact]
    public void A_one_point_path_a_gear_without_hinge_and_a_tap_without_collider_are_problems()
    {
        var level = """
            {"name": "Level", "children": [
              {"name": "Mover", "id": "mover"},
              {"name": "Path", "components": [{"type": "PathMoveLoop", "fields": {"objectToMove": "#mover", "usePointsDirectly": true, "points": [[0, 0]]}}]},
              {"name": "Gear", "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D", "fields": {"IsTrigger": true}}, {"type": "CollisionTrigger", "fields": {"isRotationGear": true}}]},
              {"name": "Tap", "components": [{"type": "ClickTrigger"}]}]}
            """;
        var problems = Check(level);
        Assert.Contains(problems, p => p.JsonPath == "$.root.children[1].components[0].fields.points" && p.Message.Contains("at least two"));
        Assert.Contains(problems, p => p.JsonPath == "$.root.children[2].components[2]" && p.Message.Contains("HingeJoint2D"));
        Assert.Contains(problems, p => p.JsonPath == "$.root.children[3].components[0]" && p.Message.Contains("no collider"));
        // The count rules out extra problems, such as one for Mover, which is there only as the
        // path's target.
        Assert.Equal(3, problems.Count);
    }

    /// <summary>
    /// Two components without the enclosing brackets, so a Balloon appended to them is
    /// components[2]. It is a const because attribute arguments must be constants.
    /// </summary>
    private const string BalloonParts = """{"type": "Rigidbody2D"}, {"type": "CircleCollider2D"}""";

    /// <summary>
    /// A usable rope link, with a body and a collider; the "bare" prefab of the last case has
    /// neither.
    /// </summary>
    private const string Link = """{"root": {"name": "Link", "components": [{"type": "Rigidbody2D"}, {"type": "BoxCollider2D"}]}}""";

    /// <summary>
    /// Each row holds the components of one piece with a single fault, the path relative to that
    /// piece, and part of the message. In the "#own" row the load refers to the Rigidbody2D beside
    /// the balloon.
    /// </summary>
    [Theory]
    [InlineData(BalloonParts + """, {"type": "Balloon", "fields": {"lift": 0}}""", "components[2].fields.lift", "needs lift")]
    [InlineData(BalloonParts + """, {"type": "Balloon", "fields": {"lift": -3}}""", "components[2].fields.lift", "needs lift")]
    [InlineData("""{"type": "Balloon"}""", "components[0]", "Rigidbody2D and a collider")]
    [InlineData("""{"type": "Rigidbody2D", "fields": {"BodyType": "Static"}}, {"type": "CircleCollider2D"}, {"type": "Balloon"}""", "components[2]", "must be dynamic")]
    [InlineData("""{"type": "Rigidbody2D", "id": "own"}, {"type": "CircleCollider2D"}, {"type": "Balloon", "fields": {"load": "#own"}}""", "components[2].fields.load", "cannot carry itself")]
    [InlineData("""{"type": "Rope", "fields": {"body": "#body", "linkTemplate": "prefab:link"}}""", "components[0].fields.anchor", "needs an anchor")]
    [InlineData("""{"type": "Rope", "fields": {"anchor": "#hook", "linkTemplate": "prefab:link"}}""", "components[0].fields.body", "needs a body")]
    [InlineData("""{"type": "Rope", "fields": {"anchor": "#hook", "body": "#body"}}""", "components[0].fields.linkTemplate", "needs a link template")]
    [InlineData("""{"type": "Rope", "fields": {"anchor": "#hook", "body": "#body", "linkTemplate": "prefab:link", "linkLength": 0}}""", "components[0].fields.linkLength", "longer than 0")]
    [InlineData("""{"type": "Rope", "fields": {"anchor": "#hook", "body": "#body", "linkTemplate": "prefab:bare"}}""", "components[0].fields.linkTemplate", "dynamic Rigidbody2D and a collider")]
    public void A_broken_balloon_or_rope_is_named_with_its_field(string components, string place, string reason)
    {
        // "#hook" names an object while "#body" names a component, and the piece under test is
        // children[2].
        var level = $$"""
            {"name": "Level", "children": [
              {"name": "Hook", "id": "hook"},
              {"name": "Body", "components": [{"type": "Rigidbody2D", "id": "body"}, {"type": "CircleCollider2D"}]},
              {"name": "Piece", "components": [{{components}}]}]}
            """;
        // Both prefabs are written for each case, used or not, so an unused empty prefab must not
        // count as a problem.
        var problems = Check(level, ("link", Link), ("bare", """{"root": {"name": "Bare"}}"""));
        var problem = Assert.Single(problems);
        Assert.Equal("levels/level1.json", problem.File);
        Assert.Equal("$.root.children[2]." + place, problem.JsonPath);
        Assert.Contains(reason, problem.Message);
    }

    /// <summary>
    /// Two components, which puts a Seesaw at index 2 when it follows directly and at index 3 when
    /// a hinge stands between.
    /// </summary>
    private const string Plank = """{"type": "Rigidbody2D"}, {"type": "BoxCollider2D", "fields": {"Size": [4, 0.25]}}""";

    /// <summary>
    /// A null reason marks sound content. The hinge limits -20 to 20 contain angle 0 and pass,
    /// while 5 to 20 leave it out and are refused for the starting pose. An impulse of 12 passes, 0
    /// is too low and 1e9 is over the limit of 200.
    /// </summary>
    [Theory]
    [InlineData(Plank + """, {"type": "HingeJoint2D", "fields": {"UseLimits": true, "LowerAngle": -20, "UpperAngle": 20}}, {"type": "Seesaw"}""", 3, null)]
    [InlineData(Plank + """, {"type": "Seesaw"}""", 2, "no pivot")]
    [InlineData("""{"type": "Rigidbody2D", "fields": {"BodyType": "Static"}}, {"type": "BoxCollider2D"}, {"type": "HingeJoint2D"}, {"type": "Seesaw"}""", 3, "dynamic body")]
    [InlineData(Plank + """, {"type": "HingeJoint2D", "fields": {"UseLimits": true, "LowerAngle": 5, "UpperAngle": 20}}, {"type": "Seesaw"}""", 3, "starting pose")]
    [InlineData(Plank + """, {"type": "HingeJoint2D", "fields": {"ConnectedBody": "#swing"}}, {"type": "Seesaw"}""", 3, "fixed point")]
    [InlineData("""{"type": "BoxCollider2D"}, {"type": "SpringPad", "fields": {"impulse": 12}}""", 1, null)]
    [InlineData("""{"type": "BoxCollider2D"}, {"type": "SpringPad", "fields": {"impulse": 0}}""", 1, "impulse must be above 0")]
    [InlineData("""{"type": "BoxCollider2D"}, {"type": "SpringPad", "fields": {"impulse": 1e9}}""", 1, "at most 200")]
    [InlineData("""{"type": "SpringPad"}""", 0, "no top")]
    [InlineData("""{"type": "BoxCollider2D", "fields": {"IsTrigger": true}}, {"type": "SpringPad"}""", 1, "IsTrigger")]
    [InlineData("""{"type": "PieceIntroCard", "fields": {"piece": "Spring Pad", "title": "Spring", "line": "Boing."}}""", 0, "lower-case letters")]
    [InlineData("""{"type": "PieceIntroCard", "fields": {"piece": "spring", "title": "Spring"}}""", 0, "one line")]
    public void A_broken_launching_piece_or_intro_card_is_named_with_its_place(string components, int index, string? reason)
    {
        var level = $$"""
            {"name": "Level", "children": [
              {"name": "Swing", "id": "swing", "components": [{"type": "Rigidbody2D"}, {"type": "CircleCollider2D"}]},
              {"name": "Piece", "components": [{{components}}]}]}
            """;
        // The folder holds only JSON, and these cases are not about art, so problems that mention
        // the piece's art are removed before counting.
        var problems = Check(level).Where(p => !p.Message.Contains("the piece's art")).ToList();
        if (reason is null)
        {
            Assert.Empty(problems);
            return;
        }
        var problem = Assert.Single(problems);
        Assert.Equal("levels/level1.json", problem.File);
        // Only the start of the path is compared, because a problem may point at the component or
        // at a field inside it.
        Assert.StartsWith($"$.root.children[1].components[{index}]", problem.JsonPath);
        Assert.Contains(reason, problem.Message);
    }
}
