using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A scene component that only registers itself; it holds the designers' class names and colours for debug tags.</summary>
public class QLog : Script
{
    [Serializable]
    public class QLogData
    {
        public string className = "";
    }

    public static QLog? Instance { get; private set; }

    public List<QLogData> data = new();
    public List<Color> colors = new();

    protected override void Awake() => Instance = this;

    public void CacheColors()
    {
    }

    public void DecacheColors()
    {
    }
}
