using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Ads;

/// <summary>SDK notifications and completions can arrive after the controller that asked was
/// destroyed (a scene load, a self-destroy). They are then ignored with a log line, never run.</summary>
internal static class LateNotifications
{
    /// <summary>True when <paramref name="controller"/> is alive; otherwise logs that the
    /// <paramref name="sdk"/>'s <paramref name="notification"/> is ignored.</summary>
    public static bool Reaches(Component controller, string sdk, string notification)
    {
        if (controller.IsAlive)
            return true;
        controller.Engine.Log.Info($"{controller.GetType().Name} is gone; the {sdk}'s {notification} notification is ignored");
        return false;
    }
}
