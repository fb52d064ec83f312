/*
 * Selects whether a line's texture is stretched or repeated every TileLength.
 */
namespace Ringwing.Engine;

public enum LineTextureMode { Stretch, Tile }
