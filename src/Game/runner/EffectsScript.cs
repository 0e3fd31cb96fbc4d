using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A rising plus-amount label on the canvas that removes itself after its time.</summary>
public class EffectsScript : Script
{
    public float existTime;
    public float moveSpeed;
    public Text? moneyText;

    public void SetUp(double money, float existTime, float moveSpeed)
    {
        this.existTime = existTime;
        this.moveSpeed = moveSpeed;
        if (moneyText != null) moneyText.Content = "+" + Utility.FormatK(money);
        Destroy(SceneObject, existTime);
    }

    protected override void Update() => Transform.Position += Vec3.Up * (moveSpeed * Time.DeltaTime);
}
