using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Drawing;

/// <summary>Marks a drawn body. Level pieces recognise a drawn body by this component, never by
/// its layer.</summary>
public sealed class LineDraw : Component
{
}
