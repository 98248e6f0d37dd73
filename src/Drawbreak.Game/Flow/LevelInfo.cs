using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Flow;

/// <summary>
/// What the level file says about the level being played, beyond its object tree: its name,
/// note, teaching mark (<see cref="LevelDefinition.IsTeaching"/>) and reference solution. Found through the flow controller's chosen
/// template in the content library; absent when the game runs without content (scenes built in
/// code) or no level was created.
/// </summary>
public static class LevelInfo
{
    /// <summary>The definition of the level <see cref="GameManager"/> created, or null.</summary>
    public static LevelDefinition? Current(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (GameManager.Live is not { } flow || engine.Services.TryGet<ContentLibrary>() is not { } library)
            return null;
        if (flow.playedTemplate.Exists())
            return Of(engine, flow.playedTemplate!);
        var index = flow.levelIndex;
        if (index < 0 || index >= flow.Levels.Length || !flow.Levels[index].Exists())
            return null;
        return Of(engine, flow.Levels[index]);
    }

    /// <summary>The definition whose template is <paramref name="template"/>'s object, or null
    /// (no content library, or a template built in code).</summary>
    public static LevelDefinition? Of(Engine engine, LevelManager template)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(template);
        if (engine.Services.TryGet<ContentLibrary>() is not { } library)
            return null;
        foreach (var level in library.Levels)
        {
            if (ReferenceEquals(level.Template, template.GameObject))
                return level;
        }
        if (engine.Services.TryGet<LevelPackShelf>()?.Find(template.GameObject) is { } found)
            return found.Pack.Levels[found.Position];
        return null;
    }

    /// <summary>The name under which a level's best stars are kept: its file's name, or the
    /// template's object name for a level built in code.</summary>
    public static string StarsName(Engine engine, LevelManager template) => Of(engine, template)?.Name ?? template.GameObject.Name;

    /// <summary>The ink of the reference solution: the summed length of its strokes in world
    /// units, or null when the file keeps no solution.</summary>
    public static float? ReferenceInk(LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!level.Members.TryGetValue(SolutionFormat.Member, out var json))
            return null;
        var total = 0f;
        foreach (var (_, points) in SolutionFormat.Read(json, level.File))
            total += Ink(points);
        return total;
    }

    /// <summary>The length of a polyline, in its own units.</summary>
    public static float Ink(IReadOnlyList<System.Numerics.Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var length = 0f;
        for (var i = 1; i < points.Count; i++)
            length += System.Numerics.Vector2.Distance(points[i - 1], points[i]);
        return length;
    }
}
