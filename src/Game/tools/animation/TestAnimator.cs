using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Developer buttons that set a bool parameter or the playback speed of a controller.</summary>
public class TestAnimator : Script
{
    public Animator? m_targetAnimator;
    public string m_boolName = "";
    public bool m_boolValue;
    public float m_speed = 1f;

    [DevCommand]
    public void SetBool() => m_targetAnimator?.SetBool(m_boolName, m_boolValue);

    [DevCommand]
    public void SetSpeed()
    {
        if (m_targetAnimator != null) m_targetAnimator.Speed = m_speed;
    }
}
