/*
 * Lets a component react when the pointer leaves it.
 */
namespace Ringwing.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
