using System.Globalization;
using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>One-line helpers over animation controllers, text labels and images, shared by the panels and the scene's controls.</summary>
public static class GenericUI
{
    private const string IsShow = "IsShow";

    public static void Show(Animator animator) => animator.SetBool(IsShow, true);

    public static void Hide(Animator animator) => animator.SetBool(IsShow, false);

    public static void ShowToggle(Animator animator) => animator.SetBool(IsShow, !animator.GetBool(IsShow));

    public static void PlayAnim(Animator animator, string animName) => animator.SetBool(animName, true);

    public static void PlayAnim(Animator animator, string animName, bool _value) => animator.SetBool(animName, _value);

    public static void StopAnim(Animator animator, string animName) => animator.SetBool(animName, false);

    public static void NameToggle(Animator animator, string name) => animator.SetBool(name, !animator.GetBool(name));

    public static void TriggerAnim(Animator animator, string animName) => animator.SetTrigger(animName);

    public static void ChangeText(Text text, string value) => text.Content = value;

    /// <summary>Shows <paramref name="value"/>, a decimal number in invariant form, as money, followed by <paramref name="additional"/>.</summary>
    public static void ChangeTextFormat(Text text, string value, string additional) => ChangeTextFormat(text, value, "", additional);

    /// <summary>
    /// Shows <paramref name="value"/> as money between <paramref name="perfix"/> and <paramref name="posfix"/>. A text that is
    /// not a number leaves the label as it was, with a warning, rather than breaking the caller.
    /// </summary>
    public static void ChangeTextFormat(Text text, string value, string perfix, string posfix)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            Log.Warning("GenericUI: \"" + value + "\" is not a number; the label " + text.Name + " is left unchanged.");
            return;
        }

        text.Content = perfix + Utility.FormatK(number) + posfix;
    }

    public static void UpdateFillAmount(Image fill, float _procent) => fill.FillAmount = _procent;

    public static void SetSprite(Image image, Sprite? sprite) => image.Sprite = sprite;
}
