/*
 * Selects how an Image is drawn; Sliced also bypasses its alpha hit test.
 */
namespace Ringwing.Engine;

public enum ImageType { Simple, Sliced, Filled, Tiled }
