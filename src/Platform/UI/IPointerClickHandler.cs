namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the pointer went down and up over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
