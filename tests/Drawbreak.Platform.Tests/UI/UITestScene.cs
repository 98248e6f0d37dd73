using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;
using Drawbreak.Platform.UI;

namespace Drawbreak.Platform.Tests.UI;

/// <summary>An engine with a screen, a pointer, an event system and one canvas, stepped at 60 fps.</summary>
internal sealed class UITestScene
{
    public UITestScene(float width = 1080f, float height = 1920f)
    {
        Engine = EngineFixture.Create();
        Screen = Engine.Services.Get<Screen>();
        Screen.Resize(width, height);
        Pointer = Engine.Services.Get<Pointer>();
        Engine.CreateObject("EventSystem").AddComponent<UIEventSystem>();
        CanvasObject = Engine.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Engine Engine { get; }

    public Screen Screen { get; }

    public Pointer Pointer { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UIHitTest HitTest => UIHitTest.Of(Engine);

    /// <summary>A rect (and an image when <paramref name="image"/>) centred at <paramref name="position"/>
    /// (reference pixels from the canvas centre), of <paramref name="size"/>.</summary>
    public GameObject AddBox(string name, Vector2 position, Vector2 size, Transform? parent = null, bool image = true)
    {
        var go = Engine.CreateObject(name, parent ?? CanvasObject.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        if (image)
            go.AddComponent<Image>();
        return go;
    }

    /// <summary>One frame with the pointer at <paramref name="pixel"/>.</summary>
    public void Frame(Vector2 pixel, bool down, float wheel = 0f)
    {
        Pointer.Update(new PointerSample(pixel, down), wheel);
        Engine.RunFrame(1f / 60f);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Engine.RunFrame(1f / 60f);
    }
}
