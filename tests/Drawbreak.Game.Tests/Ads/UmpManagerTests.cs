/*
 * Runs UmpManager against a simulated consent SDK whose behaviour is set by JSON, and checks its
 * calls, its dialog, its error lines and the request it sends. Start builds the engine and the
 * component but runs no frame, so a test first sets the scene and then moves time on with Seconds
 * or Frames. The results are read from the engine's "ad" trace, its error log and the state of the
 * simulated ads.
 */
using Drawbreak.Game.Ads;

namespace Drawbreak.Game.Tests.Ads;

public class UmpManagerTests
{
    /// <summary>
    /// isTest is set after AddComponent and before the first frame; it still counts because the
    /// consent request is built only once frames run.
    /// </summary>
    private static (GameTestEngine Test, UmpManager Ump) Start(string consent, bool isTest = false)
    {
        var test = new GameTestEngine(Platform.Hosting.Settings.Parse(AdRig.Json("{'consent': " + consent + "}"), "settings.json"));
        var ump = test.Engine.CreateObject("Consent").AddComponent<UmpManager>();
        ump.isTest = isTest;
        return (test, ump);
    }

    /// <summary>
    /// Keeps the entries written by the consent SDK, in trace order, and drops what other ad SDKs
    /// write under the same "ad" kind.
    /// </summary>
    private static string[] Consent(GameTestEngine t) =>
        t.Trace("ad").Where(e => e.GetProperty("sdk").GetString() == "ConsentSdk").Select(e => e.GetProperty("event").GetString()!).ToArray();

    /// <summary>
    /// An answered form is followed by a second loadForm, even after a decline. When showing fails,
    /// formDismissed still comes but no reload follows.
    /// </summary>
    [Theory]
    // consent settings → the consent SDK's calls and completions, in order
    [InlineData("{'required': false}", new[] { "requestConsentInfoUpdate", "consentInfoUpdated", "isConsentFormAvailable", "loadForm", "formLoaded" })]
    [InlineData("{'required': false, 'formAvailable': false}", new[] { "requestConsentInfoUpdate", "consentInfoUpdated", "isConsentFormAvailable" })]
    [InlineData("{'required': true, 'answer': 'decline'}", new[] { "requestConsentInfoUpdate", "consentInfoUpdated", "isConsentFormAvailable", "loadForm", "formLoaded",
        "showForm", "formDismissed", "loadForm", "formLoaded" })]
    [InlineData("{'required': true, 'loadError': 3}", new[] { "requestConsentInfoUpdate", "consentInfoUpdated", "isConsentFormAvailable", "loadForm", "formLoadFailed" })]
    [InlineData("{'required': true, 'showError': 4}", new[] { "requestConsentInfoUpdate", "consentInfoUpdated", "isConsentFormAvailable", "loadForm", "formLoaded",
        "showForm", "formDismissed" })]
    public void TheFormIsShownOnlyWhileConsentIsRequired(string consent, string[] calls)
    {
        var (test, _) = Start(consent);
        test.Seconds(5);
        Assert.Equal(calls, Consent(test));
        // The settings text itself tells what to expect: the rows with loadError or showError
        // contain "Error" and give one error line, the others none.
        Assert.Equal(consent.Contains("Error", StringComparison.Ordinal) ? 1 : 0, test.LogTexts("error").Count());
    }

    [Fact]
    public void WhileTheDialogIsUpItOwnsThePointer()
    {
        var (test, _) = Start("{'required': true, 'answerSeconds': 3}");
        // After one second the dialog is open and its three-second answer is still due. Three more
        // seconds take the clock past that answer.
        test.Seconds(1);
        Assert.NotNull(test.Ads.Screen.Consent);
        Assert.True(test.Ads.Screen.Capture(new Platform.Input.PointerSample(new(10, 10), true), new(1080, 1920)));
        test.Seconds(3);
        Assert.Null(test.Ads.Screen.Consent);
        Assert.Equal(true, test.Ads.Consent.Answer);
    }

    [Fact]
    public void AnUpdateErrorWritesThreeErrorLinesEndingInItsCode()
    {
        var (test, _) = Start("{'updateError': 2}");
        test.Seconds(2);
        var errors = test.LogTexts("error").ToArray();
        Assert.Equal(3, errors.Length);
        Assert.StartsWith("Consent Error >> FormError 2: ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("Consent Error Message >> ", errors[1], StringComparison.Ordinal);
        Assert.Equal("Consent Error Code >> 2", errors[2]);
    }

    /// <summary>
    /// The empty entry alone gives a count of 1; isTest adds one device to it, which gives 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void TheTestDeviceListAlwaysHoldsItsEmptyEntry(bool isTest, int devices)
    {
        var (test, _) = Start("{}", isTest);
        test.Frames(1);
        var request = test.Trace("ad").First(e => e.GetProperty("event").GetString() == "requestConsentInfoUpdate");
        Assert.Equal(devices, request.GetProperty("testDevices").GetInt32());
        Assert.Equal("EEA", request.GetProperty("debugGeography").GetString());
        Assert.False(request.GetProperty("underAgeOfConsent").GetBoolean());
    }
}
