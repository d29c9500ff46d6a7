-- Board geometry helpers. Scripts in Game/Level ship in lua/lua_game_level.abpack.
local Board = {}

-- Cells sit row by row: index = column + row * columns (both from 0).
function Board.CellIndex(column, row, columns)
    return column + row * columns
end

function Board.CellOf(index, columns)
    return index % columns, index // columns
end

return Board
