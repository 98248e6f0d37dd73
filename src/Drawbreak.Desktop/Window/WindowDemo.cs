/*
 * Builds a demo scene in code and can play it in a real window for a set number of frames, ending
 * with a screenshot. Build creates the engine, its Screen and Pointer services and the objects,
 * and needs no window; Run calls Build first, then opens the window, feeds those two services and
 * steps the engine. The Scene record carries the engine and the objects to be inspected, so a
 * caller reads state from it instead of searching by name. The private Sprite and Box helpers
 * place world objects and UI rectangles in turn.
 */
using Drawbreak.Platform.Input;
using System.Numerics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// A fixed scene that shows every kind of thing the window draws: sprites (plain, tiled and
/// scrolling), a stroke, a particle burst, an animated object, the level label, a button and a
/// scroll list. Built in code for the window test and for looking at the renderer; the game's
/// scenes come from content.
/// </summary>
internal static class WindowDemo
{
    /// <summary>
    /// Row 1 of the scroll list builds the same string, so looking for this text by content alone
    /// matches two objects; Scene.Label tells the header's one apart.
    /// </summary>
    public const string LabelText = "关卡 1";

    /// <summary>Objects the test checks pixels of.</summary>
    internal sealed record Scene(Engine Engine, GameObject Target, GameObject Figure, GameObject Wall, LineRenderer Stroke,
        ParticleSystem Burst, AnimationPlayer Bouncer, Text Label, Button Button, ScrollContent List);

    /// <summary>
    /// Reads sprites from the "sprites" folder under contentRoot and returns a scene that has not
    /// run a frame yet. World objects use world units around the origin, while everything under the
    /// canvas uses design pixels.
    /// </summary>
    public static Scene Build(string contentRoot, GameLog log)
    {
        var engine = new Engine(log);
        engine.Services.Register(new Screen());
        // Run fetches this same Pointer from the services to feed it the window's samples, so it
        // has to be registered here.
        engine.Services.Register(new Pointer());
        var sprites = new SpriteLibrary(Path.Combine(contentRoot, "sprites"));
        // Disposed only when Build returns, so every object and component below is created and
        // configured inside the one construction scope.
        using var _ = engine.BeginConstruction();

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().IsMain = true;

        // Ground: a tiled wall strip whose texture scrolls like a conveyor.
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var groundSprite = ground.AddComponent<SpriteRenderer>();
        groundSprite.Sprite = sprites.Get("block");
        groundSprite.DrawMode = SpriteDrawMode.Tiled;
        // Under the 0.5 scale the 12 by 1 tiled size comes to 6 by 0.5 world units, which puts the
        // ground's top at -0.5 + 0.25 = -0.25.
        groundSprite.TiledSize = new Vector2(12f, 1f);
        ground.AddComponent<MaterialScroll>().Speed = new Vector2(0.4f, 0f);

        var wall = engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0.3f, 0.5f, 0f);
        wall.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var wallSprite = wall.AddComponent<SpriteRenderer>();
        wallSprite.Sprite = sprites.Get("block");
        wallSprite.DrawMode = SpriteDrawMode.Tiled;
        // Scaled by 0.5 this is 0.5 wide and 1.5 high, so around y 0.5 the wall spans -0.25 to
        // 1.25 and stands exactly on the ground. Changing the height means moving the centre too.
        wallSprite.TiledSize = new Vector2(1f, 3f);

        var target = Sprite(engine, sprites, "Target", "target", new Vector2(1.4f, 0.35f), 1.2f, order: 2);
        var figure = Sprite(engine, sprites, "Figure", "face", new Vector2(-1.5f, 0.35f), 1.2f, order: 2);
        Sprite(engine, sprites, "Ball", "circle", new Vector2(-1.7f, 2.6f), 0.8f, order: 1).Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        // The player's stroke: a hook over the wall.
        var strokeObject = engine.CreateObject("Stroke");
        var stroke = strokeObject.AddComponent<LineRenderer>();
        stroke.Width = 0.16f;
        stroke.Color = Platform.Rendering.Color.Parse("#2B2D42");
        stroke.SortingOrder = 5;
        // Seventeen points, both ends included, so the curve has 16 segments.
        for (var i = 0; i <= 16; i++)
        {
            // The angle runs from 0.1π to 0.9π, leaving the ends of the half circle off.
            var a = MathF.PI * (0.1f + 0.8f * i / 16f);
            // Cosine is subtracted so that the points run left to right: i = 0 gives about (-0.94,
            // 1.78), i = 8 the peak (0.3, 2.4), and i = 16 about (1.54, 1.78). The peak shares the
            // wall's x and clears its top at 1.25.
            stroke.Points.Add(new Vector2(0.3f - MathF.Cos(a) * 1.3f, 1.5f + MathF.Sin(a) * 0.9f));
        }

