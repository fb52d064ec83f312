/*
 * Lets a component react to the release of a press.
 */
namespace Ringwing.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
