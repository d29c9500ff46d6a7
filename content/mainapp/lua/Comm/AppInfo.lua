-- What the home app says about itself. The server's newer version changes this file, so an update is visible.
local AppInfo = {
    name = "Kelvane home",
    versionText = "1 (install package)",
}

return AppInfo
