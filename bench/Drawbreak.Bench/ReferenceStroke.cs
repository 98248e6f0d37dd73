using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;

namespace Drawbreak.Bench;

/// <summary>
/// A level's reference solution as pointer input for <see cref="LevelFrames"/>: the strokes the
/// level gate replays, on their own frames counted from the game scene's load, so the pieces meet
/// the line where they meet it in the gate's runs. <see cref="ReleaseFrame"/> is the frame on
/// which the last stroke lifts.
/// </summary>
public sealed class ReferenceStroke
{
    private ReferenceStroke(IReadOnlyList<PointerKeyframe> keyframes)
    {
        Keyframes = keyframes;
        ReleaseFrame = keyframes[^1].Frame;
    }

    public IReadOnlyList<PointerKeyframe> Keyframes { get; }

    public int ReleaseFrame { get; }

    public IPointerSource Pointer() => new ScriptedPointer(Keyframes);

    /// <summary>Reads level <paramref name="levelIndex"/> (from 0) of the game scene's list.</summary>
    public static ReferenceStroke Of(int levelIndex)
    {
        var content = GameContent.Load(LevelFrames.ContentRoot(), ComponentAssemblies.All);
        var levels = LevelVerifier.ListLevels(content);
        if (levelIndex < 0 || levelIndex >= levels.Count)
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex + 1, $"the game has levels 1 to {levels.Count}");
        var player = LevelPlayer.For(content);
        return new ReferenceStroke(LevelSolution.Of(levels[levelIndex]).Keyframes(player.ToScreen));
    }
}
