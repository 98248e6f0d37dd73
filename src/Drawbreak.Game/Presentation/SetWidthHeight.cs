using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Presentation;

/// <summary>
/// On its first frame, stretches a background horizontally to the width the main camera shows.
/// The background art is <see cref="ArtWidth"/> world units wide at scale 1; its height is left as
/// it is, so a taller screen gets a narrower background, not a taller one.
/// </summary>
public sealed class SetWidthHeight : Component
{
    /// <summary>World width of the background art at scale 1.</summary>
    public const float ArtWidth = 9.2f;

    /// <summary>The background object whose scale is fitted.</summary>
    public GameObject? bg_sp;

    protected override void Start()
    {
        if (!bg_sp.Exists())
        {
            Log.Error($"SetWidthHeight on '{Name}' has no background to fit; set its bg_sp");
            return;
        }
        if (Camera.MainOf(Engine) is not { } camera)
        {
            Log.Error($"SetWidthHeight on '{Name}' found no main camera; the background keeps its scale");
            return;
        }
        var screen = Screen.Of(Engine);
        var h = camera.OrthographicSize;
        var w = (float)(int)screen.Width;
        var hh = (float)(int)screen.Height;
        var x = FittedWidthScale(h, w, hh);
        var t = bg_sp!.Transform;
        t.LocalScale = new Vector3(x, t.LocalScale.Y, 0f);
    }

    /// <summary>((h + h) × W) / H / <see cref="ArtWidth"/>, in 32-bit floats in that order: the visible
    /// world width over the art's width.</summary>
    public static float FittedWidthScale(float halfHeight, float width, float height) =>
        (halfHeight + halfHeight) * width / height / ArtWidth;
}
