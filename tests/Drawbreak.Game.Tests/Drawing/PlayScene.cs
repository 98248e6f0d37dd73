using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Game.Tests.Drawing;

/// <summary>
/// A level being played, built in code: physics, a 1080×1920 screen with the main camera at rest
/// (10 world units high), the pointer, a canvas for interface boxes, an audio player whose clips
/// are named after the game's sounds, a flow controller and a judge, and a drawer with a line
/// template of line width 0.2 (left out with <c>freehand: false</c>, for levels with another drawer).
/// </summary>
internal sealed class PlayScene
{
    private readonly LineCreator? drawer;

    public static readonly Vector2 ScreenSize = new(1080, 1920);

    public PlayScene(bool freehand = true)
    {
        Game = new GameTestEngine();
        Pointer = Engine.Services.Get<Pointer>();
        var cam = Engine.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.IsMain = true;
        Canvas = Engine.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();

        var audioObject = Engine.CreateObject("Audio");
        var sound = audioObject.AddComponent<AudioSource>();
        Audio = audioObject.AddComponent<Audio>();
        Audio.soundSource = sound;
        Audio.bgm = [Clip("bgm_1")];
        Audio.levelComplete = [Clip("win_1")];
        Audio.levelFailed = [Clip("lose_1")];
        Audio.sfx_hit = Clip("sfx_hit");
        Audio.sfx_death = Clip("sfx_death");
        Audio.smash = [Clip("smash_1")];
        Audio.sfx_enemylaugh = Clip("sfx_enemy_laugh");
        Audio.sfx_friendLaugh = Clip("sfx_friend_laugh");
        Audio.sfx_blast = Clip("sfx_blast");
        Audio.sfx_metal = Clip("sfx_metal");
        Audio.sfx_pop = Clip("sfx_pop");
        Audio.sfx_refuse = Clip("sfx_refuse");

        Flow = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        Flow.sound = Audio;
        var level = Engine.CreateObject("Level");
        Judge = level.AddComponent<LevelManager>();
        Judge.watermelonsParent = Engine.CreateObject("Smashed", level.Transform);

        LineTemplate = Engine.CreateTemplateObject("Line");
        LineTemplate.AddComponent<LineRenderer>().Width = 0.2f;
        LineTemplate.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        LineTemplate.AddComponent<EdgeCollider2D>();
        LineTemplate.AddComponent<Line>();
        LineTemplate.AddComponent<LineDraw>();
        if (freehand)
        {
            var drawerObject = Engine.CreateObject("LineCreator", level.Transform);
            drawerObject.SetActive(false);
            drawer = drawerObject.AddComponent<LineCreator>();
            drawer.lineTemplate = LineTemplate;
            drawerObject.SetActive(true);
        }
        Game.Frames(1);
    }

    public GameTestEngine Game { get; }

    public Engine Engine => Game.Engine;

    public Pointer Pointer { get; }

    public Camera Camera { get; }

    public GameObject Canvas { get; }

    public Audio Audio { get; }

    public GameManager Flow { get; }

    public LevelManager Judge { get; }

    public GameObject LineTemplate { get; }

    public LineCreator Drawer => drawer ?? throw new InvalidOperationException("this scene has no freehand drawer");

    public Line[] Lines => Engine.FindObjectsOfType<Line>();

    /// <summary>Sound clips played, by name, in order.</summary>
    public string[] Sounds => Game.Trace("sound").Select(e => e.GetProperty("clip").GetString() ?? "").ToArray();

    /// <summary>One frame with the pointer at world point <paramref name="world"/>.</summary>
    public void Frame(Vector2 world, bool down)
    {
        Pointer.Update(new PointerSample(Camera.WorldToScreenPoint(world, ScreenSize), down));
        Engine.RunFrame(1f / 60f);
    }

    /// <summary>A stroke: down at each point in turn, one frame each, then up at the last.</summary>
    public void Stroke(params Vector2[] points)
    {
        foreach (var p in points)
            Frame(p, down: true);
        Frame(points[^1], down: false);
    }

