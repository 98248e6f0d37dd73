using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Consent;

namespace Drawbreak.Game.Ads;

/// <summary>
/// Asks the consent SDK whether this user must consent to personalised ads and, while consent
/// is required, loads and shows its form until the user has answered. Every error ends the flow
/// after its error lines, until the component starts again.
/// </summary>
public sealed class UmpManager : Component
{
    /// <summary>The test device added to the request when <see cref="isTest"/> is set
    /// (32 upper-case hexadecimal digits).</summary>
    public string testDeviceId = "33BE2250B43518CCDA7DE426D04EE231";

    public bool isTest;

    [NotContent] public IConsentForm? _consentForm;

    private IConsentSdk? sdk;

    protected override void Awake() => sdk = Engine.Services.Get<IConsentSdk>();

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
            return;
        }

        if (sdk!.IsConsentFormAvailable())
            LoadForm();
    }

    private void LoadForm() => sdk!.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(IConsentForm? form, FormError? error)
    {
        if (!Alive("consent form"))
            return;
        if (error is not null || form is null)
        {
            Log.Error(error?.ToString() ?? "no consent form");
            return;
        }

        _consentForm = form;
        if (sdk!.ConsentStatus == ConsentStatus.Required)
            form.Show(OnShowForm);
    }

    private void OnShowForm(FormError? error)
    {
        if (!Alive("consent form dismissed"))
            return;
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }

        LoadForm();
    }

    private bool Alive(string notification) => LateNotifications.Reaches(this, "consent SDK", notification);
}
