using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The level-complete fireworks: a timetable of particle effects. Only one lives at a time: a copy made while another is alive
/// removes itself, so the fireworks play when the level's copy is the only one.
/// </summary>
public class LevelCompleteExplosion : Script
{
    /// <summary>One effect of the fireworks.</summary>
    [Serializable]
    public class Data : ParticleSystemsPlay.Data
    {
    }

    private static LevelCompleteExplosion? _instance;

    public List<Data> m_data = new();
    public float m_lifetime = 5f;

    /// <summary>The live fireworks, or null when there are none.</summary>
    public static LevelCompleteExplosion? Instance => Singleton.Resolve(ref _instance, Init);

    protected override void Awake() => Singleton.Claim(_instance, this, Init, logDuplicate: false, disableDuplicate: true);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private static void Init()
    {
        _instance = SceneObject.FindObjectOfType<LevelCompleteExplosion>();
        if (_instance != null) _instance.Enabled = true;
    }

    public void PlayEffect() => StartRoutine(PlayEffects());

    public IEnumerator PlayEffects() => ParticleSystemsPlay.PlayTimetable(m_data, m_lifetime);
}
