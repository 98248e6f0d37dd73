using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Ads;

/// <summary>A short message on the interface: <see cref="Show"/> activates the object for
/// <see cref="seconds"/> and then hides it again. Its text is content.</summary>
public sealed class NoticeToast : Component
{
    public float seconds = 2f;

    [Action]
    public void Show()
    {
        GameObject.SetActive(true);
        Engine.Trace.Write("notice", ("name", Name));
        CancelInvoke(Hide);
        Invoke(Hide, seconds);
    }

    [Action]
    public void Hide() => GameObject.SetActive(false);
}
