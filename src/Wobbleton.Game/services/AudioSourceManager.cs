using Wobbleton.Engine.Audio;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;
using Wobbleton.Game.Profile;

namespace Wobbleton.Game.Services;

/// <summary>
/// The one player of music and sound effects, kept across scene loads: home music from its first frame,
/// match music, button clicks and the ads-point chime, all silent while the player's sound switch is off.
/// Clips not assigned in the scene are the generated ones. A second manager removes itself.
/// </summary>
public sealed class AudioSourceManager : Component
{
    /// <summary>The live instance of the current world (null outside a world).</summary>
    public static AudioSourceManager? mInstance
    {
        get => WorldServices.OfCurrent<AudioSourceManager>();
        set => WorldServices.SetOfCurrent(value);
    }

    public AudioSource? audioSource;
    public AudioClip? audioClipButton;
    public AudioClip? audioClipHomeBGM;
    public AudioClip? audioClipMatching;
    public List<AudioClip> audioClipInGameBGM = new();
    public AudioClip? adsPointSound;

    protected override void Awake()
    {
        if (mInstance != null && !mInstance.IsDestroyed)
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        mInstance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        audioSource ??= GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioClipButton ??= GeneratedClips.ButtonClick;
        audioClipHomeBGM ??= GeneratedClips.HomeMusic;
        audioClipMatching ??= GeneratedClips.MatchingSound;
        if (audioClipInGameBGM.Count == 0) audioClipInGameBGM.Add(GeneratedClips.MatchMusic);
        adsPointSound ??= GeneratedClips.AdsPointSound;
    }

    protected override void Start() => PlayBGMInHome();

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    public void PlayBGMInHome() => PlayMusic(audioClipHomeBGM);

    /// <summary>The match music: always the first clip of the list.</summary>
    public void PlayBGMInGame()
    {
        if (audioClipInGameBGM.Count == 0)
        {
            if (MGUserDataController.GetSoundStatus()) Log.Warning("AudioSourceManager has no match music to play.");
            return;
        }
        PlayMusic(audioClipInGameBGM[SharedRandom.Range(0, 0)]);
    }

    public void PlayButtonAudio() => PlayOnce(audioClipButton);
    public void PlayAdsPointSound() => PlayOnce(adsPointSound);

    /// <summary>Silences the music while a match is being found.</summary>
    public void PlayMatching()
    {
        if (!MGUserDataController.GetSoundStatus() || audioSource == null) return;
        audioSource.Stop();
    }

    void PlayMusic(AudioClip? clip)
    {
        if (!MGUserDataController.GetSoundStatus() || audioSource == null) return;
        audioSource.Stop();
        audioSource.Loop = true;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    void PlayOnce(AudioClip? clip)
    {
        if (!MGUserDataController.GetSoundStatus() || audioSource == null) return;
        audioSource.PlayOneShot(clip);
    }
}
