-- The sub apps the home app offers. `key` and `version` are the content server's app key and version folder;
-- `scene` is the scene asset in the app's archive `archive` (a path under the data directory); its title is the
-- text of its key (Comm/Strings). A sub app is installed into the data directory's folder of its key (archives
-- and raw files) and lua/ (its scripts).
local SubApps = {
    { key = "puzzle", version = 2, scene = "Puzzle", archive = "puzzle/puzzle_main.abpack" },
    { key = "paint", version = 2, scene = "Paint", archive = "paint/paint_main.abpack" },
    { key = "stickers", version = 1, scene = "Stickers", archive = "stickers/stickers_main.abpack" },
}

-- What the background downloader fetches of each app: its scripts (1) and its archives (2), unpacked into the
-- data directory itself, so that an app's files land in the folder of its key.
SubApps.downloadFlags = 1 + 2
SubApps.archiveFolder = ""
SubApps.rawFolder = ""

--- The entry of `key`, or nil.
function SubApps.Find(key)
    for _, app in ipairs(SubApps) do
        if app.key == key then return app end
    end
    return nil
end

--- The entry whose scene is `scene`, or nil.
function SubApps.FindByScene(scene)
    for _, app in ipairs(SubApps) do
        if app.scene == scene then return app end
    end
    return nil
end

return SubApps