        // A burst at the target, the colour of its skin.
        var burstObject = engine.CreateObject("Burst");
        burstObject.Transform.Position = new Vector3(1.4f, 0.35f, 0f);
        var burst = burstObject.AddComponent<ParticleSystem>();
        burst.Sprite = sprites.Get("star");
        burst.StartColor = Platform.Rendering.Color.Parse("#FFC93C");
        burst.EndColor = Platform.Rendering.Color.Parse("#FF5A5F00");
        burst.Count = 18;
        // A run of 30 frames of 1/60 s ends at 0.5 s, well inside this lifetime, so the burst is
        // still in the picture.
        burst.Lifetime = 1.6f;
        burst.LifetimeVariance = 0.2f;
        burst.Gravity = 3f;
        burst.SpeedMin = 1.5f;
        burst.SpeedMax = 3f;
        // A fixed seed, with the fixed time step in Run, keeps the particles' spread repeatable
        // between runs.
        burst.Seed = 3;

        // A ball that bounces and squashes on a loop.
        var bouncer = Sprite(engine, sprites, "Bouncer", "circle", new Vector2(1.6f, 2.2f), 0.8f, order: 1);
        // The lookup cannot give null here, because the Sprite helper adds a SpriteRenderer to
        // each object it makes.
        bouncer.GetComponent<SpriteRenderer>()!.Color = Platform.Rendering.Color.Parse("#9BE3FF");
        var player = bouncer.AddComponent<AnimationPlayer>();
        // Both tracks end at 1 s on the value they start with, so the loop closes without a jump.
        // Change a first key and its last key together.
        player.States.Add(new AnimationState
        {
            Name = "bounce",
            Loop = true,
            Tracks =
            [
                new AnimationTrack
                {
                    // The keys hold whole positions, not offsets, so they repeat the object's x of
                    // 1.6; moving the bouncer means editing them as well.
                    Property = AnimatedProperty.Position,
                    Keys =
                    [
                        new AnimationKey { Time = 0f, Value = new Vector3(1.6f, 2.0f, 0f) },
                        new AnimationKey { Time = 0.5f, Value = new Vector3(1.6f, 3.0f, 0f) },
                        new AnimationKey { Time = 1f, Value = new Vector3(1.6f, 2.0f, 0f) },
                    ],
                },
                new AnimationTrack
                {
                    Property = AnimatedProperty.Scale,
                    Keys =
                    [
                        new AnimationKey { Time = 0f, Value = new Vector3(0.96f, 0.64f, 1f) },
                        new AnimationKey { Time = 0.2f, Value = new Vector3(0.8f, 0.8f, 1f) },
                        new AnimationKey { Time = 1f, Value = new Vector3(0.96f, 0.64f, 1f) },
                    ],
                },
            ],
        });

        engine.CreateObject("EventSystem").AddComponent<UIEventSystem>();
        var canvasObject = engine.CreateObject("Canvas");
        // Sizes from here on are in the 1080 by 1920 design frame's pixels: the 900 wide list
        // frame, for instance, leaves 90 on either side.
        canvasObject.AddComponent<Canvas>();

