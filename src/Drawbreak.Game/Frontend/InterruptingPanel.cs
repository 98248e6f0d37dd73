using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>
/// Marks its object as an interruption of the level: while the object is shown (however it was
/// opened: a button, a key, the content), <see cref="interruption"/> is up and the level stands
/// still; hiding or destroying the object (a scene load) ends it.
/// </summary>
public sealed class InterruptingPanel : Component
{
    public Interruption interruption = Interruption.PauseMenu;

    protected override void OnEnable() => Engine.Interruptions.Set(interruption, true);

    protected override void OnDisable() => Engine.Interruptions.Set(interruption, false);
}
