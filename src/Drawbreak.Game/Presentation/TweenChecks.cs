namespace Drawbreak.Game.Presentation;

/// <summary>The content checks the tween behaviours share: a tween runs for more than zero
/// seconds, waits zero seconds or more, and fades to an alpha from 0 to 1.</summary>
internal static class TweenChecks
{
    public static IEnumerable<(string Field, string Problem)> Duration(string field, float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
            yield return (field, $"{seconds} s is no duration: a tween takes more than 0 seconds");
    }

    public static IEnumerable<(string Field, string Problem)> Delay(string field, float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds))
            yield return (field, $"{seconds} s is no delay: wait 0 seconds or more");
    }

    public static IEnumerable<(string Field, string Problem)> Alpha(string field, float alpha)
    {
        if (!(alpha >= 0f && alpha <= 1f))
            yield return (field, $"{alpha} is no alpha: use 0 (transparent) to 1 (opaque)");
    }
}
