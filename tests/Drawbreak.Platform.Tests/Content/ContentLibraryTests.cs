/*
 * Loads the "basic" fixture folder and checks what comes out of it: prefab and level templates,
 * then the "Game" scene built from them. Most tests go through LoadGame and then look objects up
 * with Root and Child. They compare live objects with their templates by identity and by value,
 * because an instance must never share mutable state with its template. One test calls Populate
 * directly to check when Awake runs.
 */
using System.Numerics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

public sealed class ContentLibraryTests
{
    /// <summary>
    /// The library has to be the scene source before the load, since the scene manager gets "Game"
    /// from it. Each call makes a new engine and library, so a test may change objects without
    /// affecting others.
    /// </summary>
    private static (Engine Engine, ContentLibrary Library) LoadGame()
    {
        var engine = ContentTestSetup.NewEngine();
        var library = ContentTestSetup.Load(ContentTestSetup.FixtureRoot("basic"));
        engine.Scenes.Source = library;
        engine.Scenes.LoadImmediately("Game");
        return (engine, library);
    }

    /// <summary>
    /// Single makes a missing or duplicated root name fail here instead of picking one at random.
    /// </summary>
    private static GameObject Root(Engine engine, string name) =>
        engine.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    /// <summary>
    /// Takes one Find per path segment: "Face/Eyes" finds Face under the parent, then Eyes under
    /// Face. A missing segment throws with that segment's name.
    /// </summary>
    private static GameObject Child(GameObject parent, string path) =>
        path.Split('/').Aggregate(parent.Transform, (t, name) => t.Find(name) ?? throw new KeyNotFoundException(name)).GameObject;

    [Fact]
    public void Loading_builds_templates_only_and_keeps_the_build_list_and_level_members()
    {
        // The engine exists before the load, so an object built by mistake would show up in the
        // final AllObjects check.
        var engine = ContentTestSetup.NewEngine();
        var library = ContentTestSetup.Load(ContentTestSetup.FixtureRoot("basic"));

        Assert.Equal(["Splash", "Game"], library.BuildList);
        Assert.Equal(["basket", "pieces/watermelon"], library.PrefabNames);
        Assert.True(library.TryGetPrefab("pieces/watermelon", out var melon));
        Assert.True(melon.IsTemplate);
        // A prefab's name includes its folder, so the bare file name finds nothing.
        Assert.False(library.TryGetPrefab("watermelon", out _));

        var level = Assert.Single(library.Levels);
        Assert.Equal(("level1", "Level 1", "A melon on a ledge; one ramp rolls it off."), (level.Name, level.Title, level.Note));
        Assert.Same(level.Template, library.LevelTemplate("level1"));
        Assert.True(level.Template.IsTemplate);
        Assert.Equal("Watermelon", Child(level.Template, "Watermelon").Name);
        Assert.Equal(["solution"], level.Members.Keys.Order());
        // Members the level format does not interpret stay as JSON, and the test reads down to the
        // y value of the second point of the first stroke.
        Assert.Equal(-1, level.Members["solution"].GetProperty("strokes")[0].GetProperty("points")[1][1].GetInt32());

        // Templates do not count among the engine's objects.
        Assert.Empty(engine.AllObjects());
    }

    [Fact]
    public void Scene_objects_carry_their_fields_and_references()
    {
        var (engine, library) = LoadGame();

        // Root order is part of the check, not just the set of names.
        Assert.Equal(["Probe", "GameManager", "Camera", "Melon1", "Basket"], engine.Scenes.ActiveScene.RootObjects.Select(o => o.Name));
        var gm = Root(engine, "GameManager");
        Assert.Equal(5, gm.Layer);
        Assert.Equal(new Vector3(1, 2, 0), gm.Transform.LocalPosition);
        // Compared to three decimals because an angle read back from a rotation can carry float
        // error.
        Assert.Equal(90f, gm.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2), gm.Transform.LocalScale);

