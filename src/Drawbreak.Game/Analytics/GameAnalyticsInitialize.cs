using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Analytics;

/// <summary>A second start point of <see cref="IProgressionAnalytics"/>, on the component's first
/// frame; the service itself decides what a repeated start does.</summary>
public sealed class GameAnalyticsInitialize : Component
{
    protected override void Start() => Engine.Services.Get<IProgressionAnalytics>().Initialize();
}
