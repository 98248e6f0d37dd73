namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Marks a public method that content may bind to a button, a configurable event or an
/// animation event. Only marked methods can be reached from data. The method takes no
/// argument, or one int, float, bool or string argument given by the binding.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class ActionAttribute : Attribute
{
}
