/*
 * Delivers drag movement, which ScrollRect ignores unless OnBeginDrag set Dragging.
 */
namespace Ringwing.Engine;

public interface IDragHandler { void OnDrag(PointerEvent e); }
