using System.Text.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>A level of <c>levels/&lt;name&gt;.json</c>: its title, its one-line design note, the
/// template of its object tree, and every other top-level member of the file (the reference
/// solution, a hint) kept as raw JSON for the game to read.</summary>
public sealed class LevelDefinition
{
    internal LevelDefinition(string name, string file, string title, string note, GameObject template,
        IReadOnlyDictionary<string, JsonElement> members)
    {
        Name = name;
        File = file;
        Title = title;
        Note = note;
        Template = template;
        Members = members;
    }

    /// <summary>The level file's member that marks a teaching level (true or false): one that
    /// may be won by a first naive try.</summary>
    public const string TeachingMember = "teaching";

    /// <summary>The file name under levels/ without ".json" ("world1/level3").</summary>
    public string Name { get; }

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    public string Title { get; }

    public string Note { get; }

    /// <summary>True when the file marks the level teaching (<c>"teaching": true</c>); loading
    /// refuses any other value than true or false.</summary>
    public bool IsTeaching => Members.TryGetValue(TeachingMember, out var json) && json.ValueKind == JsonValueKind.True;

    /// <summary>What the winning line must be (a word of <see cref="LevelIdeas.Shapes"/>), or null
    /// when the file does not say.</summary>
    public string? Shape => Word(LevelIdeas.ShapeMember);

    /// <summary>The piece the level turns on (a word of <see cref="LevelIdeas.Mechanics"/>), or
    /// null when the file does not say.</summary>
    public string? Mechanic => Word(LevelIdeas.MechanicMember);

    /// <summary>The root of the level's template tree; copy it with <see cref="Engine.Instantiate(GameObject)"/>.</summary>
    public GameObject Template { get; }

    /// <summary>The file's other top-level members by name, detached from the file.</summary>
    public IReadOnlyDictionary<string, JsonElement> Members { get; }

    private string? Word(string member) =>
        Members.TryGetValue(member, out var json) && json.ValueKind == JsonValueKind.String ? json.GetString() : null;

    public override string ToString() => $"{Name} ({Title})";
}
