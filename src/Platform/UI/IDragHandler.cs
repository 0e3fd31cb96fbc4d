namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the pointer that went down on this object moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
