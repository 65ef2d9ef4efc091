-- The connection to the local game server: log in with the player's name, join a room, chat. What the
-- server says goes to the handlers the lobby sets.
net = net or {}

-- Command ids of the local game server.
local HEARTBEAT, LOGIN, ROOM_LIST, JOIN_ROOM, ROOM_EVENT, CHAT = 1, 100, 200, 201, 203, 210

local function quote(text)
  return '"' .. text:gsub('[%c"\\]', function(c) return string.format("\\u%04x", c:byte()) end) .. '"'
end

-- handlers: onConnect(connected), onJoined(room), onChat(from, text), onRooms(json)
function net.connect(player, room, handlers)
  net.player, net.room, net.handlers = player, room, handlers
  if not LocalServices or LocalServices.tcpPort == 0 then return false end
  SocketManager.InitManager(SocConType.Plat, net.onPacket)
  SocketManager.SetConnectState(net.onConnect)
  SocketManager.SetSeverAddress(LocalServices.tcpHost, LocalServices.tcpPort)
  SocketManager.RegisterHeratBeat(HEARTBEAT)
  SocketManager.ConnectSever()
  return true
end

function net.onConnect(connected)
  OrvLogger.Log("sample: game server connected: " .. tostring(connected))
  if connected then SocketManager.SendData(LOGIN, "{\"name\":" .. quote(net.player) .. "}") end
  net.handlers.onConnect(connected)
end

function net.say(text)
  if text ~= "" then SocketManager.SendData(CHAT, "{\"text\":" .. quote(text) .. "}") end
end

function net.onPacket(commandId, json)
  if commandId == LOGIN then
    SocketManager.SendData(JOIN_ROOM, "{\"room\":" .. quote(net.room) .. "}")
  elseif commandId == ROOM_LIST then
    net.handlers.onRooms(json)
  elseif commandId == JOIN_ROOM or commandId == ROOM_EVENT then
    -- Someone came or went: the member counts change.
    SocketManager.SendData(ROOM_LIST, "{}")
    if commandId == JOIN_ROOM then net.handlers.onJoined(json:match('"room":"([^"]*)"') or net.room) end
  elseif commandId == CHAT then
    local from, text = json:match('"from":"([^"]*)"'), json:match('"text":"([^"]*)"')
    OrvLogger.Log("sample: chat from " .. tostring(from) .. ": " .. tostring(text))
    net.handlers.onChat(from or "?", text or "")
  end
end

return net
