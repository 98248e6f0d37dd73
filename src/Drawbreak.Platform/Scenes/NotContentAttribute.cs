namespace Drawbreak.Platform.Scenes;

/// <summary>Keeps a public field or property out of content: data cannot set it and copies of an
/// object do not carry it (it restarts from the constructor's value).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotContentAttribute : Attribute
{
}
