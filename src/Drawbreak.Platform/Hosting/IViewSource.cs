using System.Numerics;

namespace Drawbreak.Platform.Hosting;

/// <summary>The window's view (<see cref="Rendering.Screen.View"/>) given from outside (a recording), frame by frame.</summary>
public interface IViewSource
{
    /// <summary>The view from the start of <paramref name="frame"/> on when it changes there, else null.</summary>
    Vector2? ViewChangeOf(int frame);
}
