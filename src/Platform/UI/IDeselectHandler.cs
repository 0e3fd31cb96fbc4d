namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the event system selected another object or none.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
