using System.Numerics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;
using Drawbreak.Platform.UI;
using UIImage = Drawbreak.Platform.UI.Image;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Rasterises ahead what a scene may draw, so that a running level makes no texture after its
/// first frames: when a scene is loaded, every renderer of the scene (inactive ones too, such as
/// the result panels) and of every prefab (what a level creates later: bursts, fragments, drawn
/// shapes) is asked for a texture at the size it would be drawn at scale 1 and at its halvings
/// down to <see cref="TextureCache.MinSide"/> (shrinking particles, pop-in tweens). They are
/// rasterised on a worker thread (<see cref="RasterWorker"/>) and uploaded at most
/// <see cref="FrameBudgetSeconds"/> a frame; what is drawn meanwhile is rasterised at once.
/// </summary>
internal sealed class TexturePrewarm(TextureCache textures)
{
    /// <summary>Upload time allowed a frame for prewarmed textures, in s.</summary>
    public const double FrameBudgetSeconds = 0.004;

    /// <summary>Interface images are prewarmed this much larger than at rest: their pop-in tweens overshoot.</summary>
    private const float InterfaceHeadroom = 1.2f;

    /// <summary>Widest stretched edge texture of a spline shape (as the ribbon draws it), in pixels.</summary>
    private const float EdgeStretchPixels = 2048f;

    private readonly List<Component> found = [];
    private Scene? scene;

    /// <summary>Textures still being rasterised.</summary>
    public int Pending { get; private set; }

    /// <summary>Queues the scene's and the prefabs' art when <paramref name="engine"/>'s active scene
    /// is new, then uploads what the worker has finished, within the frame budget.</summary>
    public void Run(Engine engine, Camera? camera, Vector2 screen)
    {
        var active = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene) && camera is not null)
        {
            scene = active;
            var ppu = camera.PixelsPerUnit(screen);
            engine.FindObjectsOfType(found, includeInactive: true);
            foreach (var c in found)
                Enqueue(c, ppu, screen);
            found.Clear();
            if (engine.Scenes.Source is ContentLibrary library)
            {
                foreach (var name in library.PrefabNames)
                {
                    if (library.TryGetPrefab(name, out var root))
                        EnqueueTree(root, ppu, screen);
                }
            }
        }
        Pending = textures.UploadPrepared(FrameBudgetSeconds);
    }

    /// <summary>Queues the size and its halvings while the larger side stays above the smallest texture.</summary>
    private void Add(Sprite sprite, float width, float height)
    {
        while (true)
        {
            textures.Prepare(sprite, width, height);
            if (MathF.Max(width, height) <= TextureCache.MinSide)
                return;
            width *= 0.5f;
            height *= 0.5f;
        }
    }

    private void EnqueueTree(GameObject go, float ppu, Vector2 screen)
    {
        foreach (var c in go.Components)
            Enqueue(c, ppu, screen);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            EnqueueTree(t.GetChild(i).GameObject, ppu, screen);
    }

    private void Enqueue(Component c, float ppu, Vector2 screen)
    {
        switch (c)
        {
            case SpriteRenderer { Sprite: { } sprite } s:
            {
                var scale = s.Transform.LossyScale;
                var size = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
                if (size.X >= 0.5f && size.Y >= 0.5f)
                    Add(sprite, size.X, size.Y);
                break;
            }
            case ParticleSystem { Sprite: { } sprite } p:
            {
                var size = MathF.Max(p.StartSize, p.EndSize) * ppu;
                Add(sprite, size, size * sprite.SourceSize.Y / sprite.SourceSize.X);
                break;
            }
            case SplineShape shape:
            {
                if (shape.FillSprite is { } fill)
                    Add(fill, fill.Size.X * ppu, fill.Size.Y * ppu);
                if (shape.EdgeSprite is { } edge)
                {
                    var along = shape.EdgeTileLength > 0f ? shape.EdgeTileLength * ppu : EdgeStretchPixels;
                    textures.Prepare(edge, MathF.Min(along, EdgeStretchPixels), MathF.Max(1f, shape.EdgeWidth * ppu), shape.EdgeTileLength <= 0f);
                }
                break;
            }
            case UIImage { Sprite: { } sprite } image when !image.GameObject.IsTemplate:
            {
                // At scale 1: a panel waiting for its pop-in can be at scale 0 now.
                if (image.Rect is { } ui && ui.GetScreenRect(screen) is { } rect)
                {
                    var r = image.ContentRect(rect);
                    var scale = ui.GetLossyScale(screen);
                    if (r.Width > 0f && r.Height > 0f && scale.X > 1e-3f && scale.Y > 1e-3f)
                        Add(sprite, r.Width / scale.X * InterfaceHeadroom, r.Height / scale.Y * InterfaceHeadroom);
                }
                break;
            }
        }
    }
}
