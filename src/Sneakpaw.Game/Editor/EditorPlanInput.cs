using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Editor;

/// <summary>
/// The plan's pointer: a tap places or selects, a drag from a piece moves it (one undo step), a
/// drag from the floor pans, the wheel zooms. Positions come in screen pixels and go out as
/// room units through the room's rectangle.
/// </summary>
public sealed class EditorPlanInput : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public UIGroup_Editor? _editor;
    private EditorPiece? _dragged;
    private bool _panning;

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_editor == null || eventData.Dragging) return;
        var (x, z) = _editor.ToRoom(eventData.Position);
        _editor.Session.TapAt(x, z);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_editor == null) return;
        var (x, z) = _editor.ToRoom(eventData.PressPosition);
        var s = _editor.Session;
        var hit = s.Tool == null ? s.PieceAt(x, z) : null;
        if (hit != null)
        {
            s.Select(hit);
            _dragged = hit;
        }
        else _panning = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_editor == null) return;
        if (_panning) _editor.Pan(eventData.Delta);
        else if (_dragged != null) _editor.PreviewMove(_dragged, _editor.ToRoom(eventData.Position));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_editor != null && _dragged != null)
        {
            var (x, z) = _editor.ToRoom(eventData.Position);
            _editor.EndPreview();
            _editor.Session.MoveSelectedTo(x, z);
        }
        _dragged = null;
        _panning = false;
    }
}
