-- Entry script of the home app: the host runs "Comm/Main.lua" and then calls the global function Main.
require("Define")
local AppInfo = require("Comm/AppInfo")

function Main()
    print("mainapp: Main started, version " .. AppInfo.versionText)
    return true
end
