-- Names shared by every script of the home app. Lives at the root of lua/, so it ships in lua/lua.abpack.
Define = {
    appKey = "mainapp",
    mainScene = "MainApp_MainPage",

    -- The program's own scenes: the first one, the home app's main page and the page every app switch goes through.
    launchScene = "MainApp_Launch",
    loadingScene = "MainApp_Loading",

    -- The key-value store's table of the home app, and the two keys the loading page reads on every switch.
    -- The home app's own scenes that live in its archives (scene -> archive), registered when first opened.
    homeScenes = {
        Honey = "mainapp/mainapp_honey.abpack",
    },
    honeyScene = "Honey",

    storeTable = "mainapp",
    nextSceneKey = "nextAppSceneName",
    resetLuaKey = "shouldResetLua",
}

return Define
