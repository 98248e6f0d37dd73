namespace Drawbreak.Platform.Services.Ads;

/// <summary>Why an ad did not load or show. Settings name them in camel case
/// (<c>noFill</c>, <c>networkError</c>, …). The numbers are the codes the SDKs report.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no ad for this request.</summary>
    NoFill = 204,
    /// <summary>The device could not reach the ad server (also every load while offline).</summary>
    NetworkError = -1000,
    /// <summary>The ad server did not answer in time.</summary>
    Timeout = -1001,
    /// <summary>Something went wrong inside the SDK.</summary>
    InternalError = -1,
    /// <summary>The request itself was refused (a unit id the account does not know).</summary>
    InvalidRequest = -5001,
    /// <summary>A show was asked for an ad that is not loaded.</summary>
    AdNotReady = -24,
    /// <summary>A loaded ad could not be put on the screen.</summary>
    DisplayFailed = -23,
}
