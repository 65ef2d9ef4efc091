-- What every screen of the sample shares: its log line, showing one screen at a time with a fade, finding
-- its widgets, and the tap counter at the foot of each screen.
screens = screens or {}

local BUNDLE = "ui.dat"
local FADE_SECONDS = 0.25

function screens.log(text)
  OrvLogger.Log("sample: " .. text)
end

function screens.panel()
  return WindowManager.mIns.middlePanel
end

-- Replaces the shown screen by the template of that name; the new one fades in.
function screens.show(template)
  screens.close()
  local screen = AssetBundleManager.LoadPrefab(BUNDLE, template, screens.panel())
  if not screen then
    screens.log("the " .. template .. " screen did not load")
    return nil
  end
  screens.current = screen
  LuaUtil.SetCanvasGroupAlpha(screen, 0)
  ExtraUtil.GetTweenEx(screen, true):Play(1):DOCanvasGroupFade(1, FADE_SECONDS)
  screens.showTaps()
  return screen
end

function screens.close()
  if screens.current and LuaUtil.IsValid(screens.current) then LuaUtil.Destroy(screens.current) end
  screens.current = nil
end

function screens.child(screen, path)
  return LuaUtil.GetChild(screen, path)
end

function screens.onClick(screen, path, callback)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(screen, path), callback)
end

-- Keeps a screen's texts in the current language: the fixed { path, key, arguments… } entries and a
-- "status" line whose key and arguments change. Returns the function that sets the status.
function screens.keepTexts(name, screen, texts, status)
  local function write()
    if not LuaUtil.IsValid(screen) then return lang.forget(name) end
    lang.setAll(screen, texts)
    if status then lang.set(screen, "status", table.unpack(status)) end
    screens.showTaps()
  end
  lang.watch(name, write)
  return function(key, ...)
    status = { key, ... }
    write()
  end
end

-- Fills a language drop-down with the two languages the texts exist in and keeps it on the current one.
local CHOICES = { { lang.ENGLISH, "English" }, { lang.CHINESE, "简体中文" } }

function screens.languageDropdown(dropdown)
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
screens.taps = screens.taps or 0

function screens.countTouch(touch)
  if touch == 1 or touch == 11 then
    screens.taps = screens.taps + 1
    screens.showTaps()
  end
end

function screens.showTaps()
  if not (screens.current and LuaUtil.IsValid(screens.current)) then return end
  if screens.taps == 0 then lang.set(screens.current, "taps", "tap_anywhere") else lang.set(screens.current, "taps", "taps", screens.taps) end
end

return screens
