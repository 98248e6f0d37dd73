namespace Drawbreak.Platform.Hosting;

/// <summary>The user directories cannot be worked out from the environment (no home directory
/// and no XDG variables); the message says what to set. The host exits with status 2.</summary>
public sealed class UserDirectoriesException(string message) : Exception(message);
