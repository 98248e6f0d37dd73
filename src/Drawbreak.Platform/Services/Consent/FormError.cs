using System.Globalization;

namespace Drawbreak.Platform.Services.Consent;

/// <summary>A failure of the consent SDK: an integer code and a message.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"FormError {ErrorCode}: {Message}");
}
