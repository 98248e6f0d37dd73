namespace Drawbreak.Desktop.Editor;

/// <summary>An edit the level would not load with: nothing changed; the message is the loader's.</summary>
public sealed class EditRefusedException(string message) : Exception(message);
