using System.Collections;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A list of particle effects fired on a timetable: each at its delay after the start, all stopped at the end of the lifetime.</summary>
public class ParticleSystemsPlay : Script
{
    /// <summary>One effect of the timetable.</summary>
    [Serializable]
    public class Data
    {
        public ParticleSystem? ps;
        public float m_delay;
        public bool m_isStarted;
    }

    public List<Data> m_data = new();
    public float m_lifetime = 5f;

    public void PlayEffect() => StartRoutine(PlayEffects());

    public IEnumerator PlayEffects() => PlayTimetable(m_data, m_lifetime);

    /// <summary>After <paramref name="delay"/> seconds every effect's object is switched off and on again, restarting it.</summary>
    public void SimplePlayEffects(float delay) => CoroutineActions.ExecuteAction(delay, RestartObjects);

    private void RestartObjects()
    {
        foreach (var entry in m_data)
            if (entry.ps is { IsAlive: true }) entry.ps.SceneObject.SetActive(false);
        foreach (var entry in m_data)
            if (entry.ps is { IsAlive: true }) entry.ps.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Once per frame at the end of the frame, until <paramref name="lifetime"/> seconds have passed, fires every entry whose
    /// delay has passed. The count is held at the lifetime, so an entry delayed to the lifetime or beyond never fires.
    /// </summary>
    internal static IEnumerator PlayTimetable(IReadOnlyList<Data> data, float lifetime)
    {
        var t = 0f;
        while (t < lifetime)
        {
            t = MathF.Min(t + Time.DeltaTime, lifetime);
            for (var i = 0; i < data.Count; i++)
            {
                var entry = data[i];
                if (entry.m_isStarted || !(entry.m_delay < t)) continue;
                if (entry.ps is { IsAlive: true }) entry.ps.Play();
                entry.m_isStarted = true;
            }

            yield return WaitForEndOfFrame.Instance;
        }

        for (var i = 0; i < data.Count; i++)
        {
            var entry = data[i];
            if (entry.ps is { IsAlive: true }) entry.ps.Stop();
            entry.m_isStarted = false;
        }
    }
}
