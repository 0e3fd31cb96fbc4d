namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the event system selected this object.</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
