-- Component script of the home app's main page.
-- A LuaComponent requires this file as a class table and calls New once per component.
local MainPage = {}
MainPage.__index = MainPage

function MainPage.New()
    return setmetatable({}, MainPage)
end

function MainPage:Start()
    print("mainapp: MainPage started")
end

return MainPage
