namespace Drawbreak.Platform.Services;

/// <summary>What happened to an ad, in an ad event of <see cref="IProgressionAnalytics"/>.</summary>
public enum AdAction
{
    Show,
}
