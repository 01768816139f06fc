/*
 * Numbers the kinds of tile explicitly, from 0 to 5.
 */
namespace Runtime.Types;

public enum TileType
{
    /// <summary>
    /// Zero, so a default TileType is None.
    /// </summary>
    None = 0,
    Tile = 1,
    Wall = 2,
    Water = 3,
    Hole = 4,
    Finish = 5,
}
