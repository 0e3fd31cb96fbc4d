using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>
/// The change a gate made, popped over the crowd-count bubble ("+10", "×2", "-5", "÷3"): it appears large, shrinks to its
/// size while it rises, fades and is gone after <see cref="Seconds"/>. Green for a gain, red for a loss.
/// </summary>
public class CrowdCountPop : Script
{
    public const float Seconds = 0.9f;
    public static readonly Color Gain = new(0.45f, 1f, 0.5f);
    public static readonly Color Loss = new(1f, 0.4f, 0.35f);

    public Text? popText;

    /// <summary>Canvas units the pop rises over its life.</summary>
    public float rise = 80f;

    [NonSerialized] private float _age = Seconds;
    [NonSerialized] private float _baseY;

    /// <summary>The last change popped, or empty before the first gate.</summary>
    public string LastPop { get; private set; } = "";

    /// <summary>How many changes have popped.</summary>
    public int PopCount { get; private set; }

    /// <summary>Whether a pop is on screen.</summary>
    public bool IsShowing => _age < Seconds;

    protected override void Awake()
    {
        if (popText != null) _baseY = popText.RectTransform.AnchoredPosition.Y;
        Hide();
    }

    public void Pop(string change, bool gain)
    {
        LastPop = change;
        PopCount++;
        if (popText == null) return;
        popText.Content = change;
        _age = 0f;
        popText.Color = gain ? Gain : Loss;
        popText.SceneObject.SetActive(true);
        Animate();
    }

    protected override void LateUpdate()
    {
        if (!IsShowing) return;
        _age += Time.DeltaTime;
        if (_age >= Seconds) Hide();
        else Animate();
    }

    private void Animate()
    {
        if (popText == null) return;
        var t = _age / Seconds;
        var scale = 1f + 0.6f * (1f - t) * (1f - t);
        popText.RectTransform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        var position = popText.RectTransform.AnchoredPosition;
        popText.RectTransform.AnchoredPosition = new System.Numerics.Vector2(position.X, _baseY + rise * t);
        var color = popText.Color;
        popText.Color = new Color(color.r, color.g, color.b, t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
    }

    private void Hide()
    {
        _age = Seconds;
        if (popText != null && popText.SceneObject.ActiveSelf) popText.SceneObject.SetActive(false);
    }
}
