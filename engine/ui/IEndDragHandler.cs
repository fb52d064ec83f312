/*
 * Signals the drag's end, after which ScrollRect's inertia can take over.
 */
namespace Ringwing.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
