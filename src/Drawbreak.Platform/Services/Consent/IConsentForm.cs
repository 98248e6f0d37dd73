namespace Drawbreak.Platform.Services.Consent;

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Shows the form; <paramref name="dismissed"/> runs when the user has answered
    /// (null) or the form failed (the error).</summary>
    void Show(Action<FormError?> dismissed);
}
