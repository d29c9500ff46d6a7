-- The home app's texts in the device's language: the Chinese table for the Chinese system languages, the English
-- one otherwise. Both are "key=text" lines in the shared archive mainapp_comm, which stays loaded through every
-- app switch. A key missing from the table falls back to English, then to the key itself, so no text is blank.
local Strings = {}

local Archive = "mainapp/mainapp_comm.abpack"
local ChineseLanguages = { ChineseSimplified = true, ChineseTraditional = true, Chinese = true }

local tables = {}

local function Read(language)
    local texts = {}
    local archive = AssetBundleManager.Instance:LoadAssetNow(Archive)
    local asset = archive and archive:LoadAsset("strings_" .. language .. ".txt", typeof(TextAsset))
    if not asset then
        print("mainapp: no " .. language .. " texts in " .. Archive)
        return texts
    end
    for line in asset.Text:gmatch("[^\r\n]+") do
        local key, text = line:match("^([^=]+)=(.*)$")
        if key then texts[key] = text end
    end
    return texts
end

local function Table(language)
    tables[language] = tables[language] or Read(language)
    return tables[language]
end

--- "zh" when the device's language is a Chinese one, else "en".
function Strings.Language()
    return ChineseLanguages[Application.SystemLanguage] and "zh" or "en"
end

--- The text for `key` in the device's language; with further arguments, they fill its "%s" and "%d" places.
function Strings.Get(key, ...)
    local text = Table(Strings.Language())[key] or Table("en")[key] or key
    if select("#", ...) > 0 then return string.format(text, ...) end
    return text
end

return Strings
