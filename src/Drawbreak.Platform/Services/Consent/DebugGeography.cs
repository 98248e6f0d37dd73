namespace Drawbreak.Platform.Services.Consent;

/// <summary>The region a consent request pretends to come from, for testing.</summary>
public enum DebugGeography
{
    Disabled,
    EEA,
    NotEEA,
}
