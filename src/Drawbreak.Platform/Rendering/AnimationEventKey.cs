using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>An animation event: at <see cref="Time"/> seconds into the state, <see cref="Action"/>
/// is raised, exactly once per pass over that time.</summary>
[ContentRecord]
public sealed class AnimationEventKey
{
    public float Time;

    public ActionEvent Action = new();
}
