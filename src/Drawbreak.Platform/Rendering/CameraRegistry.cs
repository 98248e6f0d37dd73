using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>The enabled cameras of an engine, in its services; cameras add and remove themselves as they are enabled and disabled.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> cameras = [];

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The first enabled camera flagged <see cref="Camera.IsMain"/>, else the first
    /// enabled camera in creation order, else null.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.IsMain)
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Camera camera)
    {
        if (cameras.Contains(camera))
            return;
        var i = cameras.FindIndex(c => c.Order > camera.Order);
        cameras.Insert(i < 0 ? cameras.Count : i, camera);
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    /// <summary>The registry of <paramref name="engine"/>, made by the game session.</summary>
    public static CameraRegistry Of(Engine engine) => engine.Services.Get<CameraRegistry>();
}
