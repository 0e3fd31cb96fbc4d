namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the pointer came over this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
