/*
 * Delivers wheel input; ScrollRect forwards just e.Wheel to Scrolled listeners.
 */
namespace Ringwing.Engine;

public interface IScrollHandler { void OnScroll(PointerEvent e); }
