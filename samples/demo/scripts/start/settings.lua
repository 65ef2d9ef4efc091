-- The settings screen: language, volume, music and vibration, the player's name, and a guided step that
-- dims the screen and opens a hole over the Close button. What the player chooses is kept in the preferences.
settings = settings or {}

local KEY_VOLUME, KEY_MUSIC, KEY_VIBRATION, KEY_NAME = "settings_volume", "settings_music", "settings_vibration", "settings_name"

-- Language codes with their own names, in the order the list shows them.
local LANGUAGES = {
  { 10, "English" }, { 40, "简体中文" }, { 41, "繁體中文" }, { 22, "日本語" }, { 23, "한국어" },
  { 14, "Français" }, { 15, "Deutsch" }, { 34, "Español" }, { 28, "Português" }, { 21, "Italiano" },
  { 30, "Русский" }, { 9, "Nederlands" }, { 35, "Svenska" }, { 27, "Polski" }, { 37, "Türkçe" },
}

local ABOUT = "This sample shows the widgets a game screen is built from. "
  .. "The list above picks the language; the slider sets the volume; the toggles switch music and vibration; "
  .. "the name field takes letters only, sixteen at most. Every choice is stored at once and comes back "
  .. "the next time the game starts.\n\n"
  .. "Drag this text or turn the mouse wheel over it to scroll. 拖动这段文字即可滚动。\n\n"
  .. "The Tutorial button dims the screen and leaves a hole over the Close button: only that button can be "
  .. "pressed until the step is done."

local function log(text)
  OrvLogger.Log("settings: " .. text)
end

local function child(path)
  return LuaUtil.GetChild(settings.screen, path)
end

local function languageIndex(code)
  for i, lang in ipairs(LANGUAGES) do
    if lang[1] == code then return i - 1 end
  end
  return 0
end

function settings.open(parent)
  if settings.screen and LuaUtil.IsValid(settings.screen) then return settings.screen end
  settings.screen = AssetBundleManager.LoadPrefab("ui.dat", "settings", parent)

  local dropdown = child("panel/language/dropdown")
  LuaUtil.ClearDropdownOptions(dropdown, dropdown)
  for _, lang in ipairs(LANGUAGES) do LuaUtil.DropdownAdditem(dropdown, lang[2], nil, nil) end
  LuaUtil.Setdropdownvalue(dropdown, languageIndex(LocalizationManager.LocalLanguage))
  LuaUtil.DropdownRefreshShownValue(dropdown)
  LuaUtil.SetdropdownListener(dropdown, settings.onLanguage)

  local slider = child("panel/volume/slider")
  LuaUtil.SetSliderValue(slider, DataUtil.GetFloat(KEY_VOLUME, 0.8))
  LuaUtil.OnSliderClick(slider, function(v) DataUtil.SetFloat(KEY_VOLUME, v) end)

  local music, vibration = child("panel/music/music"), child("panel/vibration/vibration")
  LuaUtil.SetToggleState(music, DataUtil.GetBool(KEY_MUSIC, true))
  LuaUtil.SetToggleState(vibration, DataUtil.GetBool(KEY_VIBRATION, false))
  LuaUtil.OnToggleClick(music, function(on) DataUtil.SetBool(KEY_MUSIC, on) end)
  LuaUtil.OnToggleClick(vibration, function(on) DataUtil.SetBool(KEY_VIBRATION, on) end)

  local input = child("panel/name/input")
  LuaUtil.SetInputText(input, DataUtil.GetString(KEY_NAME, ""))
  LuaUtil.OnEndEditClick(input, function(text)
    DataUtil.SetString(KEY_NAME, text)
    log("name " .. text)
  end)

  LuaUtil.SetChildText(settings.screen, "panel/about/Viewport/Content", ABOUT)
  LuaUtil.OnBtnClick(child("panel/buttons/tutorial"), settings.showTutorial)
  LuaUtil.OnBtnClick(child("panel/buttons/close"), settings.close)
  log("opened")
  return settings.screen
end

function settings.onLanguage(index)
  local lang = LANGUAGES[index + 1]
  if not lang then return end
  LocalizationManager.LocalLanguage = lang[1]
  log("language " .. lang[1])
end

-- Dims the screen with a hole over Close; only Close takes presses until it is pressed.
function settings.showTutorial()
  local guide = child("guide")
  LuaUtil.ForceRebuildLayoutImmediate(settings.screen)
  LuaUtil.SetActive(guide, true)
  LuaUtil.ShowHollowTarget(guide, child("panel/buttons/close"))
  LuaUtil.RefreshHollowView(guide)
  LuaUtil.SetHollowStrike(guide, true)
  log("tutorial")
end

function settings.close()
  log("closed")
  LuaUtil.Destroy(settings.screen)
  settings.screen = nil
end

return settings
