-- The user's settings, kept in the key-value store so they survive restarts: music and sound volume, 0 to 1.
-- Sub apps read them too (require "Comm/Settings"), so the whole program follows one pair of sliders.
require("Define")

local Settings = {}

local MusicKey = "musicVolume"
local SoundKey = "soundVolume"

-- Volumes are stored as floats; the default 1.0 (a float) picks the float overload of GetValue.
function Settings.MusicVolume()
    return SQLite.Instance:GetValue(Define.storeTable, MusicKey, 1.0)
end

function Settings.SoundVolume()
    return SQLite.Instance:GetValue(Define.storeTable, SoundKey, 1.0)
end

--- Stores the music volume and applies it to the background music at once.
function Settings.SetMusicVolume(volume)
    SQLite.Instance:SetValue(Define.storeTable, MusicKey, volume + 0.0)
    AudioManager.Instance.bgMusicVolume = volume
end

function Settings.SetSoundVolume(volume)
    SQLite.Instance:SetValue(Define.storeTable, SoundKey, volume + 0.0)
end

--- Plays a sound effect at the stored sound volume. `clipOrPath` is a clip, or a path in the resource folder.
function Settings.PlaySound(clipOrPath)
    AudioManager.Instance:PlaySoundEffect(clipOrPath, Settings.SoundVolume())
end

--- Starts a background tune from the resource folder at the stored music volume.
function Settings.PlayMusic(path)
    local audio = AudioManager.Instance
    audio:PlayBgMusic(path, true)
    audio.bgMusicVolume = Settings.MusicVolume()
end

return Settings
