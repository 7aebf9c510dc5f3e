using GameEngine.UI;

/// <summary>A drag receiver whose begin, drag and end handlers do nothing until a subclass overrides them.</summary>
public class UIDragBehaviour : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }
}
