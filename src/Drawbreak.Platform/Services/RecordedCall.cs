using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>One line of an analytics file as read back: the session, the time (null when the
/// line's time does not parse), the service, the call and its values.</summary>
public sealed record RecordedCall(string Session, DateTimeOffset? Time, string Service, string Call, JsonElement Values);
