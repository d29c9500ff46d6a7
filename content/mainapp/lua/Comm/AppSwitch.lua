-- Switching between the home app and the sub apps. Every switch goes through the loading page: the script stores
-- the target scene (and whether the next app wants a fresh Lua state) in the key-value store, then loads the
-- loading scene. The loading page releases the previous app's assets and its "Script" object (Comm/LoadingEntry)
-- loads the stored scene. Going back to the home app's main page always starts a fresh Lua state.
require("Define")

local AppSwitch = {}

--- Opens the scene `sceneName` through the loading page. With `resetLua` the Lua state is closed on the way, so
--- the target starts with nothing left over from the app before it.
function AppSwitch.Open(sceneName, resetLua)
    local store = SQLite.Instance
    store:SetValue(Define.storeTable, Define.nextSceneKey, sceneName)
    store:SetValue(Define.storeTable, Define.resetLuaKey, resetLua == true)
    GameEngine.Current.Scenes:LoadScene(Define.loadingScene)
end

--- Back to the home app's main page (the Lua state is reset on the way).
function AppSwitch.GoHome()
    AppSwitch.Open(Define.mainScene, false)
end

--- Makes the scene asset `sceneName` of the archive `archivePath` loadable by name. Sub apps ship their scenes in
--- their archives; registering twice is harmless.
function AppSwitch.RegisterScene(sceneName, archivePath)
    local scenes = GameEngine.Current.Scenes
    if scenes:IndexOf(sceneName) < 0 then
        ArchiveScenes.Register(scenes, sceneName, archivePath)
    end
end

return AppSwitch
