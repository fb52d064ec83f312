/*
 * Lets a component react to a press, before any release.
 */
namespace Ringwing.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
