/*
 * Gives each game event its own sound by picking a clip and handing it to the inherited play
 * operations. Level music and the two level results share the music source; the other sounds go to
 * the sound source. The instance registers itself in the engine's context on Awake and leaves it
 * on OnDestroy, and callers reach it through Live.
 */
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Frontend;

/// <summary>The game's audio player: its clips and one play operation per game sound. One live
/// instance; a newcomer while one lives destroys its own object at once.</summary>
public sealed class Audio : AudioManager
{
    public static Audio? instance
    {
        get => GameContext.Current.Instance<Audio>();
        set => GameContext.Current.SetInstance(value);
    }

    public AudioClip[] bgm = [];
    public AudioClip[] levelComplete = [];
    public AudioClip[] levelFailed = [];
    public AudioClip[] smash = [];
    /// <summary>
    /// A clip left null is harmless: the inherited operations log a dropped play and start nothing.
    /// </summary>
    public AudioClip? sfx_click;
    public AudioClip? sfx_pop;
    public AudioClip? sfx_refuse;
    public AudioClip? sfx_hit;
    public AudioClip? sfx_metal;
    public AudioClip? sfx_death;
    public AudioClip? sfx_reward;
    public AudioClip? sfx_blast;
    public AudioClip? sfx_enemylaugh;
    public AudioClip? sfx_friendLaugh;

    /// <summary>The live player, or null when there is none (callers then skip their sound).</summary>
    public static Audio? Live => instance.Exists() ? instance : null;

    protected override void Awake()
    {
        // The first instance keeps the slot; returning before SetInstance stops a duplicate from
        // replacing it.
        if (Engine.Context.Instance<Audio>() is { IsAlive: true } first && first != this)
        {
            Engine.DestroyImmediate(GameObject);
            return;
        }
        Engine.Context.SetInstance(this);
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate also gets here, so only the registered instance may clear the
        // slot.
        if (Engine.Context.Instance<Audio>() == this)
            Engine.Context.SetInstance<Audio>(null);
    }

    public void PlayBGM() => PlayMusicClip(bgm.RandomElement(), loop: true, isInterrupt: true);

    /// <summary>
    /// Result clips replace this loop on the same source and do not loop, so music returns only
    /// when this is called again.
    /// </summary>
    public void PlayLevelComplete() => PlayMusicClip(levelComplete.RandomElement(), loop: false, isInterrupt: true);

    public void PlayLevelFailed() => PlayMusicClip(levelFailed.RandomElement(), loop: false, isInterrupt: true);

    public void PlayClick() => PlayOneShotSoundClip(sfx_click);

    /// <summary>
    /// Without interrupt, a pop requested while the sound source is playing a clip is dropped, not
    /// queued.
    /// </summary>
    public void PlayPop() => PlaySoundClip(sfx_pop, loop: false, isInterrupt: false);

    /// <summary>A drawer threw a stroke away (<see cref="Drawing.StrokeRefusal"/>).</summary>
    public void PlayRefuse() => PlayOneShotSoundClip(sfx_refuse);

    public void PlayHit() => PlayOneShotSoundClip(sfx_hit);

    public void PlayMetal() => PlaySoundClip(sfx_metal, loop: false, isInterrupt: false);

    public void PlaySmash() => PlayOneShotSoundClip(smash.RandomElement());

    public void PlayDeath() => PlayOneShotSoundClip(sfx_death);

    /// <summary>
    /// Interrupting lets the reward replace a pop or metal clip still playing.
    /// </summary>
    public void PlayReward() => PlaySoundClip(sfx_reward, loop: false, isInterrupt: true);

    public void PlayBlast() => PlayOneShotSoundClip(sfx_blast);

    public void PlayEnemyLaugh() => PlayOneShotSoundClip(sfx_enemylaugh);

    public void PlayFriendLaugh() => PlayOneShotSoundClip(sfx_friendLaugh);
}
