namespace Drawbreak.Platform.Services.Consent;

/// <summary>Whether this user must give consent for personalised ads: not known yet, not
/// required, required (not answered), or obtained (answered).</summary>
public enum ConsentStatus
{
    Unknown,
    NotRequired,
    Required,
    Obtained,
}
