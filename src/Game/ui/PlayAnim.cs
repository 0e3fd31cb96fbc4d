using SkyCrowd.Platform;

namespace SkyCrowd.Game;

/// <summary>A click on its object sets the trigger <see cref="parameterName"/> on the object's own animator.</summary>
public class PlayAnim : Script
{
    public string parameterName = "";

    protected override void Start()
    {
        var trigger = GetComponent<EventTrigger>();
        if (trigger == null)
        {
            Log.Error("PlayAnim on " + Name + " has no event trigger to listen to");
            return;
        }

        trigger.Add(EventTriggerType.PointerClick).AddListener(_ => GetComponent<Animator>()?.SetTrigger(parameterName));
    }
}
