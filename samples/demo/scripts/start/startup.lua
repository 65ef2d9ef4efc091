-- Entry module of the sample game. The boot requires it, then calls startup.launch(). Each screen is its own
-- module: boot (the start screen while resources are checked), login, lobby and settings.
startup = startup or {}

-- Shown on the login screen, so that a player sees which scripts run after an update.
startup.scriptVersion = require("start.version")
require "start.lang"
require "start.screens"
require "start.boot"
require "start.login"
require "start.lobby"

function startup.launch()
  OrvLogger.enableMsg = true
  OrvLogger.enableWarning = true
  OrvLogger.enableError = true
  screens.log("launched, boot " .. AppManager.loginCount .. ", package version " .. AppDefine.packageVersion
    .. ", language " .. AppDefine.languagestr)
  -- A restart keeps this Lua state: screens of the last run are gone with their nodes.
  screens.current, lang.shown = nil, lang.code()
  lang.writers = {}
  LuaManager.UpdateEvent = startup.onFrame
  boot.run()
end

function startup.onFrame(deltaMs, touch)
  lobby.onFrame()
  voicechat.onFrame(deltaMs, touch)
  screens.countTouch(touch)
  lang.poll()
end

return startup