        var s = gm.GetComponent<Settings>()!;
        // Nine billion does not fit in 32 bits, so it shows that a long field is not read through
        // int.
        Assert.Equal((2.5f, 7, 9_000_000_000L, true, "关卡", (string?)null, Mode.Hard), (s.speed, s.count, s.big, s.flag, s.label, s.optionalLabel, s.mode));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (s.offset, s.anchor));
        Assert.Equal(45f, Transform.ToEuler(s.tilt).Z, 3);
        Assert.Equal([1, 2], s.levelsWithHint);
        Assert.Equal(["a", "b"], s.names);
        Assert.Equal((3, 4.5f, new Tint(255, 128, 0)), (s.limit, s.Gravity, s.tint));
        Assert.Equal([("red", 10), ("blue", 0)], s.skins.Select(k => (k.id, k.price)));
        Assert.Null(s.probe);

        var camera = Root(engine, "Camera");
        var counter = camera.GetComponent<Counter>()!;
        Assert.Same(counter, s.counter);
        Assert.Same(camera, s.cameraObject);
        Assert.Same(camera.Transform, s.cameraTransform);
        Assert.Same(Child(Root(engine, "Melon1"), "Face/Eyes"), s.other);
        // Prefab and level references yield the library's own template, not a copy of it.
        Assert.Same(library.Prefab("pieces/watermelon"), s.piecePrefab);
        Assert.Same(library.LevelTemplate("level1"), s.level);
        Assert.Equal("star", s.icon!.Name);

        // The counter starts at 5 and the bound actions add 3 and 1, so it must reach 9.
        s.onWin.Invoke();
        Assert.Equal(5 + 3 + 1, counter.value);
    }

    [Fact]
    public void A_prefab_instance_is_a_copy_whose_references_point_into_itself()
    {
        var (engine, library) = LoadGame();
        var template = library.Prefab("pieces/watermelon");
        var melon = Root(engine, "Melon1");

        Assert.False(melon.IsTemplate);
        Assert.Equal((3, new Vector3(3, 0, 0)), (melon.Layer, melon.Transform.LocalPosition));
        var settings = melon.GetComponent<Settings>()!;
        Assert.Same(melon.GetComponent<Counter>(), settings.counter);
        // The copy has been woken, while the template's counter, checked below, must not be.
        Assert.True(settings.counter!.awoken);

        settings.counter.value = 7;
        // The price sits in an object inside a list, so a shallow copy would carry 999 into the
        // template, which must still read 5.
        settings.skins[0].price = 999;
        var templateSettings = template.GetComponent<Settings>()!;
        Assert.Same(template.GetComponent<Counter>(), templateSettings.counter);
        Assert.Equal((1, 5), (templateSettings.counter!.value, templateSettings.skins[0].price));
        Assert.False(templateSettings.counter.awoken);
    }

    [Fact]
    public void Overrides_change_the_copy_by_path_and_leave_the_template_alone()
    {
        var (engine, library) = LoadGame();
        var eyes = Child(Root(engine, "Melon1"), "Face/Eyes");

        Assert.False(eyes.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), eyes.Transform.LocalPosition);
        // Single shows that the override changed the Settings already there instead of adding a
        // second one. The Counter below is the opposite case: the template's Eyes has none, so the
        // override added it.
        var settings = Assert.Single(eyes.GetComponents<Settings>());
        Assert.Equal((99, 1f), (settings.count, settings.speed));
        Assert.NotNull(eyes.GetComponent<Counter>());

        var templateEyes = Child(library.Prefab("pieces/watermelon"), "Face/Eyes");
        Assert.True(templateEyes.ActiveSelf);
        Assert.Equal(4, templateEyes.GetComponent<Settings>()!.count);
        Assert.Null(templateEyes.GetComponent<Counter>());
    }

    [Fact]
    public void A_nested_prefab_takes_the_overrides_of_the_node_that_uses_it()
    {
        var (engine, library) = LoadGame();

        // Checks the template and the scene's instance alike, since overrides applied inside the
        // basket prefab must survive when the basket itself is copied.
        foreach (var basket in new[] { library.Prefab("basket"), Root(engine, "Basket") })
        {
            var inner = Child(basket, "Inner");
            Assert.Equal(new Vector3(0, 5, 0), inner.Transform.LocalPosition);
            var counter = Assert.Single(inner.GetComponents<Counter>());
            Assert.Equal(42, counter.value);
            // The reference must lead to the nested copy's own counter, not to the watermelon
            // template's.
            Assert.Same(counter, inner.GetComponent<Settings>()!.counter);
            Assert.Equal(["Smile"], inner.Transform.Children.Select(c => c.GameObject.Name));
        }
        // Face is missing from the nested copy but must remain in the watermelon prefab it came
        // from.
        Assert.NotNull(library.Prefab("pieces/watermelon").Transform.Find("Face"));
    }

    [Fact]
    public void Awake_runs_after_every_field_and_reference_of_the_scene_is_set()
    {
        var engine = ContentTestSetup.NewEngine();
        var library = ContentTestSetup.Load(ContentTestSetup.FixtureRoot("basic"));

        // Called outside the scene manager's own construction batch: Populate alone must hold
        // every Awake back until the tree is complete.
        library.Populate(engine, new Scene("Game", 1));

        // The probe is created before the Camera whose Counter it references.
        var probe = Assert.Single(engine.FindObjectsOfType<AwakeProbe>());
        Assert.True(probe.awoke);
        // 5 is the value the scene file gives the Camera's counter. Waking the probe as soon as it
        // was created would come too early to see it.
        Assert.Equal(5, probe.valueSeenInAwake);
    }

    [Fact]
    public void Loading_a_scene_again_builds_it_afresh_from_its_file()
    {
        var (engine, _) = LoadGame();
        var counter = Root(engine, "Camera").GetComponent<Counter>()!;
        // A reload that reused the old objects would keep this 100; the fresh counter reads 5
        // again and the old one is no longer alive.
        counter.value = 100;

        engine.Scenes.LoadImmediately("Game");

        Assert.False(counter.IsAlive);
        Assert.Equal(5, Root(engine, "Camera").GetComponent<Counter>()!.value);
    }
}
