namespace Drawbreak.Platform.Scenes;

/// <summary>The repeated moments a component type may override; the engine calls a moment only
/// on components whose type overrides it.</summary>
[Flags]
internal enum ComponentMoments
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationFocus = 8,
}