    /// <summary>An interface box with a raycast image covering the world rectangle.</summary>
    public GameObject InterfaceBox(Vector2 worldMin, Vector2 worldMax)
    {
        var a = Camera.WorldToScreenPoint(worldMin, ScreenSize);
        var b = Camera.WorldToScreenPoint(worldMax, ScreenSize);
        var go = Engine.CreateObject("Box", Canvas.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        // Anchored from the canvas centre, y up, in reference pixels (the reference is the screen here).
        var centre = (a + b) / 2f - ScreenSize / 2f;
        rect.AnchoredPosition = new Vector2(centre.X, -centre.Y);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>A smash item with one target at <paramref name="position"/>, listed by the judge.</summary>
    public Watermelon Target(Vector2 position, int fragments = 2)
    {
        var item = Engine.CreateObject("Item", Judge.Transform);
        item.SetActive(false);
        var go = Engine.CreateObject("Target", item.Transform);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<CircleCollider2D>().IsTrigger = true;
        var target = go.AddComponent<Watermelon>();
        target.color = new Color(1f, 0.2f, 0.3f);
        target.watermelonPieces = Fragments(go, fragments);
        var selector = item.AddComponent<SmashSelector>();
        item.SetActive(true);
        Judge.smashItems = [.. Judge.smashItems, selector];
        return target;
    }

    /// <summary>A protected figure at <paramref name="position"/>, listed by the judge.</summary>
    public Good Figure(Vector2 position)
    {
        var go = Engine.CreateObject("Buddy", Judge.Transform);
        go.SetActive(false);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var good = go.AddComponent<Good>();
        var face = Engine.CreateObject("Face", go.Transform);
        good.expression = face.AddComponent<SpriteRenderer>();
        good.popup = Engine.CreateObject("Popup", go.Transform);
        good.pieces = Fragments(go, 2);
        go.SetActive(true);
        Judge.goodWatermelons = [.. Judge.goodWatermelons, good];
        return good;
    }

    /// <summary>A collider on a plain object of <paramref name="layer"/>, optionally a drawn body.</summary>
    public Collider2D Toucher(int layer, bool drawn = false, Vector2? at = null)
    {
        var go = Engine.CreateObject("Toucher");
        go.Layer = layer;
        go.Transform.Position = new Vector3(at ?? new Vector2(0, 3), 0);
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var collider = go.AddComponent<CircleCollider2D>();
        if (drawn)
            go.AddComponent<LineDraw>();
        return collider;
    }

    /// <summary>A bomb at <paramref name="position"/> that floats (no gravity), with the countdown
    /// state of the game's bomb: one second long, its end event bound to Explode.</summary>
    public Bomb BombAt(Vector2 position, float timer = 1f, float range = 1.5f, float force = 4f, int layer = 16)
    {
        var go = Engine.CreateObject("Bomb");
        go.SetActive(false);
        go.Layer = layer;
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayOnAwake = false;
        var bomb = go.AddComponent<Bomb>();
        bomb.timer = timer;
        bomb.range = range;
        bomb.force = force;
        bomb.explosionMask = LayerMask.All;
        bomb.explodeParticles = BlastTemplate;
        var countdown = new AnimationState { Name = Bomb.CountdownState, Length = 1f };
        var end = new AnimationEventKey { Time = 1f };
        end.Action.Add(ActionBinding.Create(bomb, nameof(Bomb.Explode)));
        countdown.Events.Add(end);
        player.States.Add(countdown);
        go.SetActive(true);
        return bomb;
    }

    /// <summary>The blast effect the bombs of <see cref="BombAt"/> leave: a plain object that stays.</summary>
    public GameObject BlastTemplate => blastTemplate ??= Engine.CreateTemplateObject("Blast");

    private GameObject? blastTemplate;

    /// <summary>A floating dynamic body of 1 kg with a small circle collider.</summary>
    public Rigidbody2D Body(Vector2 position, int layer = 0)
    {
        var go = Engine.CreateObject("Body");
        go.Layer = layer;
        go.Transform.Position = new Vector3(position, 0);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        go.AddComponent<CircleCollider2D>().Radius = 0.1f;
        body.Mass = 1f;
        return body;
    }

    private Rigidbody2D[] Fragments(GameObject parent, int count)
    {
        var list = new List<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            var piece = Engine.CreateObject($"Piece{i}", parent.Transform);
            piece.Transform.LocalPosition = new Vector3(i == 0 ? 0.2f : -0.2f, 0.1f * i, 0);
            list.Add(piece.AddComponent<Rigidbody2D>());
            piece.AddComponent<CircleCollider2D>().Radius = 0.05f;
            piece.SetActive(false);
        }
        return [.. list];
    }

    private static AudioClip Clip(string name) => new(name, 8000, 1, new float[80]);
}
