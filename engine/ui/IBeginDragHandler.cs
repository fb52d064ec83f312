/*
 * Hands a component the drag's start, where ScrollRect stores its reference positions.
 */
namespace Ringwing.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
