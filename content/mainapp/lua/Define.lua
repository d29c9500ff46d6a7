-- Names shared by every script of the home app. Lives at the root of lua/, so it ships in lua/lua.abpack.
Define = {
    appKey = "mainapp",
    mainScene = "MainApp_MainPage",
    storeTable = "mainapp",
}

return Define
