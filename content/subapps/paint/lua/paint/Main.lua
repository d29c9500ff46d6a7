-- Entry of the sample sub app "paint". Its scripts sit under lua/paint/, so they ship in lua/lua_paint.abpack.
local PaintMain = {}
PaintMain.__index = PaintMain

function PaintMain.New()
    return setmetatable({ strokes = 0 }, PaintMain)
end

function PaintMain:Start()
    print("paint: started")
end

return PaintMain
