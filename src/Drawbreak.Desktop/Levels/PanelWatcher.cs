using System.Text;
using System.Text.Json;

namespace Drawbreak.Desktop.Levels;

/// <summary>A trace writer that passes every line on to <paramref name="inner"/> (when given) and
/// remembers the first result panel the game showed, with its frame, and the game times at which
/// the level became playable and was first lost.</summary>
public sealed class PanelWatcher(TextWriter? inner) : TextWriter
{
    private readonly StringBuilder pending = new();

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>"complete" or "fail", once shown.</summary>
    public string? Panel { get; private set; }

    public int PanelFrame { get; private set; }

    /// <summary>The frame of the first load of the scene named "Game", or -1.</summary>
    public int GameSceneFrame { get; private set; } = -1;

    /// <summary>The template name of the first level the game created, once created.</summary>
    public string? LevelTemplate { get; private set; }

    /// <summary>Game time of the first level's creation ("level" line), in s, or null.</summary>
    public double? LevelTime { get; private set; }

    /// <summary>Game time at which the level judge first said the player can act ("playable"
    /// line), in s, or null.</summary>
    public double? PlayableTime { get; private set; }

    /// <summary>Game time of the first loss (the judge's "fail" line: a friend died, the time ran
    /// out), in s, or null. The fail panel follows it by the failure sequence's waits.</summary>
    public double? LossTime { get; private set; }

    public override void Write(char value)
    {
        inner?.Write(value);
        if (value == '\n')
        {
            Inspect(pending.ToString());
            pending.Clear();
        }
        else
        {
            pending.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value is null)
            return;
        inner?.Write(value);
        foreach (var c in value)
        {
            if (c == '\n')
            {
                Inspect(pending.ToString());
                pending.Clear();
            }
            else
            {
                pending.Append(c);
            }
        }
    }

    public override void Flush() => inner?.Flush();

    /// <summary>Seconds of game time from the moment the player could first act (the level's
    /// creation when the judge never said) to the first loss; null when the level was not lost.</summary>
    public double? LossAfterPlayable => LossTime - (PlayableTime ?? LevelTime);

    /// <summary>Forgets the panel shown, the playable moment and the loss, so that the next ones
    /// are seen (the level started again).</summary>
    public void Restart()
    {
        Panel = null;
        PanelFrame = 0;
        PlayableTime = null;
        LossTime = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner?.Dispose();
        base.Dispose(disposing);
    }

    private void Inspect(string line)
    {
        var panel = Panel is null && line.Contains("\"panel\"", StringComparison.Ordinal);
        var scene = GameSceneFrame < 0 && line.Contains("\"scene\"", StringComparison.Ordinal);
        var level = LevelTemplate is null && line.Contains("\"template\"", StringComparison.Ordinal);
        var playable = PlayableTime is null && line.Contains("\"playable\"", StringComparison.Ordinal);
        var loss = LossTime is null && line.Contains("\"fail\"", StringComparison.Ordinal);
        if (!panel && !scene && !level && !playable && !loss)
            return;
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var kind = root.GetProperty("kind").GetString();
        if (panel && kind == "panel")
        {
            Panel = root.GetProperty("panel").GetString();
            PanelFrame = root.GetProperty("frame").GetInt32();
        }
        else if (scene && kind == "scene" && root.GetProperty("name").GetString() == "Game")
        {
            GameSceneFrame = root.GetProperty("frame").GetInt32();
        }
        else if (level && kind == "level" && root.TryGetProperty("template", out var template))
        {
            LevelTemplate = template.GetString();
            LevelTime = root.GetProperty("time").GetDouble();
        }
        else if (playable && kind == "playable")
        {
            PlayableTime = root.GetProperty("time").GetDouble();
        }
        else if (loss && kind == "fail")
        {
            LossTime = root.GetProperty("time").GetDouble();
        }
    }
}
