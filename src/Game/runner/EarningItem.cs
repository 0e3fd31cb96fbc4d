using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A floating earnings label: shows an amount, plays its show animation and removes itself a second later.</summary>
public class EarningItem : Script
{
    private const float Lifetime = 1f;

    public Text? earnText;
    public Animator? animator;

    public void SetAndShow(double moneyEarn) => SetAndShow(Utility.FormatK(moneyEarn) ?? "");

    public void SetAndShow(string text)
    {
        if (earnText != null) earnText.Content = text;
        animator?.Play("Show");
        Destroy(SceneObject, Lifetime);
    }
}
