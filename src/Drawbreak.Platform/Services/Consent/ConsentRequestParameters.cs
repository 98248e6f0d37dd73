namespace Drawbreak.Platform.Services.Consent;

/// <summary>A consent-information request.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The user is below the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }

    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}