        // The level label on a panel at the top.
        var header = Box(engine, canvasObject.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 190f), new Vector2(0.5f, 1f));
        header.AddComponent<Image>().Sprite = sprites.Get("panel");
        var labelObject = Box(engine, header.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(520f, 150f));
        var label = labelObject.AddComponent<Text>();
        label.Content = LabelText;
        label.FontSize = 110f;
        label.Color = Platform.Rendering.Color.Parse("#2B2D42");

        // A timer ring beside the label: a radial fill.
        var ring = Box(engine, canvasObject.Transform, "Timer", new Vector2(1f, 1f), new Vector2(-70f, -80f), new Vector2(130f, 130f), new Vector2(1f, 1f));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = sprites.Get("circle");
        ringImage.FillMethod = FillMethod.Radial360;
        // 0.7 of a full turn is 252 degrees.
        ringImage.FillAmount = 0.7f;

        // A scroll list of levels, scrolled a little.
        var frame = Box(engine, canvasObject.Transform, "LevelsFrame", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(900f, 440f), new Vector2(0.5f, 0f));
        // The frame's bottom edge is 330 above the screen's, 40 clear of the play button, whose
        // top is at 80 + 210 = 290.
        frame.AddComponent<Image>().Sprite = sprites.Get("panel");
        // The viewport sits inside the panel's border so rows never cover it.
        var viewport = Box(engine, frame.Transform, "Levels", Vector2.Zero, Vector2.Zero, new Vector2(-40f, -48f), stretch: true);
        viewport.AddComponent<Image>().Color = Platform.Rendering.Color.Parse("#FFF4E0");
        var list = viewport.AddComponent<ScrollContent>();
        list.Padding = 12f;
        var content = Box(engine, viewport.Transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        // Eight rows of 110 make 880, more than the viewport's 440 - 48 = 392, so there is
        // something to scroll. Fewer than four rows would fit without scrolling.
        for (var i = 1; i <= 8; i++)
        {
            var row = Box(engine, content.Transform, $"Row{i}", Vector2.Zero, Vector2.Zero, new Vector2(0f, 110f));
            var rowImage = row.AddComponent<Image>();
            rowImage.Color = Platform.Rendering.Color.Parse(i % 2 == 0 ? "#FFE3A8" : "#FFD27A");
            var rowText = Box(engine, row.Transform, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Text>();
            rowText.Content = $"关卡 {i}";
            rowText.FontSize = 64f;
            rowText.Color = Platform.Rendering.Color.Parse("#2B2D42");
        }

        // The play button at the bottom.
        var buttonObject = Box(engine, canvasObject.Transform, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(540f, 210f), new Vector2(0.5f, 0f));
        buttonObject.AddComponent<Image>().Sprite = sprites.Get("button");
        var button = buttonObject.AddComponent<Button>();
        var caption = Box(engine, buttonObject.Transform, "Caption", Vector2.Zero, new Vector2(0f, 8f), Vector2.Zero, stretch: true).AddComponent<Text>();
        caption.Content = "PLAY";
        caption.FontSize = 96f;
        caption.Color = Platform.Rendering.Color.Parse("#2B2D42");

        var scene = new Scene(engine, target, figure, wall, stroke, burst, player, label, button, list);
        return scene;
    }

    /// <summary>Opens the window, runs <paramref name="frames"/> frames of 1/60 s, saves a screenshot.</summary>
    public static Scene Run(string contentRoot, string screenshotPath, int frames, GameLog log)
    {
        // Building comes before the window opens, so a missing display surfaces as an exception
        // from the window's constructor only after the scene exists.
        var scene = Build(contentRoot, log);
        using var window = new RaylibWindowBackend(new FontLibrary(Path.Combine(contentRoot, "fonts")), msaa: false);
        var pointer = scene.Engine.Services.Get<Pointer>();
        // The screen must have the design size before the first frame, since sampled pointer
        // positions are in those pixels whatever the window's real size.
        Screen.Of(scene.Engine).Resize(window.ScreenSize.X, window.ScreenSize.Y);
        for (var f = 0; f < frames; f++)
        {
            // Called for its pacing and frame timing; the measured frame time it returns is
            // dropped in favour of the fixed step below.
            window.BeginFrame();
            pointer.Update(window.SamplePointer(), window.SampleWheel());
            // A constant step makes the final state depend on the frame count, not on the
            // machine's speed.
            scene.Engine.RunFrame(1f / 60f);
            // Scrolls after the second engine step and before that frame is presented; a run of
            // fewer than two frames leaves the list unscrolled.
            if (f == 1)
                scene.List.ScrollTo(60f);
            window.Present(scene.Engine);
        }
        // Needs at least one presented frame: with frames at 0 this throws
        // InvalidOperationException. It must also come before the window is disposed on return.
        window.SaveScreenshot(screenshotPath);
        return scene;
    }

    private static GameObject Sprite(Engine engine, SpriteLibrary sprites, string name, string sprite, Vector2 at, float scale, int order)
    {
        var go = engine.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprites.Get(sprite);
        sr.SortingOrder = order;
        return go;
    }

    /// <summary>
    /// With stretch the anchors span the whole parent, the anchor argument is ignored, and size
    /// becomes a difference from the parent's size: (-40, -48) in a 900 by 440 parent gives 860 by
    /// 392. Without it, size is the rectangle's own. A null pivot means the centre.
    /// </summary>
    private static GameObject Box(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null, bool stretch = false)
    {
        var go = engine.CreateObject(name, parent);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = stretch ? Vector2.Zero : anchor;
        r.AnchorMax = stretch ? Vector2.One : anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return go;
    }
}
