namespace Quenzel.Engine;

/// <summary>
/// Raw pointer events for a component. A press goes to the nearest node, from the graphic under the pointer up
/// through its ancestors, that carries an enabled handler; that node keeps the drag and the release.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e);

    /// <summary>The pointer moved while held after a press on this handler.</summary>
    void OnPointerDrag(PointerEvent e);

    /// <summary>The pointer was released, or the press was taken over by a scroll view (<see cref="PointerEvent.Canceled"/>).</summary>
    void OnPointerUp(PointerEvent e);
}

/// <summary>Takes mouse-wheel scrolling over its node or its descendants.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}

/// <summary>A press handler that gives way when the pointer starts dragging inside an enclosing scroll view.</summary>
internal interface ITapHandler : IPointerHandler;
