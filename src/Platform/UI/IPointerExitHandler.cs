namespace SkyCrowd.Platform;

/// <summary>Called by the event system when the pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
