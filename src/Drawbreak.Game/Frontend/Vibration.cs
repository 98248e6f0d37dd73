using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Frontend;

/// <summary>The phone's vibration service, reached through the running engine. Only the flow
/// controller calls it, and only while the vibration switch is on.</summary>
public static class Vibration
{
    public static bool HasVibrator() => true;

    public static bool isAndroid() => true;

    private static IVibrationService? Service => Engine.CurrentOrNull?.Services.TryGet<IVibrationService>();

    public static void Vibrate(long milliseconds)
    {
        if (Service is not { } service)
            return;
        service.Vibrate((int)Math.Clamp(milliseconds, 1, RecordingVibrationService.MaximumMilliseconds));
    }

    /// <summary>A pattern of off/on lengths in milliseconds; a desktop plays its "on" parts as one
    /// vibration each, once (a repeat index other than -1 is noted, not looped).</summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        for (var i = 1; i < pattern.Length; i += 2)
        {
            if (pattern[i] > 0)
                Vibrate(pattern[i]);
        }
        if (repeat >= 0)
            Engine.CurrentOrNull?.Log.Diagnostic($"vibration pattern asked to repeat from {repeat}; played once");
    }

    public static void Vibrate() => Vibrate(400);

    public static void Cancel() => Engine.CurrentOrNull?.Log.Diagnostic("vibration cancelled");
}
