-- Entry module of the sample game. The boot requires it, then calls startup.launch().
startup = startup or {}
require "start.settings"
require 'voice.voicechat'

startup.scriptVersion = require("start.version")

local taps = 0

local function log(text)
  OrvLogger.Log("sample: " .. text)
end

function startup.launch()
  OrvLogger.enableMsg = true
  OrvLogger.enableWarning = true
  OrvLogger.enableError = true
  log("launched, boot " .. AppManager.loginCount .. ", package version " .. AppDefine.packageVersion
    .. ", language " .. AppDefine.languagestr)
  LuaManager.UpdateEvent = startup.onFrame
  require("update.updater").run(function()
    AssetBundleManager.LoadIntelligentAssetBundle(startup.afterLoad, { "ui.dat" })
  end)
end

-- The start screen stays up for a moment, as a real update screen would.
function startup.afterLoad()
  local host = WindowManager.mIns.rootobj
  ExtraUtil.GetLuaBehaviour(host, true)
  LuaUtil.DelayInvoke(host, 2000, startup.showHello)
end

-- The sample's own screen replaces the start screen.
function startup.showHello()
  local wm = WindowManager.mIns
  startup.screen = AssetBundleManager.LoadPrefab("ui.dat", "hello", wm.middlePanel)
  LuaUtil.SetChildText(startup.screen, "title", "你好 · Hello from Lua · v" .. startup.scriptVersion)
  log("scripts v" .. startup.scriptVersion .. ", resources v" .. AppDefine.resVersion)
  LuaUtil.OnBtnClick(LuaUtil.GetChild(startup.screen, "settings"), function() settings.open(wm.middlePanel) end)
  wm:CompleteUpdate()
  voicechat.attach(startup.screen, function() return startup.player or "guest" end)
  log("screen shown")
  startup.openChat()
  if LocalServices and LocalServices.httpBase ~= "" then
    LuaUtil.SetChildText(startup.screen, "status", "Logging in at " .. LocalServices.httpBase .. " …")
    local params = HttpManager.GetEncryStr("name=player", false)
    HttpManager.GetData(false, false, "GET", LocalServices.httpBase .. "/api/login", params, "name=player", 5000, startup.onLogin)
  else
    LuaUtil.SetChildText(startup.screen, "status", "No local services")
  end
end

function startup.onLogin(status, body)
  log("login answered " .. status)
  local name, uid = body:match('"name":"([^"]*)"'), body:match('"uid":(%d+)')
  if status == 200 and name then
    -- The session token stays out of sight.
    startup.player = name
    LuaUtil.SetChildText(startup.screen, "status", "Logged in as " .. name .. " (uid " .. uid .. ")")
    startup.connectGameServer()
  else
    LuaUtil.SetChildText(startup.screen, "status", "Login failed (" .. status .. "): " .. body)
  end
end

-- Command ids of the local game server.
local HEARTBEAT, LOGIN, JOIN_ROOM, CHAT = 1, 100, 201, 210

function startup.connectGameServer()
  if LocalServices.tcpPort == 0 then return end
  SocketManager.InitManager(SocConType.Plat, startup.onPacket)
  SocketManager.SetConnectState(startup.onConnect)
  SocketManager.SetSeverAddress(LocalServices.tcpHost, LocalServices.tcpPort)
  SocketManager.RegisterHeratBeat(HEARTBEAT)
  SocketManager.ConnectSever()
end

function startup.onConnect(connected)
  log("game server connected: " .. tostring(connected))
  if connected then
    SocketManager.SendData(LOGIN, '{"name":"' .. startup.player .. '"}')
  else
    LuaUtil.SetChildText(startup.screen, "taps", "Game server: not connected")
  end
end

function startup.onPacket(commandId, json)
  if commandId == LOGIN then
    SocketManager.SendData(JOIN_ROOM, '{"room":"lobby"}')
  elseif commandId == JOIN_ROOM then
    SocketManager.SendData(CHAT, '{"text":"hello, lobby [sm][ht]"}')
  elseif commandId == CHAT then
    local from, text = json:match('"from":"([^"]*)"'), json:match('"text":"([^"]*)"')
    if voicechat.receive(from, text) then return end
    log("chat from " .. tostring(from) .. ": " .. tostring(text))
    LuaUtil.SetChildText(startup.screen, "taps", "Lobby chat · " .. tostring(from) .. ": " .. tostring(text))
    lobbychat.add(tostring(from), tostring(text))
  end
end

function startup.openChat()
  require "start.lobbychat"
  if lobbychat.open(startup.screen) then
    lobbychat.add("系统", "欢迎来到大厅 [st] Welcome to the lobby [sm]")
  end
end

-- Touch codes 1 and 11 mark the frame a press begins (over UI or not).
function startup.onFrame(deltaMs, touch)
  if lobbychat and lobbychat.root then lobbychat.layout() end
  voicechat.onFrame(deltaMs, touch)
  if touch == 1 or touch == 11 then
    taps = taps + 1
    if startup.screen then
      LuaUtil.SetChildText(startup.screen, "taps", "Taps: " .. taps)
    end
  end
end

return startup
