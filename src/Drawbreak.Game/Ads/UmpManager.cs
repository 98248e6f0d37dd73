using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Consent;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Asks the consent SDK whether this user must consent to personalised ads and, while consent
/// is required, loads and shows its form until the user has answered. Every error ends the flow
/// after its error lines, until the component starts again. The ad SDKs wait for it: from its
/// creation the <see cref="ConsentGate"/> is closed, and it opens once consent is known not to
/// be required, the user answered (a refusal keeps personalised ads off), or the flow ended
/// without an answer.
/// </summary>
public sealed class UmpManager : Component
{
    /// <summary>The test device added to the request when <see cref="isTest"/> is set
    /// (32 upper-case hexadecimal digits).</summary>
    public string testDeviceId = "33BE2250B43518CCDA7DE426D04EE231";

    public bool isTest;

    [NotContent] public IConsentForm? _consentForm;

    private IConsentSdk? sdk;

    protected override void Awake()
    {
        sdk = Engine.Services.Get<IConsentSdk>();
        Gate.Close(Engine.Trace);
    }

    private ConsentGate Gate => Engine.Context.Get<ConsentGate>();

    /// <summary>Lets the ads start, with what the consent information says of personalised ads;
    /// without it (an error, the flow gone) they stay off.</summary>
    private void AllowAds(bool known) => Gate.Open(Engine.Trace, known && sdk!.CanShowPersonalizedAds);

    protected override void Start() => StartConsent();

    /// <summary>The consent flow of the component's first frame, also bindable as an action.</summary>
    [Action]
    public void StartConsent()
    {
        var devices = new List<string> { "" };
        if (isTest)
            devices.Add(testDeviceId);
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = devices };
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        sdk!.RequestConsentInfoUpdate(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (!Alive("consent information"))
            return;
        if (error is not null)
        {
            Log.Error("Consent Error >> " + error);
            Log.Error("Consent Error Message >> " + error.Message);
            Log.Error("Consent Error Code >> " + error.ErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            AllowAds(known: false);
            return;
        }

        if (sdk!.ConsentStatus != ConsentStatus.Required)
            AllowAds(known: true);
        if (sdk.IsConsentFormAvailable())
            LoadForm();
        else
            AllowAds(known: true);
    }

    private void LoadForm() => sdk!.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (!Alive("consent form"))
            return;
        if (error is not null || form is null)
        {
            Log.Error(error?.ToString() ?? "no consent form");
            AllowAds(known: true);
            return;
        }

        _consentForm = form;
        if (sdk!.ConsentStatus == ConsentStatus.Required)
            form.Show(OnShowForm);
        else
            AllowAds(known: true);
    }

    private void OnShowForm(FormError? error)
    {
        if (!Alive("consent form dismissed"))
            return;
        if (error is not null)
        {
            Log.Error(error.ToString());
            AllowAds(known: true);
            return;
        }

        if (sdk!.ConsentStatus != ConsentStatus.Required)
            AllowAds(known: true);
        LoadForm();
    }

    /// <summary>A flow that ends with its object (a scene load) lets the ads start rather than hold them for ever.</summary>
    protected override void OnDestroy() => AllowAds(known: false);

    private bool Alive(string notification) => LateNotifications.Reaches(this, "consent SDK", notification);
}
