-- The sliding puzzle's rules, without any display: a square board of `size` x `size` cells holding the pieces
-- 1 to size*size-1 and one gap (0). Cells are numbered row by row from 0 at the top left.
local Board = {}
Board.__index = Board

--- The message a piece sends on the message bus when it is tapped; the argument is the piece's number.
Board.PieceTapped = "puzzle.pieceTapped"

--- A solved board.
function Board.New(size)
    local board = setmetatable({ size = size, cells = {} }, Board)
    for cell = 0, size * size - 2 do board.cells[cell] = cell + 1 end
    board.cells[size * size - 1] = 0
    return board
end

function Board:CellOf(piece)
    for cell, value in pairs(self.cells) do
        if value == piece then return cell end
    end
    return nil
end

--- Column and row of a cell.
function Board:Position(cell)
    return cell % self.size, cell // self.size
end

--- The cells next to `cell` (up, down, left, right), as far as the board reaches.
function Board:Neighbours(cell)
    local column, row = self:Position(cell)
    local found = {}
    if row > 0 then found[#found + 1] = cell - self.size end
    if row < self.size - 1 then found[#found + 1] = cell + self.size end
    if column > 0 then found[#found + 1] = cell - 1 end
    if column < self.size - 1 then found[#found + 1] = cell + 1 end
    return found
end

--- Moves `piece` into the gap when it is next to it; true when it moved.
function Board:Move(piece)
    local from, gap = self:CellOf(piece), self:CellOf(0)
    for _, cell in ipairs(self:Neighbours(gap)) do
        if cell == from then
            self.cells[gap], self.cells[from] = piece, 0
            return true
        end
    end
    return false
end

--- Mixes the board with `moves` random legal moves, so that it can always be solved.
function Board:Shuffle(moves)
    local previous = nil
    for _ = 1, moves do
        local gap = self:CellOf(0)
        local options = {}
        for _, cell in ipairs(self:Neighbours(gap)) do
            if self.cells[cell] ~= previous then options[#options + 1] = cell end
        end
        local cell = options[math.random(#options)]
        previous = self.cells[cell]
        self:Move(previous)
    end
end

function Board:IsSolved()
    for cell = 0, self.size * self.size - 2 do
        if self.cells[cell] ~= cell + 1 then return false end
    end
    return true
end

return Board
