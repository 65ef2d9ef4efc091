-- The lobby: the rooms of the game server, the room's chat, and the ways on: the character showcase, the
-- settings screen and logging out (a restart of the game, which brings the login screen back).
lobby = lobby or {}
require "start.net"
require "start.settings"
require "showcase.showcase"
require "voice.voicechat"

local ROOM = "lobby"
local CHAT_LINES = 6

local TEXTS = {
  { "rooms/header", "rooms" }, { "chat/header", "chat" }, { "chat/input/Placeholder", "chat_hint" },
  { "chat/send/label", "send" }, { "buttons/showcase/label", "showcase" }, { "buttons/settings/label", "settings" },
  { "buttons/logout/label", "logout" },
}

local function child(path)
  return ui.child(lobby.screen, path)
end

-- Server answers can arrive after a log out took the screen away.
local function shown()
  return lobby.screen ~= nil and LuaUtil.IsValid(lobby.screen)
end

function lobby.open(player, uid)
  lobby.screen = ui.show("lobby")
  if not lobby.screen then return end
  lobby.player, lobby.uid, lobby.lines = player, uid, {}
  ui.onClick(lobby.screen, "chat/send", lobby.send)
  ui.onClick(lobby.screen, "buttons/showcase", function() showcase.open(ui.panel()) end)
  ui.onClick(lobby.screen, "buttons/settings", lobby.openSettings)
  ui.onClick(lobby.screen, "buttons/logout", lobby.logout)
  -- The voice bar sits between the panels and the buttons; its recorder button moves to the settings screen.
  voicechat.attach(lobby.screen, function() return lobby.player end)
  LuaUtil.SetRectAnchoredPos(voicechat.bar, 0, -160)
  LuaUtil.SetChildActive(voicechat.bar, "recorder", false)
  local texts = { { "title", "lobby_title", player }, table.unpack(TEXTS) }
  lobby.setStatus = ui.keepTexts("lobby", lobby.screen, texts, { "connecting" })
  ui.log("lobby shown for " .. player)
  local connecting = net.connect(player, ROOM, {
    onConnect = lobby.onConnect, onJoined = lobby.onJoined, onChat = lobby.onChat, onRooms = lobby.onRooms,
  })
  if not connecting then lobby.setStatus("not_connected") end
end

function lobby.onConnect(connected)
  if not connected then lobby.setStatus("not_connected") end
end

function lobby.onJoined(room)
  lobby.setStatus("connected", room)
  net.say("hello, " .. room)
end

-- The room list answer: the rooms with their member counts.
function lobby.onRooms(json)
  if not shown() then return end
  local names = {}
  for name, members in json:gmatch('"name":"([^"]*)","members":(%d+)') do names[#names + 1] = name .. " (" .. members .. ")" end
  LuaUtil.SetChildText(lobby.screen, "rooms/list", table.concat(names, "\n"))
end

function lobby.onChat(from, text)
  if not shown() or voicechat.receive(from, text) then return end
  table.insert(lobby.lines, from .. ": " .. text)
  if #lobby.lines > CHAT_LINES then table.remove(lobby.lines, 1) end
  LuaUtil.SetChildText(lobby.screen, "chat/lines", table.concat(lobby.lines, "\n"))
end

function lobby.send()
  local input = child("chat/input")
  net.say(LuaUtil.GetInputText(input))
  LuaUtil.SetInputText(input, "")
end

-- Settings opens over the lobby; its labels follow the language like every other screen's.
local SETTINGS_TEXTS = {
  { "panel/title", "settings_title" }, { "panel/language/label", "language" }, { "panel/volume/label", "volume" },
  { "panel/music/label", "music" }, { "panel/vibration/label", "vibration" }, { "panel/name/label", "name" },
  { "panel/name/input/Placeholder", "name_hint" }, { "panel/about/Viewport/Content", "settings_about" },
  { "panel/buttons/tutorial/label", "tutorial" }, { "panel/buttons/close/label", "close" }, { "guide/hint", "guide_hint" },
  { "recorder/label", "recorder" },
}

function lobby.openSettings()
  local screen = settings.open(ui.panel())
  ui.onClick(screen, "recorder", voicechat.openRecorder)
  ui.keepTexts("settings", screen, SETTINGS_TEXTS)
end

function lobby.logout()
  ui.log("logging out")
  SocketManager.Close()
  WindowManager.mIns:ReStartGame(false, 1)
end

return lobby
