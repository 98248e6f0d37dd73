namespace Drawbreak.Platform.Hosting;

/// <summary>The user directories cannot be worked out from the environment (no home or profile folder
/// and none of the variables that name the folders); the message says what to set. The host exits with status 2.</summary>
public sealed class UserDirectoriesException(string message) : Exception(message);
