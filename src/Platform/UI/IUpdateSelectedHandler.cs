namespace SkyCrowd.Platform;

/// <summary>Called by the event system when once per frame while this object is selected.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
