-- Component script of the launch page's luaCom object: the Lua host is already up when this runs.
-- A LuaComponent requires this file as a class table and calls New once per component.
local LaunchEntry = {}
LaunchEntry.__index = LaunchEntry

function LaunchEntry.New()
    return setmetatable({}, LaunchEntry)
end

function LaunchEntry:Start()
    print("mainapp: LaunchEntry started")
end

return LaunchEntry
