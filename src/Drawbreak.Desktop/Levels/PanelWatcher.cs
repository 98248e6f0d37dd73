using System.Text;
using System.Text.Json;

namespace Drawbreak.Desktop.Levels;

/// <summary>A trace writer that passes every line on to <paramref name="inner"/> (when given) and
/// remembers the first result panel the game showed, with its frame.</summary>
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

    /// <summary>Forgets the panel shown, so that the next one is seen (the level started again).</summary>
    public void Restart()
    {
        Panel = null;
        PanelFrame = 0;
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
        if (!panel && !scene && !level)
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
        }
    }
}
