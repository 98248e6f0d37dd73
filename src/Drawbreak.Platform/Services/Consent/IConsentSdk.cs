namespace Drawbreak.Platform.Services.Consent;

/// <summary>
/// The user-consent SDK: asks whether this user must consent to personalised ads, and offers
/// the consent form. It keeps the user's answer. Main thread only; completions arrive on the
/// main thread, later.
/// </summary>
public interface IConsentSdk
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>True when ads may be personalised: consent is not required, or the user consented.</summary>
    bool CanShowPersonalizedAds { get; }

    /// <summary>Asks for the consent information; <paramref name="completed"/> gets null, or the error.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> completed);

    /// <summary>Whether a form can be loaded, as the last update found.</summary>
    bool IsConsentFormAvailable();

    /// <summary>Loads the form; <paramref name="completed"/> gets the form, or null and the error.</summary>
    void LoadForm(Action<IConsentForm?, FormError?> completed);
}
