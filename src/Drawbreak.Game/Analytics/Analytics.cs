using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Analytics;

/// <summary>The persistent analytics controller: the first one becomes <see cref="inst"/>, keeps
/// its object across scene loads and starts <see cref="IProgressionAnalytics"/>; a later one
/// (its scene loaded again) removes its own object at creation.</summary>
public sealed class Analytics : Component
{
    /// <summary>The live instance; a destroyed one counts as absent.</summary>
    public static Analytics? inst
    {
        get => GameContext.Current.Instance<Analytics>();
        set => GameContext.Current.SetInstance(value);
    }

    protected override void Awake()
    {
        if (Engine.Context.Instance<Analytics>() is { IsAlive: true } first && first != this)
        {
            Engine.Destroy(GameObject);
            return;
        }

        Engine.Context.SetInstance(this);
        Engine.DontDestroyOnLoad(GameObject);
        Engine.Services.Get<IProgressionAnalytics>().Initialize();
    }
}
