namespace Drawbreak.Platform.Scenes;

/// <summary>Where scenes come from: the build list and a way to fill a fresh scene with its
/// objects. Content loading implements it; tests may build scenes in code.</summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; position 0 is the first scene of a launch.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Creates the scene's objects (roots go to the active scene, which is
    /// <paramref name="scene"/>). Called inside a construction batch: no Awake runs until the
    /// whole scene exists. Throws when the scene cannot be built; nothing is kept then.</summary>
    void Populate(Engine engine, Scene scene);
}
