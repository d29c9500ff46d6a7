using Kelvane.Lua;

namespace HoneyDrops.Scripts.Blocks;

/// <summary>A block layer stacked on a cell; <see cref="Square.mainSquqre"/> is the cell it belongs to.</summary>
[LuaBound]
public class SubSquare : Square;
