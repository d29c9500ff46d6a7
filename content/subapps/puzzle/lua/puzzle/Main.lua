-- Entry of the sample sub app "puzzle". Its scripts sit under lua/puzzle/, so they ship in lua/lua_puzzle.abpack.
local PuzzleMain = {}
PuzzleMain.__index = PuzzleMain

function PuzzleMain.New()
    return setmetatable({ moves = 0 }, PuzzleMain)
end

function PuzzleMain:Start()
    print("puzzle: started")
end

return PuzzleMain
