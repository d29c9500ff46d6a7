-- Component script of one puzzle piece. The piece's object carries a LuaUGUIComponent, which forwards the UI
-- pointer events to this instance; a tap is announced on the message bus, where the page (puzzle/Main) hears it.
local Board = require("puzzle/Board")

local Piece = {}
Piece.__index = Piece

function Piece.New()
    return setmetatable({}, Piece)
end

--- The piece's number is in its object's name ("Piece5").
function Piece:Awake(obj)
    self.number = tonumber(string.match(obj.Name, "%d+"))
end

function Piece:OnPointerClick(eventData)
    GlobalMessageManager.Instance:Dispatch(Board.PieceTapped, self.number)
end

return Piece
