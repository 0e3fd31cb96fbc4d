namespace SkyCrowd.Platform;

/// <summary>What an event system hands to the handlers of an event.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    /// <summary>The object the event system has selected (the focused text field, for example).</summary>
    public SceneObject? SelectedObject => EventSystem?.CurrentSelectedObject;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
