-- What every screen of the sample shares: its log line, showing one screen at a time with a fade, finding
-- its widgets, and the tap counter at the foot of each screen.
ui = ui or {}

local BUNDLE = "ui.dat"
local FADE_SECONDS = 0.25

function ui.log(text)
  OrvLogger.Log("sample: " .. text)
end

function ui.panel()
  return WindowManager.mIns.middlePanel
end

-- Replaces the shown screen by the template of that name; the new one fades in.
function ui.show(template)
  ui.close()
  local screen = AssetBundleManager.LoadPrefab(BUNDLE, template, ui.panel())
  if not screen then
    ui.log("the " .. template .. " screen did not load")
    return nil
  end
  ui.screen = screen
  LuaUtil.SetCanvasGroupAlpha(screen, 0)
  ExtraUtil.GetTweenEx(screen, true):Play(1):DOCanvasGroupFade(1, FADE_SECONDS)
  ui.showTaps()
  return screen
end

function ui.close()
  if ui.screen and LuaUtil.IsValid(ui.screen) then LuaUtil.Destroy(ui.screen) end
  ui.screen = nil
end

function ui.child(screen, path)
  return LuaUtil.GetChild(screen, path)
end

function ui.onClick(screen, path, callback)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(screen, path), callback)
end

-- Keeps a screen's texts in the current language: the fixed { path, key, arguments… } entries and a
-- "status" line whose key and arguments change. Returns the function that sets the status.
function ui.keepTexts(name, screen, texts, status)
  local function write()
    if not LuaUtil.IsValid(screen) then return lang.forget(name) end
    lang.setAll(screen, texts)
    if status then lang.set(screen, "status", table.unpack(status)) end
    ui.showTaps()
  end
  lang.watch(name, write)
  return function(key, ...)
    status = { key, ... }
    write()
  end
end

-- Fills a language drop-down with the two languages the texts exist in and keeps it on the current one.
local CHOICES = { { lang.ENGLISH, "English" }, { lang.CHINESE, "简体中文" } }

function ui.languageDropdown(dropdown)
  LuaUtil.ClearDropdownOptions(dropdown, dropdown)
  for _, choice in ipairs(CHOICES) do LuaUtil.DropdownAdditem(dropdown, choice[2], nil, nil) end
  LuaUtil.Setdropdownvalue(dropdown, lang.isChinese() and 1 or 0)
  LuaUtil.DropdownRefreshShownValue(dropdown)
  LuaUtil.SetdropdownListener(dropdown, function(index)
    local choice = CHOICES[index + 1]
    if choice then LocalizationManager.LocalLanguage = choice[1] end
  end)
end

-- Touch codes 1 and 11 mark the frame a press begins (over UI or not).
ui.taps = ui.taps or 0

function ui.countTouch(touch)
  if touch == 1 or touch == 11 then
    ui.taps = ui.taps + 1
    ui.showTaps()
  end
end

function ui.showTaps()
  if not (ui.screen and LuaUtil.IsValid(ui.screen)) then return end
  if ui.taps == 0 then lang.set(ui.screen, "taps", "tap_anywhere") else lang.set(ui.screen, "taps", "taps", ui.taps) end
end

return ui
