-- Component script of the loading page's Script object, active once the cover has faded in.
-- A LuaComponent requires this file as a class table and calls New once per component.
local LoadingEntry = {}
LoadingEntry.__index = LoadingEntry

function LoadingEntry.New()
    return setmetatable({}, LoadingEntry)
end

function LoadingEntry:Start()
    print("mainapp: LoadingEntry started")
end

return LoadingEntry
