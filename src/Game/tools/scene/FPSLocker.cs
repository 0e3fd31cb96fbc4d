using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>Switches vertical sync off and locks the frame rate.</summary>
public class FPSLocker : Script
{
    private int _targetFPS = 60;

    public int TargetFPS { get => _targetFPS; set => _targetFPS = value; }

    protected override void Awake()
    {
        QualitySettings.VSyncCount = 0;
        Application.TargetFrameRate = _targetFPS;
    }
}
