using Drawbreak.Game.Ads;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Game.Frontend;

/// <summary>Shows <see cref="notice"/> once when saving the progress starts failing (a full disk):
/// the progress is kept in memory and saved at the next chance, and the player is told so once,
/// not at every save. The store keeps what is owed, so a scene reload neither repeats nor loses it.</summary>
public sealed class SaveFailureNotice : Component, IContentChecked
{
    public NoticeToast? notice;

    private KeyValueStore? store;

    protected override void Start() => store = Engine.Services.Get<KeyValueStore>();

    protected override void Update()
    {
        if (store is not null && notice is not null && store.TakeFailureNotice())
        {
            Log.Info("The progress could not be saved; the notice is shown");
            notice.Show();
        }
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (notice is null)
            yield return (nameof(notice), "missing: the notice shown when the progress cannot be saved (a NoticeToast)");
    }
}
