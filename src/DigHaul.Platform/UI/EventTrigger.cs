namespace DigHaul.Platform.UI;

/// <summary>
/// Lists of actions run on pointer events of its element, so a scene binds a game operation to a
/// press or a release without a component of its own (a pedal's press and release, a lever's
/// release). It takes only the kinds of event it has entries for: a trigger with only a
/// pointer-up entry leaves the press to the handlers above it.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public EventTrigger()
    {
        PointerDown = new UiEvent<PointerEventData>(this, nameof(PointerDown));
        PointerUp = new UiEvent<PointerEventData>(this, nameof(PointerUp));
        PointerClick = new UiEvent<PointerEventData>(this, nameof(PointerClick));
        BeginDrag = new UiEvent<PointerEventData>(this, nameof(BeginDrag));
        Drag = new UiEvent<PointerEventData>(this, nameof(Drag));
        EndDrag = new UiEvent<PointerEventData>(this, nameof(EndDrag));
    }

    public UiEvent<PointerEventData> PointerDown { get; }

    public UiEvent<PointerEventData> PointerUp { get; }

    public UiEvent<PointerEventData> PointerClick { get; }

    public UiEvent<PointerEventData> BeginDrag { get; }

    public UiEvent<PointerEventData> Drag { get; }

    public UiEvent<PointerEventData> EndDrag { get; }

    public UiEvent<PointerEventData> Entries(PointerEventKind kind) => kind switch
    {
        PointerEventKind.PointerDown => PointerDown,
        PointerEventKind.PointerUp => PointerUp,
        PointerEventKind.PointerClick => PointerClick,
        PointerEventKind.BeginDrag => BeginDrag,
        PointerEventKind.Drag => Drag,
        PointerEventKind.EndDrag => EndDrag,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    internal bool Handles(PointerEventKind kind) => Entries(kind).ListenerCount > 0;

    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => EndDrag.Invoke(eventData);

    protected internal override void OnCloned(Component original)
    {
        var from = (EventTrigger)original;
        foreach (var kind in Enum.GetValues<PointerEventKind>())
            Entries(kind).CopyFrom(from.Entries(kind));
    }
}
