namespace SkyCrowd.Platform;

/// <summary>Raises the callbacks of its entries for the pointer events of its object, in the order the entries were added.</summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [NonSerialized] private readonly List<Entry> _triggers = new();

    public List<Entry> Triggers => _triggers;

    /// <summary>Adds an entry for an event and returns its callback, for adding listeners.</summary>
    public UIEvent<PointerEventData> Add(EventTriggerType eventId)
    {
        var entry = new Entry { EventId = eventId };
        _triggers.Add(entry);
        return entry.Callback;
    }

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);

    private void Raise(EventTriggerType type, PointerEventData eventData)
    {
        for (var i = 0; i < _triggers.Count; i++)
            if (_triggers[i].EventId == type) _triggers[i].Callback.Invoke(eventData);
    }

    /// <summary>One event and the callback it raises.</summary>
    public sealed class Entry
    {
        public EventTriggerType EventId { get; set; }
        public UIEvent<PointerEventData> Callback { get; } = new();
    }
}
