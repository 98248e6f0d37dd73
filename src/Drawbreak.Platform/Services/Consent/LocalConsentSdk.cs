/*
 * Plays out a consent flow from settings, with no server behind it: an update must succeed before
 * the status leaves Unknown and before a form can be loaded, and the loaded form then puts up a
 * prompt. Outcomes reach the caller through callbacks, run from the scheduler or from the prompt.
 * The form object only forwards to its owner, so the state lives in two fields, the answer and
 * whether an update has succeeded. The answer is read from disk at construction and replaced
 * whenever a prompt is answered.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Platform.Services.Consent;

/// <summary>
/// The local stand-in of <see cref="IConsentSdk"/>, scripted by <see cref="ConsentSettings"/>.
/// When consent is required and the user has not answered, the status is required and the form
/// is a modal dialog over the game (<see cref="AdScreen.Consent"/>); any answer makes it
/// obtained. The answer is kept in <c>consent.json</c> of the state folder, so it holds across
/// launches. Offline, the update fails with error code 2. Every call and completion writes an
/// <c>ad</c> trace line with sdk <c>ConsentSdk</c>.
/// </summary>
public sealed class LocalConsentSdk : IConsentSdk
{
    public const string ServiceName = "ConsentSdk";

    /// <summary>The error code of an update that cannot reach the consent server.</summary>
    public const int NetworkErrorCode = 2;

    public const string StateFile = "consent.json";

    private readonly AdScheduler scheduler;
    private readonly AdScreen screen;
    private readonly ConsentSettings settings;
    private readonly bool offline;
    private readonly GameLog log;
    private readonly AdTrace trace;
    private readonly string? statePath;
    /// <summary>
    /// Null also stands for a missing or unreadable file. It is loaded before any update, so it can
    /// hold a value while the status is still Unknown.
    /// </summary>
    private bool? answer;
    /// <summary>
    /// Set by the first successful update and never cleared, so a later failed update leaves the
    /// status as it was.
    /// </summary>
    private bool updated;

    internal LocalConsentSdk(AdScheduler scheduler, AdScreen screen, ConsentSettings settings, bool offline, GameLog log, string? stateDir)
    {
        this.scheduler = scheduler;
        this.screen = screen;
        this.settings = settings;
        this.offline = offline;
        this.log = log;
        trace = new AdTrace(log.Trace, ServiceName);
        // Without a state folder the path is null, and the answer lives in memory only.
        statePath = stateDir is null ? null : Path.Combine(stateDir, StateFile);
        // Must come last: reading uses the path and, on failure, the log.
        answer = ReadAnswer();
    }

    /// <summary>
    /// The order of the tests matters: a stored answer counts only after an update and only when
    /// consent is required. A refusal also gives Obtained, so this alone does not tell yes from no.
    /// </summary>
    public ConsentStatus ConsentStatus => !updated ? ConsentStatus.Unknown
        : !settings.Required ? ConsentStatus.NotRequired
        : answer is null ? ConsentStatus.Required
        : ConsentStatus.Obtained;

    /// <summary>
    /// A stored yes makes this true even before an update. A stored no gives false when consent is
    /// required, but true after an update when it is not.
    /// </summary>
    public bool CanShowPersonalizedAds => ConsentStatus == ConsentStatus.NotRequired || answer == true;

    /// <summary>The user's answer: true consented, false declined, null not asked yet.</summary>
    public bool? Answer => answer;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        var debug = request.ConsentDebugSettings;
        trace.Write("", "requestConsentInfoUpdate", ("underAgeOfConsent", request.TagForUnderAgeOfConsent),
            ("debugGeography", debug?.DebugGeography ?? DebugGeography.Disabled), ("testDevices", debug?.TestDeviceHashedIds.Count ?? 0));
        // Chosen when the request is made, not when it completes. Offline wins: with updateError 7
        // it still reports 2.
        var error = offline ? new FormError(NetworkErrorCode, "the consent server cannot be reached")
            : settings.UpdateError is { } code ? new FormError(code, "the consent information could not be updated")
            : null;
        scheduler.Post(settings.Seconds, () =>
        {
            // Set before the trace and the callback, so both see the new status.
            if (error is null)
                updated = true;
            trace.Write("", "consentInfoUpdated", ("status", ConsentStatus), ("code", error?.ErrorCode));
            completed(error);
        });
    }

    public bool IsConsentFormAvailable()
    {
        var available = updated && settings.FormAvailable;
        trace.Write("", "isConsentFormAvailable", ("available", available));
        return available;
    }

    public void LoadForm(Action<IConsentForm?, FormError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        trace.Write("", "loadForm");
        // Thrown straight to the caller rather than passed to the callback.
        if (!updated)
            throw new InvalidOperationException($"{ServiceName}: the form is loaded before the consent information was updated");
        var error = settings.LoadError is { } code ? new FormError(code, "the consent form could not be loaded") : null;
        scheduler.Post(settings.Seconds, () =>
        {
            trace.Write("", error is null ? "formLoaded" : "formLoadFailed", ("code", error?.ErrorCode));
            if (error is null)
                completed(new Form(this), null);
            else
                completed(null, error);
        });
    }

    private void Show(Action<FormError?> dismissed)
    {
        trace.Write("", "showForm");
        if (settings.ShowError is { } code)
        {
            var error = new FormError(code, "the consent form could not be shown");
            // Even with no delay the failure goes through the scheduler, like the other
            // completions. The stored answer stays untouched.
            scheduler.Post(0, () =>
            {
                trace.Write("", "formDismissed", ("code", error.ErrorCode));
                dismissed(error);
            });
            return;
        }

        screen.PresentConsent(new ConsentPrompt(settings.AutoConsent, settings.AnswerSeconds, consent =>
        {
            // Stored before the save, the trace and the callback, so they see Obtained and a
            // failed save still leaves the answer in force.
            answer = consent;
            SaveAnswer(consent);
            trace.Write("", "formDismissed", ("consent", consent), ("status", ConsentStatus));
            dismissed(null);
        }));
    }

    private bool? ReadAnswer()
    {
        if (statePath is null || !File.Exists(statePath))
            return null;
        try
        {
            // Only a small regular file: a pipe or device in its place is refused, never waited on.
            var text = System.Text.Encoding.UTF8.GetString(Files.RegularFile.ReadAllBytes(statePath, 1024)).Trim();
            // Compares exact text after trimming: a trailing newline passes, a space after the
            // colon does not. These must match what SaveAnswer writes.
            return text switch
            {
                "{\"consent\":true}" => true,
                "{\"consent\":false}" => false,
                _ => Unreadable($"it holds {text.Length} characters that are not a consent answer"),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
    }

    private bool? Unreadable(string reason)
    {
        log.Error($"{ServiceName}: {statePath} cannot be read ({reason}); the user will be asked again. Delete the file if this repeats.");
        return null;
    }

    private void SaveAnswer(bool consent)
    {
        if (statePath is null)
            return;
        // A failed write is logged, not rethrown, so the dismissal callback still runs.
        try
        {
            Storage.AtomicFile.Write(statePath, consent ? "{\"consent\":true}"u8 : "{\"consent\":false}"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{ServiceName}: the consent answer could not be kept in {statePath} ({e.Message}); it holds for this run only.");
        }
    }

    private sealed class Form(LocalConsentSdk sdk) : IConsentForm
    {
        public void Show(Action<FormError?> dismissed)
        {
            ArgumentNullException.ThrowIfNull(dismissed);
            sdk.Show(dismissed);
        }
    }
}
