using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The sound and music switches of the settings, stored like the vibration switch ("isSound", "isMusic", both on by
/// default) and applied to the engine's sound layer when the game starts and at each switch. Every click on a control
/// plays the click sound.
/// </summary>
public class SoundSettings : Script
{
    public const string SoundKey = "isSound";
    public const string MusicKey = "isMusic";

    public bool isSound = true;
    public bool isMusic = true;

    /// <summary>Raised after either switch changed, with the sound and music states.</summary>
    public event Action<bool, bool>? Changed;

    [NonSerialized] private EventSystem? _events;
    [NonSerialized] private Action<SceneObject>? _onClick;

    protected override void OnEnable()
    {
        _events = SceneObject.FindObjectOfType<EventSystem>();
        if (_events != null) _events.Clicked += _onClick ??= Click;
    }

    protected override void OnDisable()
    {
        if (_events != null) _events.Clicked -= _onClick;
        _events = null;
    }

    private static void Click(SceneObject clicked) => GameSound.Play(GameSound.Click);

    protected override void Start()
    {
        isSound = CacheUtil.Get(SoundKey, true);
        isMusic = CacheUtil.Get(MusicKey, true);
        Apply();
    }

    public void OnClick_ChangeSoundState()
    {
        isSound = !isSound;
        CacheUtil.Set(SoundKey, isSound);
        Apply();
    }

    public void OnClick_ChangeMusicState()
    {
        isMusic = !isMusic;
        CacheUtil.Set(MusicKey, isMusic);
        Apply();
    }

    private void Apply()
    {
        var audio = (SceneObject.Scene?.Host ?? GameHost.Current)?.Audio;
        if (audio != null)
        {
            audio.SoundOn = isSound;
            audio.MusicOn = isMusic;
        }
        Changed?.Invoke(isSound, isMusic);
    }
}
