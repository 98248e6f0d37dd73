using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Services.Consent;

/// <summary>
/// The behaviour of the stand-in consent SDK, from the <c>consent</c> section of
/// <c>settings.json</c>: <c>required</c> (the user must answer; default false),
/// <c>formAvailable</c> (default true), <c>seconds</c> (each answer's latency, default 0.3),
/// <c>answer</c> (what the dialog answers when it answers itself: "consent" or "decline"),
/// <c>answerSeconds</c> (how long it waits first, default 1), and <c>updateError</c>,
/// <c>loadError</c>, <c>showError</c> (the error code that step fails with; absent: none).
/// Anything else, a member given twice, or a value out of range, is refused with its JSON path.
/// </summary>
public sealed record ConsentSettings
{
    public bool Required { get; init; }

    public bool FormAvailable { get; init; } = true;

    public double Seconds { get; init; } = 0.3;

    public bool AutoConsent { get; init; } = true;

    public double AnswerSeconds { get; init; } = 1;

    public int? UpdateError { get; init; }

    public int? LoadError { get; init; }

    public int? ShowError { get; init; }

    /// <summary>Longest accepted latency or wait, in seconds.</summary>
    public const double MaxSeconds = 600;

    private static readonly string[] Members =
        ["required", "formAvailable", "seconds", "answer", "answerSeconds", "updateError", "loadError", "showError"];

    /// <summary>Reads the <c>consent</c> section (null: the defaults).</summary>
    /// <param name="file">Names the settings file in errors.</param>
    /// <exception cref="JsonFileException">Something in the section is unknown, given twice or out of range.</exception>
    public static ConsentSettings Read(JsonElement? section, string file)
    {
        if (section is not { } root)
            return new ConsentSettings();
        var consent = new JsonCursor(file, JsonPath.Member(JsonPath.Root, "consent"), root);
        StrictJson.FindDuplicates(root, consent.Path, (path, reason) => throw new JsonFileException(file, path, reason));
        consent.ExpectMembers(Members, "setting");
        var defaults = new ConsentSettings();
        return new ConsentSettings
        {
            Required = consent.TryMember("required", out var required) ? required.AsBool() : defaults.Required,
            FormAvailable = consent.TryMember("formAvailable", out var form) ? form.AsBool() : defaults.FormAvailable,
            Seconds = consent.TryMember("seconds", out var seconds) ? ReadSeconds(seconds) : defaults.Seconds,
            AutoConsent = consent.TryMember("answer", out var answer) ? answer.AsChoice(("consent", true), ("decline", false)) : defaults.AutoConsent,
            AnswerSeconds = consent.TryMember("answerSeconds", out var wait) ? ReadSeconds(wait) : defaults.AnswerSeconds,
            UpdateError = consent.TryMember("updateError", out var update) ? Code(update) : null,
            LoadError = consent.TryMember("loadError", out var load) ? Code(load) : null,
            ShowError = consent.TryMember("showError", out var show) ? Code(show) : null,
        };
    }

    private static double ReadSeconds(JsonCursor value) =>
        value.AsNumber(0, MaxSeconds, $"a number of seconds from 0 to {MaxSeconds}");

    private static int Code(JsonCursor value) =>
        (int)value.AsInteger(0, int.MaxValue, "an error code, a whole number of 0 or more", allowFractionForm: false);
}
