-- The levels the game offers: level N is "Level_N" in the archive "mainapp/mainapp_honey_level_N.abpack".
local HoneyLevels = {
    count = 30,
}

return HoneyLevels
