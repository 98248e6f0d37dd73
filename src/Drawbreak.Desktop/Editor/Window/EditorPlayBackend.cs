using System.Numerics;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Scenes;
using Raylib_cs;

namespace Drawbreak.Desktop.Editor.Window;

/// <summary>The game of a play-test drawn inside the editor's window, in <see cref="Area"/>: its
/// screen is that rectangle, its pointer the mouse relative to it. The editor's window owns the
/// events and the closing; this only draws into a texture that the editor puts on the screen.</summary>
internal sealed class EditorPlayBackend(SceneRenderer renderer) : IFrameBackend
{
    private RenderTexture2D target;
    private Vector2 size;

    /// <summary>Where the game is shown, in window pixels.</summary>
    public Rect Area { get; set; } = new(0, 0, 1, 1);

    public Vector2 ScreenSize => new(MathF.Max(1, MathF.Floor(Area.Width)), MathF.Max(1, MathF.Floor(Area.Height)));

    public bool CloseRequested => false;

    public float BeginFrame() => Raylib.GetFrameTime();

    public PointerSample SamplePointer() =>
        new(Raylib.GetMousePosition() - new Vector2(Area.X, Area.Y), Raylib.IsMouseButtonDown(MouseButton.Left));

    public float SampleWheel() => 0f;

    public bool? TakeFocusChange() => null;

    public void Present(Engine engine)
    {
        var wanted = ScreenSize;
        if (wanted != size)
        {
            if (size != Vector2.Zero)
                Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture((int)wanted.X, (int)wanted.Y);
            size = wanted;
        }
        Raylib.BeginTextureMode(target);
        renderer.Draw(engine, size);
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the last presented frame on the window.</summary>
    public void Draw()
    {
        if (size != Vector2.Zero)
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, size.X, -size.Y), new Vector2(Area.X, Area.Y), Color.White);
    }

    public void Dispose()
    {
        if (size != Vector2.Zero)
            Raylib.UnloadRenderTexture(target);
        size = Vector2.Zero;
    }
}
