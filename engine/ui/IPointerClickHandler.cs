/*
 * Lets a component react to a click, given its PointerEvent.
 */
namespace Ringwing.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
