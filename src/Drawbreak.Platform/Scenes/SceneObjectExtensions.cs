namespace Drawbreak.Platform.Scenes;

/// <summary>The explicit "is it there" test for references that may be null or destroyed.</summary>
public static class SceneObjectExtensions
{
    public static bool Exists(this GameObject? gameObject) => gameObject is { Destroyed: false };

    public static bool Exists(this Component? component) => component is not null && component.IsAlive;

    public static bool Exists(this Transform? transform) => transform is not null && transform.GameObject.IsAlive;
}
