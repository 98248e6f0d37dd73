using System.Globalization;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>An SDK's failure to load or show an ad: its code and its message.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    /// <summary>The code's number, as the SDK reports it.</summary>
    public int Number => (int)Code;

    /// <summary>"Code: 204 (NoFill), Message: no ad to show".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Code: {Number} ({Code}), Message: {Message}");
}
