namespace Drawbreak.Platform.Content;

/// <summary>Thrown by a value reader registered in <see cref="ContentValueReaders"/> when the JSON
/// it was given does not describe a value of its type. The message is the reason shown to the
/// content author, next to the file and JSON path of the value.</summary>
public sealed class ContentValueException(string message) : Exception(message)
{
}
