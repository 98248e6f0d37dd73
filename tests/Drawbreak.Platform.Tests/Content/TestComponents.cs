using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

// Components and value types that the content tests' data refers to by name.

// CS0649 (field never assigned): content assigns these fields by reflection, which is what the
// tests are about.
#pragma warning disable CS0649

internal enum Mode
{
    Easy,
    Hard,
}

[ContentRecord]
internal sealed class SkinRecord
{
    public string id = "";
    public int price;
}

internal sealed class TestSprite(string name)
{
    public string Name { get; } = name;
}

internal readonly record struct Tint(byte R, byte G, byte B)
{
    /// <summary>
    /// Turns "#rrggbb" into three bytes. "#ff8000" parses to 0xff8000, which gives R 255, G 128 and
    /// B 0.
    /// </summary>
    public static Tint Read(JsonCursor json)
    {
        // A value that is not a string becomes "", which fails the length test below and so ends
        // in the same error as a malformed string.
        var text = json.Kind == JsonValueKind.String ? json.AsString() : "";
        if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw json.Fail($"a tint is \"#rrggbb\", not {json.Element.GetRawText()}");
        // Each cast keeps the low eight bits, so the shifts need no masks.
        return new Tint((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}

internal sealed class Counter : Component
{
    public int value;

    [Action]
    public void Increment() => value++;

    [Action]
    public void Add(int amount) => value += amount;

    /// <summary>Public, but not an action: content must not reach it.</summary>
    public void Reset() => value = 0;
}

internal sealed class Settings : Component
{
    public float speed = 1f;
    public int count;
    public long big;
    public bool flag;
    public string label = "";
    /// <summary>
    /// Starts non-null so that content setting null can be told apart from content that omits the
    /// field.
    /// </summary>
    public string? optionalLabel = "set by code";
    public Mode mode;
    public Vector2 offset;
    public Vector3 anchor;
    public Quaternion tilt = Quaternion.Identity;
    public int[] levelsWithHint = [];
    public List<string> names = [];
    public int? limit;
    public Counter? counter;
    public GameObject? cameraObject;
    public Transform? cameraTransform;
    public GameObject? other;
    public AwakeProbe? probe;
    public GameObject? piecePrefab;
    public GameObject? level;
    public TestSprite? icon;
    public Tint tint;
    public List<SkinRecord> skins = [];
    public ActionEvent onWin = new();

    public float Gravity { get; set; } = 9.8f;

    [NotContent]
    public int runtimeOnly;
}

internal sealed class AwakeProbe : Component
{
    public Counter? target;

    [NotContent]
    public bool awoke;

    /// <summary>
    /// Stays -1 until Awake runs, and is -1 again if target is null then; awoke tells the two cases
    /// apart.
    /// </summary>
    [NotContent]
    public int valueSeenInAwake = -1;

    protected internal override void Awake()
    {
        awoke = true;
        valueSeenInAwake = target?.value ?? -1;
    }
}

/// <summary>Checks its own values once they are all set, as game components with invariants do.</summary>
internal sealed class MinMax : Component, IContentChecked
{
    public float min;
    public float max = 1f;

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (max < min)
            yield return ("max", $"max {max} is below min {min}");
    }
}

/// <summary>Checks another object's values: a scene's check may refuse a level it names.</summary>
internal sealed class NeedsCounter : Component, IContentChecked
{
    public GameObject? target;

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (target?.GetComponent<Counter>() is null)
            yield return ("target", $"'{target?.Name}' has no Counter");
    }
}
