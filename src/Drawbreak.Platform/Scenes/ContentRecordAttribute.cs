namespace Drawbreak.Platform.Scenes;

/// <summary>Marks a plain class or struct that content fills field by field inside a component
/// field (a list of skins, say). Copies of an object copy such records deeply.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentRecordAttribute : Attribute
{
}
