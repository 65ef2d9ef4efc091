-- The lobby: the game server's rooms, the room's chat, and the ways on: the character showcase, the
-- settings screen and logging out (a restart of the game, which brings the login screen back).
lobby = lobby or {}
require "start.net"
require "start.settings"
require "showcase.showcase"
require "voice.voicechat"
require "start.lobbychat"
local roomlist = require "lobby.roomlist"

local ROOM = "lobby"
-- The chat box keeps this much at its foot for the input line; the voice bar's place on the screen.
local CHAT_INPUT_HEIGHT, VOICE_BAR_Y = 72, -297
-- The room list's scrolling window below its header.
local ROOM_LIST_WIDTH, ROOM_LIST_HEADER = 320, 62

local TEXTS = {
  { "chat/input/Placeholder", "chat_hint" }, { "chat/send/label", "send" }, { "buttons/showcase/label", "showcase" },
  { "buttons/settings/label", "settings" }, { "buttons/logout/label", "logout" },
}

local function child(path)
  return screens.child(lobby.screen, path)
end

-- Server answers can arrive after a log out took the screen away.
local function shown()
  return lobby.screen ~= nil and LuaUtil.IsValid(lobby.screen)
end

function lobby.open(player, uid)
  lobby.screen = screens.show("lobby")
  if not lobby.screen then return end
  lobby.player, lobby.uid = player, uid
  screens.onClick(lobby.screen, "chat/send", lobby.send)
  screens.onClick(lobby.screen, "buttons/showcase", function() showcase.open(screens.panel()) end)
  screens.onClick(lobby.screen, "buttons/settings", lobby.openSettings)
  screens.onClick(lobby.screen, "buttons/logout", lobby.logout)
  -- The chat panel fills the chat box above its input line.
  local box = child("chat")
  if lobbychat.open(box) then
    LuaUtil.SetRectAnchorMin(lobbychat.root, 0, 0)
    LuaUtil.SetRectAnchorMax(lobbychat.root, 1, 1)
    LuaUtil.SetRectSizeDelta(lobbychat.root, 0, -CHAT_INPUT_HEIGHT)
    LuaUtil.SetRectAnchoredPos(lobbychat.root, 0, CHAT_INPUT_HEIGHT / 2)
    LuaUtil.SetAsFirstSibling(lobbychat.root)
    lobbychat.add(lang.t("chat_system"), lang.t("chat_welcome"))
  end
  -- The voice bar runs across the foot; its recorder button moves to the settings screen.
  voicechat.attach(lobby.screen, function() return lobby.player end)
  LuaUtil.SetRectAnchoredPos(voicechat.bar, 0, VOICE_BAR_Y)
  LuaUtil.SetChildActive(voicechat.bar, "recorder", false)
  local texts = { { "title", "lobby_title", player }, table.unpack(TEXTS) }
  lobby.setStatus = screens.keepTexts("lobby", lobby.screen, texts, { "connecting" })
  screens.log("lobby shown for " .. player)
  local connecting = net.connect(player, ROOM, {
    onConnect = lobby.onConnect, onLogin = lobby.onLogin, onPacket = lobby.onPacket,
    onJoined = lobby.onJoined, onLeft = lobby.onLeft, onChat = lobby.onChat,
  })
  if not connecting then lobby.setStatus("not_connected") end
end

function lobby.onConnect(connected)
  if not connected then lobby.setStatus("not_connected") end
end

-- The game server took the player: the room list loads its directory, laid out in the lobby's left column.
function lobby.onLogin()
  if not shown() then return end
  local list = roomlist.open(child("rooms"))
  LuaUtil.SetRectAnchorMin(list, 0, 0)
  LuaUtil.SetRectAnchorMax(list, 1, 1)
  LuaUtil.SetRectSizeDelta(list, 0, 0)
  LuaUtil.SetRectAnchoredPos(list, 0, 0)
  local _, height = LuaUtil.GetRectSizeDelta(child("rooms"), 0, 0)
  LuaUtil.SetRectSizeDelta(LuaUtil.GetChild(list, "window"), ROOM_LIST_WIDTH, height - ROOM_LIST_HEADER)
end

function lobby.onPacket(commandId, json)
  return shown() and roomlist.onPacket(commandId, json)
end

function lobby.onJoined(room)
  if not shown() then return end
  lobby.setStatus("connected", room)
  net.say("hello, " .. room .. " [sm][ht]")
end

function lobby.onLeft(room)
  if shown() then lobby.setStatus("left_room", room) end
end

function lobby.onChat(from, text)
  if not shown() or voicechat.receive(from, text) then return end
  lobbychat.add(from, text)
end

-- Bubbles wrap over later frames, so the chat stacks them again every frame.
function lobby.onFrame()
  if shown() and lobbychat.root then lobbychat.layout() end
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
  local screen = settings.open(screens.panel())
  screens.onClick(screen, "recorder", voicechat.openRecorder)
  screens.keepTexts("settings", screen, SETTINGS_TEXTS)
end

function lobby.logout()
  screens.log("logging out")
  SocketManager.Close()
  WindowManager.mIns:ReStartGame(false, 1)
end

return lobby
