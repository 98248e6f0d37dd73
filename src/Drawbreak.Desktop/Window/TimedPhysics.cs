using System.Diagnostics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Window;

/// <summary>The engine's physics with each step's wall-clock cost added to <see cref="FrameTimes"/>;
/// steps exactly as the world it wraps.</summary>
internal sealed class TimedPhysics(IPhysicsSimulation world, FrameTimes times) : IPhysicsSimulation
{
    public void Step(float fixedDeltaTime)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            world.Step(fixedDeltaTime);
        }
        finally
        {
            times.AddPhysics(Stopwatch.GetTimestamp() - start);
        }
    }
}
