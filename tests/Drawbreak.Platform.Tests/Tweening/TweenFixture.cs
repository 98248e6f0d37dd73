using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Tests.Scenes;

namespace Drawbreak.Platform.Tests.Tweening;

internal static class TweenFixture
{
    public static Transform Thing(this Engine engine, string name = "thing", Vector3 position = default)
    {
        var t = engine.CreateObject(name).Transform;
        t.LocalPosition = position;
        return t;
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game
    /// time have passed (rounded to whole frames).</summary>
    public static void Seconds(this Engine engine, double seconds, float dt = 0.1f) =>
        engine.Frames((int)Math.Round(seconds / dt), dt);

    /// <summary>An engine that logs error lines into <paramref name="log"/> instead of rethrowing.</summary>
    public static Engine Logging(StringWriter log) => EngineFixture.Create(log, rethrow: false);
}
