/*
 * Names three button looks; Normal is the default value, 0.
 */
namespace Ringwing.Engine;

public enum ButtonVisual { Normal, Pressed, Disabled }
